using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// The one look of the 3D scene: per-pixel Lambert light from one directional light plus ambient,
/// texture × colour, emission added unlit, then fog (linear, exponential or exponential squared).
/// Two programs share the fragment stage: one for single draws, one for instanced draws.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                rgb = albedo.rgb * (ambient + lightColor * diffuse) + emission;
                // fogParams: mode (0 none, 1 linear, 2 exp, 3 exp2), density, start, end
                float mode = fogParams.x;
                if (mode > 0.5)
                {
                    float d = length(viewPos - fragPosition);
                    float f;
                    if (mode < 1.5) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
                    else if (mode < 2.5) f = 1.0 - exp(-fogParams.y * d);
                    else { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
                    rgb = mix(rgb, fogColor.rgb, f);
                }
            }
            else
            {
                rgb = albedo.rgb + emission;
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public readonly Shader Single;
    public readonly Shader Instanced;
    private readonly Locations _single;
    private readonly Locations _instanced;

    public SceneShader()
    {
        Single = LoadShaderFromMemory(VertexSingle, Fragment);
        Instanced = LoadShaderFromMemory(VertexInstanced, Fragment);
        unsafe
        {
            Single.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Single, "matModel");
            Single.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(Single, "matNormal");
            Single.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(Single, "viewPos");
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Instanced, "instanceTransform");
            Instanced.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(Instanced, "viewPos");
        }
        _single = new Locations(Single);
        _instanced = new Locations(Instanced);
    }

    public bool Valid => IsShaderValid(Single) && IsShaderValid(Instanced);

    /// <summary>The frame's light, fog and eye, for both programs.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector4 fogParams)
    {
        _single.SetFrame(Single, lightDir, lightColor, ambient, viewPos, fogColor, fogParams);
        _instanced.SetFrame(Instanced, lightDir, lightColor, ambient, viewPos, fogColor, fogParams);
    }

    /// <summary>Per draw: the material's emission and whether it ignores light and fog.</summary>
    public void SetMaterial(bool instanced, Vector3 emission, bool unlit)
    {
        if (instanced) _instanced.SetMaterial(Instanced, emission, unlit);
        else _single.SetMaterial(Single, emission, unlit);
    }

    public void Dispose()
    {
        UnloadShader(Single);
        UnloadShader(Instanced);
    }

    private sealed class Locations
    {
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _emission, _unlit;
        private Vector3 _lastEmission = new(-1f);
        private float _lastUnlit = -1f;

        public Locations(Shader s)
        {
            _lightDir = GetShaderLocation(s, "lightDir");
            _lightColor = GetShaderLocation(s, "lightColor");
            _ambient = GetShaderLocation(s, "ambient");
            _viewPos = GetShaderLocation(s, "viewPos");
            _fogColor = GetShaderLocation(s, "fogColor");
            _fogParams = GetShaderLocation(s, "fogParams");
            _emission = GetShaderLocation(s, "emission");
            _unlit = GetShaderLocation(s, "unlit");
        }

        public void SetFrame(Shader s, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector4 fogParams)
        {
            SetShaderValue(s, _lightDir, lightDir, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _ambient, ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _viewPos, viewPos, ShaderUniformDataType.Vec3);
            SetShaderValue(s, _fogColor, fogColor, ShaderUniformDataType.Vec4);
            SetShaderValue(s, _fogParams, fogParams, ShaderUniformDataType.Vec4);
        }

        public void SetMaterial(Shader s, Vector3 emission, bool unlit)
        {
            if (emission != _lastEmission)
            {
                _lastEmission = emission;
                SetShaderValue(s, _emission, emission, ShaderUniformDataType.Vec3);
            }
            float u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                _lastUnlit = u;
                SetShaderValue(s, _unlit, u, ShaderUniformDataType.Float);
            }
        }
    }
}
