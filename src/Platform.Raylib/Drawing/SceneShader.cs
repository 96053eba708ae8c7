using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// The one look of the 3D scene: Lambert light from one directional light plus ambient, texture × colour,
/// emission added unlit, then fog (linear, exponential or exponential squared). Light and the eye distance
/// are worked out per vertex and only interpolated per pixel: under a software rasteriser the pixels are
/// the cost, and the scene's faces are flat, so a face's light is the same either way. Two programs share
/// the fragment stage: one for single draws, one for instanced draws. A merged mesh carries its members'
/// colours in the vertex colour and their emission in the tangent slot; other meshes get white and none.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // Light for both sides of the face (a face seen from behind is lit as if turned round) and the eye distance.
    private const string VertexShared = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLightFront;
        out vec3 fragLightBack;
        out vec3 fragEmission;
        out float fragDistance;
        void shade(vec3 world, vec3 normal)
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragEmission = emission + vertexTangent.xyz;
            float diffuse = dot(normalize(normal), -lightDir);
            vec3 lit = unlit > 0.5 ? vec3(1.0) : ambient + lightColor * max(diffuse, 0.0);
            vec3 litBack = unlit > 0.5 ? vec3(1.0) : ambient + lightColor * max(-diffuse, 0.0);
            fragLightFront = lit;
            fragLightBack = litBack;
            fragDistance = length(viewPos - world);
        }
        """;

    private const string VertexSingle = VertexShared + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = VertexShared + """
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLightFront;
        in vec3 fragLightBack;
        in vec3 fragEmission;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb * (gl_FrontFacing ? fragLightFront : fragLightBack) + fragEmission;
            // fogParams: mode (0 none, 1 linear, 2 exp, 3 exp2), density, start, end; unlit surfaces keep their colour.
            float mode = fogParams.x * (1.0 - unlit);
            if (mode > 0.5)
            {
                float d = fragDistance;
                float f;
                if (mode < 1.5) f = clamp((d - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
                else if (mode < 2.5) f = 1.0 - exp(-fogParams.y * d);
                else { float k = fogParams.y * d; f = 1.0 - exp(-k * k); }
                rgb = mix(rgb, fogColor.rgb, f);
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

        // The last values sent: only the eye moves from frame to frame, so the rest is sent when it changes.
        private Vector3 _lastLightDir = new(float.NaN), _lastLightColor = new(float.NaN), _lastAmbient = new(float.NaN), _lastViewPos = new(float.NaN);
        private Vector4 _lastFogColor = new(float.NaN), _lastFogParams = new(float.NaN);

        public void SetFrame(Shader s, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector4 fogColor, Vector4 fogParams)
        {
            Send(s, _lightDir, lightDir, ref _lastLightDir);
            Send(s, _lightColor, lightColor, ref _lastLightColor);
            Send(s, _ambient, ambient, ref _lastAmbient);
            Send(s, _viewPos, viewPos, ref _lastViewPos);
            Send(s, _fogColor, fogColor, ref _lastFogColor);
            Send(s, _fogParams, fogParams, ref _lastFogParams);
        }

        private static void Send(Shader s, int location, Vector3 value, ref Vector3 last)
        {
            if (value == last) return;
            last = value;
            SetShaderValue(s, location, value, ShaderUniformDataType.Vec3);
        }

        private static void Send(Shader s, int location, Vector4 value, ref Vector4 last)
        {
            if (value == last) return;
            last = value;
            SetShaderValue(s, location, value, ShaderUniformDataType.Vec4);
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
