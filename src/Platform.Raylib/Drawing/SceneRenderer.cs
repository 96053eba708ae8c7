using System.Numerics;
using AvenueRunner.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = AvenueRunner.Platform.Mathx.Color;
using EngineMaterial = AvenueRunner.Platform.Rendering.Material;
using EngineMesh = AvenueRunner.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace AvenueRunner.Platform.Raylib.Drawing;

/// <summary>
/// Draws the render world's visible list for its main camera. The world is left-handed; raylib's is
/// right-handed, so every placement goes through a z mirror (<see cref="Mirror"/>), which keeps the
/// picture the right way round (the runner's left stays on the screen's left) and the triangles
/// are rewound at upload. Each mesh is uploaded once; renderers sharing a mesh and a material are
/// drawn in one instanced call; a static group is merged into one mesh per material.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Left-handed world to raylib's right-handed one: z negated.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly EngineLog _log;
    private readonly SceneShader _shader;
    private readonly TextureCache _textures;
    /// <summary>Draws between two sweeps of the GPU copies of assets that are gone.</summary>
    public const int SweepEvery = 600;

    private readonly GpuAssetCache<EngineMesh, GpuMesh> _meshes = new(static g => g.Dispose());
    private readonly Dictionary<StaticGroup, MergedGroup> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticGroup> _staleGroups = new();
    private readonly Dictionary<EngineMaterial, MergeBuilder> _mergeBuilders = new(ReferenceEqualityComparer.Instance);
    private RlMaterial _single;
    private RlMaterial _instanced;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _opaqueCount, _transparentCount;
    private long _frame;

    public SceneRenderer(EngineLog log)
    {
        _log = log;
        _shader = new SceneShader();
        if (!_shader.Valid) _log.Warning("The scene shader did not compile; the 3D scene is drawn with raylib's default shader.");
        _textures = new TextureCache();
        _single = LoadMaterialDefault();
        _instanced = LoadMaterialDefault();
        if (_shader.Valid)
        {
            _single.Shader = _shader.Single;
            _instanced.Shader = _shader.Instanced;
        }
    }

    /// <summary>Draw calls and triangles of the last frame, for the performance figures.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastInstancedObjects { get; private set; }
    public bool Instancing { get; set; } = true;
    public bool MergeGroups { get; set; } = true;

    public TextureCache Textures => _textures;

    /// <summary>Meshes on the GPU.</summary>
    public int MeshCount => _meshes.Count;

    public void Draw(Engine engine)
    {
        _frame++;
        if (_frame % SweepEvery == 0) Sweep();
        LastDrawCalls = 0; LastTriangles = 0; LastInstancedObjects = 0;
        var world = engine.Rendering;
        var cam = world.MainCamera;
        if (cam == null)
        {
            ClearBackground(Color.Black);
            return;
        }
        ClearBackground(ToRl(cam.backgroundColor));

        var settings = world.Settings;
        var t = cam.Transform;
        Vector3 eye = ToRh(t.position);
        var camera = new Camera3D
        {
            Position = eye,
            Target = eye + ToRh(t.forward),
            Up = ToRh(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var light = world.Light;
        Vector3 lightDir = light != null ? Vector3.Normalize(ToRh(light.direction)) : -Vector3.UnitY;
        Vector3 lightColor = light != null ? Rgb(light.color) * light.intensity : Vector3.Zero;
        float fogMode = !settings.fog ? 0f : settings.fogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        _shader.SetFrame(lightDir, lightColor, Rgb(settings.ambientLight), eye,
            new Vector4(Rgb(settings.fogColor), 1f),
            new Vector4(fogMode, settings.fogDensity, settings.fogStartDistance, settings.fogEndDistance));

        Gather(world, eye);

        Rlgl.SetClipPlanes(Math.Max(cam.nearClipPlane, 0.001f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));
        BeginMode3D(camera);
        DrawOpaque();
        DrawTransparent();
        EndMode3D();
        ForgetGroupsNotSeen();
    }

    // ---------------------------------------------------------------- gathering

    private void Gather(RenderWorld world, Vector3 eyeRh)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var visible = world.VisibleRenderers;
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var mesh = r.mesh;
            var mat = r.material;
            if (mesh == null || mat == null || !r.Enabled) continue;
            var gpu = MeshFor(mesh);
            if (gpu.PieceCount == 0) continue;
            Add(gpu, mat, r.Transform.LocalToWorld * Mirror, eyeRh);
        }
        GatherGroups(world, eyeRh);
        // Same mesh and material side by side, so that each run becomes one instanced draw.
        _opaque.AsSpan(0, _opaqueCount).Sort(DrawItem.ByBatch);
        _transparent.AsSpan(0, _transparentCount).Sort(DrawItem.BackToFront);
    }

    private void Add(GpuMesh gpu, EngineMaterial mat, in Matrix4x4 model, Vector3 eyeRh)
    {
        if (mat.IsTransparent)
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            _transparent[_transparentCount++] = new DrawItem(gpu, mat, model, MaterialKey(mat), Vector3.DistanceSquared(model.Translation, eyeRh));
        }
        else
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new DrawItem(gpu, mat, model, MaterialKey(mat), 0f);
        }
    }

    private GpuMesh MeshFor(EngineMesh mesh)
    {
        if (_meshes.TryGet(mesh, out var gpu))
        {
            if (gpu.SourceVersion != mesh.Version)
            {
                gpu.Replace(mesh.vertices, mesh.normals, mesh.uvs, mesh.triangles, mesh.vertices.Length, mesh.triangles.Length);
                gpu.SourceVersion = mesh.Version;
            }
            return gpu;
        }
        gpu = GpuMesh.Upload(mesh.vertices, mesh.normals, mesh.uvs, mesh.triangles, mesh.vertices.Length, mesh.triangles.Length);
        gpu.SourceVersion = mesh.Version;
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>
    /// Releases the GPU copies of meshes and textures that have been collected (a replaced scene's own), and the
    /// welding buffers of materials no merged group uses any more, which would otherwise keep those materials
    /// and their textures alive.
    /// </summary>
    public void Sweep()
    {
        _unusedBuilders.Clear();
        foreach (var (material, _) in _mergeBuilders)
            if (!InSomeGroup(material)) _unusedBuilders.Add(material);
        foreach (var material in _unusedBuilders) _mergeBuilders.Remove(material);
        _unusedBuilders.Clear();
        _meshes.Sweep();
        _textures.Sweep();
    }

    private bool InSomeGroup(EngineMaterial material)
    {
        foreach (var (_, merged) in _groups)
            foreach (var (_, m) in merged.Parts)
                if (ReferenceEquals(m, material)) return true;
        return false;
    }

    private readonly List<EngineMaterial> _unusedBuilders = new();
    // Weak: a material's key lives as long as the material, no longer.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineMaterial, object> _materialIds = new();
    private int _lastMaterialId;

    private int MaterialKey(EngineMaterial m)
    {
        if (_materialIds.TryGetValue(m, out var id)) return (int)id;
        int fresh = ++_lastMaterialId;
        _materialIds.Add(m, fresh);
        return fresh;
    }

    // ---------------------------------------------------------------- drawing

    private void DrawOpaque()
    {
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var first = ref _opaque[i];
            int end = i + 1;
            if (Instancing)
                while (end < _opaqueCount && ReferenceEquals(_opaque[end].Mesh, first.Mesh) && _opaque[end].MaterialId == first.MaterialId) end++;
            int run = end - i;
            if (run >= 2)
            {
                if (_instances.Length < run) Array.Resize(ref _instances, Math.Max(run, _instances.Length * 2));
                for (int k = 0; k < run; k++) _instances[k] = Matrix4x4.Transpose(_opaque[i + k].Model);
                DrawInstanced(first.Mesh, first.Material, run);
                LastInstancedObjects += run;
            }
            else
            {
                DrawSingle(first.Mesh, first.Material, first.Model);
            }
            i = end;
        }
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        // Blended surfaces test depth but do not write it, so those behind them still show.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
            DrawSingle(_transparent[i].Mesh, _transparent[i].Material, _transparent[i].Model);
        Rlgl.EnableDepthMask();
    }

    private void DrawSingle(GpuMesh mesh, EngineMaterial mat, in Matrix4x4 model)
    {
        Apply(ref _single, mat, instanced: false);
        var m = Matrix4x4.Transpose(model);
        for (int p = 0; p < mesh.PieceCount; p++)
        {
            DrawMesh(mesh[p], _single, m);
            LastDrawCalls++;
        }
        LastTriangles += mesh.TriangleCount;
    }

    private void DrawInstanced(GpuMesh mesh, EngineMaterial mat, int count)
    {
        Apply(ref _instanced, mat, instanced: true);
        fixed (Matrix4x4* transforms = _instances)
            for (int p = 0; p < mesh.PieceCount; p++)
            {
                DrawMeshInstanced(mesh[p], _instanced, transforms, count);
                LastDrawCalls++;
            }
        LastTriangles += mesh.TriangleCount * count;
    }

    private void Apply(ref RlMaterial target, EngineMaterial mat, bool instanced)
    {
        ref var map = ref target.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = ToRl(mat.color);
        map.Texture = _textures.Get(mat.texture);
        _shader.SetMaterial(instanced, Rgb(mat.emission), mat.unlit);
    }

    // ---------------------------------------------------------------- static groups

    private void GatherGroups(RenderWorld world, Vector3 eyeRh)
    {
        var groups = world.VisibleGroups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!MergeGroups)
            {
                var members = group.Members;
                for (int i = 0; i < members.Count; i++)
                {
                    var r = members[i];
                    if (r.mesh == null || r.material == null || !r.Enabled) continue;
                    Add(MeshFor(r.mesh), r.material, r.Transform.LocalToWorld * Mirror, eyeRh);
                }
                continue;
            }
            if (!_groups.TryGetValue(group, out var merged))
            {
                merged = new MergedGroup();
                _groups[group] = merged;
            }
            merged.LastSeenFrame = _frame;
            // Members come and go with their renderers being enabled; the count catches a missed Invalidate.
            if (merged.Version != group.Version || merged.MemberCount != group.Members.Count) merged.Rebuild(group, _mergeBuilders);
            var model = group.Transform.LocalToWorld * Mirror;
            for (int p = 0; p < merged.Parts.Count; p++)
                Add(merged.Parts[p].Mesh, merged.Parts[p].Material, model, eyeRh);
        }
    }

    private void ForgetGroupsNotSeen()
    {
        // A group out of view for a while (or destroyed) gives its merged mesh back.
        if ((_frame & 255) != 0) return;
        _staleGroups.Clear();
        foreach (var (group, merged) in _groups)
            if (_frame - merged.LastSeenFrame > 600 || group.IsDestroyed) _staleGroups.Add(group);
        foreach (var group in _staleGroups)
        {
            _groups[group].Dispose();
            _groups.Remove(group);
        }
    }

    // ---------------------------------------------------------------- conversions

    public static Vector3 ToRh(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static Color ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        _meshes.Clear();
        foreach (var g in _groups.Values) g.Dispose();
        _groups.Clear();
        _textures.Dispose();
        _shader.Dispose();
        // The materials' maps belong to raylib; their shaders were unloaded above.
        MemFree(_single.Maps);
        MemFree(_instanced.Maps);
    }
}
