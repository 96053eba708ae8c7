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
/// drawn in one instanced call; the static groups hanging on one object (a floor's street and buildings)
/// are welded into one mesh per texture (<see cref="MergedCluster"/>).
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
    private readonly Dictionary<Scene.Transform, MergedCluster> _clusters = new(ReferenceEqualityComparer.Instance);
    private readonly List<MergedCluster> _liveClusters = new();
    private readonly List<Scene.Transform> _staleClusters = new();
    // Keyed by what one welded draw shares: the texture of lit opaque materials (their colour and emission go
    // into the vertices), or the material itself for blended and unlit ones.
    private readonly Dictionary<object, MergeBuilder> _mergeBuilders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, EngineMaterial> _mergeMaterials = new(ReferenceEqualityComparer.Instance);
    private static readonly object Untextured = new();
    private readonly TextureAtlas _atlas;
    private readonly DynamicBatch _batch = new();
    private readonly EngineMaterial _atlasMaterial = new("merged (atlas)", EngineColor.White);
    private readonly Dictionary<EngineMesh, (int Version, bool Inside)> _uvsInside = new(ReferenceEqualityComparer.Instance);
    private RlMaterial _single;
    private RlMaterial _instanced;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _singles = new DrawItem[256];
    private (int Start, int Count)[] _runs = new (int, int)[64];
    private DrawItem[] _transparent = new DrawItem[64];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _opaqueCount, _singleCount, _runCount, _transparentCount;
    private long _frame;

    public SceneRenderer(EngineLog log, int textureIdleFrames = TextureCache.DefaultIdleFrames, long textureKeepBelowBytes = TextureCache.DefaultKeepBelowBytes)
    {
        _log = log;
        _shader = new SceneShader();
        if (!_shader.Valid) _log.Warning("The scene shader did not compile; the 3D scene is drawn with raylib's default shader.");
        _textures = new TextureCache(textureIdleFrames, textureKeepBelowBytes);
        _atlas = new TextureAtlas();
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
    public bool BatchSmallMeshes { get; set; } = true;

    public TextureCache Textures => _textures;

    /// <summary>Bytes of every texture on the GPU: the engine's and the atlas the welded floors sample.</summary>
    public long TextureBytes => _textures.Bytes + (long)TextureAtlas.Size * TextureAtlas.Size * 4;

    /// <summary>Meshes on the GPU.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Bytes of the meshes on the GPU: the engine's meshes and the welded clusters.</summary>
    public long MeshBytes
    {
        get
        {
            long bytes = 0;
            foreach (var g in _meshes.Entries) bytes += g.Bytes;
            foreach (var (_, cluster) in _clusters)
                foreach (var (mesh, _) in cluster.Parts) bytes += mesh.Bytes;
            return bytes;
        }
    }

    public void Draw(Engine engine)
    {
        _frame++;
        _textures.NextFrame();
        if (engine.SceneLoadCount != _sceneLoads)
        {
            // The first scene replaces nothing: its build's garbage is collected a moment later, while the splash
            // waits, so that the loading bar's first frames come as soon as they can.
            _releaseAtFrame = _sceneLoads == 0 ? _frame + FirstReleaseDelayFrames : _frame;
            _sceneLoads = engine.SceneLoadCount;
        }
        if (_frame == _releaseAtFrame) ReleaseReplacedScene();
        else if (_frame % SweepEvery == 0) Sweep();
        LastDrawCalls = 0; LastTriangles = 0; LastInstancedObjects = 0;
        var world = engine.Rendering;
        var cam = world.MainCamera;
        if (cam == null)
        {
            ClearBackground(Color.Black);
            return;
        }
        // Cleared whole: a clear held to the scissor was measured costing more than the rows it spares.
        ClearBackground(ToRl(cam.backgroundColor));
        // Rows under an opaque advertisement strip are not shaded.
        var (bandTop, bandBottom) = SceneBand.Visible(engine.Ads.Overlay.Items, engine.Screen.width, engine.Screen.height);
        bool banded = bandTop > 0 || bandBottom < engine.Screen.height;
        if (banded)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, GetRenderHeight() - bandBottom, GetRenderWidth(), bandBottom - bandTop);
        }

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

        _atlas.Refresh();
        Gather(world, eye);
        SetVertexDefaults();

        Rlgl.SetClipPlanes(Math.Max(cam.nearClipPlane, 0.001f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));
        BeginMode3D(camera);
        DrawOpaque();
        DrawTransparent();
        EndMode3D();
        if (banded) Rlgl.DisableScissorTest();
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
            var model = r.Transform.LocalToWorld * Mirror;
            Add(gpu, mat, model, Vector3.DistanceSquared(model.Translation, eyeRh), mesh);
        }
        GatherGroups(world, eyeRh);
        SplitRuns();
        _transparent.AsSpan(0, _transparentCount).Sort(DrawItem.BackToFront);
    }

    /// <summary>Most copies of one small mesh that join the frame's shared buffer rather than an instanced draw of
    /// their own: a pair of limbs or eyes, a car's tyres. Under the software rasteriser a draw costs about as much
    /// as copying a few hundred vertices; a long run (the coins) is cheaper instanced.</summary>
    public const int SmallRunMost = 8;

    /// <summary>
    /// Same mesh and material side by side make one instanced run, unless the run is short and its mesh small, when
    /// it joins the shared buffer with the loose small meshes; what is left is drawn one by one, nearest first, so
    /// that the depth test spares the pixels hidden behind it (the sky and the far buildings most). The runs (coins
    /// and the like, small on screen) come after.
    /// </summary>
    private void SplitRuns()
    {
        _opaque.AsSpan(0, _opaqueCount).Sort(DrawItem.ByBatch);
        _batch.Clear();
        _singleCount = 0;
        _runCount = 0;
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var first = ref _opaque[i];
            int end = i + 1;
            if (Instancing)
                while (end < _opaqueCount && ReferenceEquals(_opaque[end].Mesh, first.Mesh) && _opaque[end].MaterialId == first.MaterialId) end++;
            if (end - i >= 2 && end - i <= SmallRunMost && Batch(first))
            {
                // A copy the buffer has no room for is drawn on its own.
                for (int k = i + 1; k < end; k++)
                    if (!Batch(_opaque[k])) AddSingle(_opaque[k]);
            }
            else if (end - i >= 2)
            {
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
                _runs[_runCount++] = (i, end - i);
            }
            else if (!Batch(first)) AddSingle(first);
            i = end;
        }
        _singles.AsSpan(0, _singleCount).Sort(DrawItem.NearFirst);
    }

    private void AddSingle(in DrawItem item)
    {
        if (_singleCount == _singles.Length) Array.Resize(ref _singles, _singles.Length * 2);
        _singles[_singleCount++] = item;
    }

    /// <summary>Puts a small lit loose mesh into this frame's shared buffer instead of a draw of its own.</summary>
    private bool Batch(in DrawItem item)
    {
        var mesh = item.Source;
        var mat = item.Material;
        if (!BatchSmallMeshes || mesh == null || mat.unlit || mesh.vertices.Length > DynamicBatch.MaxMeshVertices) return false;
        if (!FitsAtlas(mesh, mat.texture, out var uvRect)) return false;
        // The item's model carries the z mirror; the batch is kept in the engine's world and mirrored when drawn.
        return _batch.TryAdd(mesh, item.Model * Mirror, MergeBuilder.Pack(mat.color), Rgb(mat.emission), uvRect);
    }

    /// <summary>What a mesh without vertex colours or per-vertex emission reads: white, and no glow. These are
    /// the context's current attribute values, so they are set each frame rather than trusted from the uploads.</summary>
    // Kept in fields: an initialised stackalloc here was measured allocating 72 bytes a frame in the Debug build.
    private static readonly float[] White = { 1f, 1f, 1f, 1f };
    private static readonly float[] NoEmission = { 0f, 0f, 0f, 0f };

    private static void SetVertexDefaults()
    {
        fixed (float* white = White)
        fixed (float* none = NoEmission)
        {
            Rlgl.SetVertexAttributeDefault(GpuMesh.ColorLocation, white, (int)ShaderAttributeDataType.Vec4, 4);
            Rlgl.SetVertexAttributeDefault(GpuMesh.EmissionLocation, none, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    private void Add(GpuMesh gpu, EngineMaterial mat, in Matrix4x4 model, Vector3 eyeRh) =>
        Add(gpu, mat, model, Vector3.DistanceSquared(model.Translation, eyeRh), null);

    private void Add(GpuMesh gpu, EngineMaterial mat, in Matrix4x4 model, float distanceSquared, EngineMesh? source)
    {
        if (mat.IsTransparent)
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            _transparent[_transparentCount++] = new DrawItem(gpu, mat, model, MaterialKey(mat), distanceSquared, source);
        }
        else
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new DrawItem(gpu, mat, model, MaterialKey(mat), distanceSquared, source);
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
    /// welding buffers of textures and materials no welded cluster uses any more, which would otherwise keep
    /// those materials and their textures alive.
    /// </summary>
    public void Sweep()
    {
        _unusedBuilders.Clear();
        foreach (var (key, _) in _mergeBuilders)
            if (!ReferenceEquals(key, _atlas) && !ReferenceEquals(key, Untextured) && !InSomeCluster(_mergeMaterials[key])) _unusedBuilders.Add(key);
        foreach (var key in _unusedBuilders)
        {
            _mergeBuilders.Remove(key);
            _mergeMaterials.Remove(key);
        }
        _unusedBuilders.Clear();
        // Only a cache: it is worked out again for the meshes still drawn.
        _uvsInside.Clear();
        _meshes.Sweep();
        _textures.Sweep();
    }

    /// <summary>
    /// A scene was (re)built: building it left tens of megabytes of garbage, some of it the replaced scene's own
    /// meshes and textures, whose GPU copies a sweep can only release once they are collected. Collect and
    /// compact now, at the screen change, rather than let the window's memory grow with each load.
    /// </summary>
    private void ReleaseReplacedScene()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Sweep();
    }

    private int _sceneLoads;
    private long _releaseAtFrame = -1;

    /// <summary>Frames from the first scene's load to the collection of its build's garbage: half a second at 60 fps.</summary>
    public const int FirstReleaseDelayFrames = 30;

    private bool InSomeCluster(EngineMaterial material)
    {
        foreach (var (_, cluster) in _clusters)
            foreach (var (_, m) in cluster.Parts)
                if (ReferenceEquals(m, material)) return true;
        return false;
    }

    private readonly List<object> _unusedBuilders = new();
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
        // The batch is mostly the runner, nearest of all: it goes first.
        if (_batch.VertexCount > 0)
        {
            Apply(ref _single, _atlasMaterial, instanced: false);
            DrawMesh(_batch.Upload(), _single, Matrix4x4.Transpose(Mirror));
            LastDrawCalls++;
            LastTriangles += _batch.TriangleCount;
        }
        for (int i = 0; i < _singleCount; i++)
            DrawSingle(_singles[i].Mesh, _singles[i].Material, _singles[i].Model);
        for (int r = 0; r < _runCount; r++)
        {
            var (start, run) = _runs[r];
            ref var first = ref _opaque[start];
            if (_instances.Length < run) Array.Resize(ref _instances, Math.Max(run, _instances.Length * 2));
            for (int k = 0; k < run; k++) _instances[k] = Matrix4x4.Transpose(_opaque[start + k].Model);
            DrawInstanced(first.Mesh, first.Material, run);
            LastInstancedObjects += run;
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
        map.Texture = ReferenceEquals(mat, _atlasMaterial) ? _atlas.Gpu : _textures.Get(mat.texture);
        _shader.SetMaterial(instanced, Rgb(mat.emission), mat.unlit);
    }

    // ---------------------------------------------------------------- static groups

    private void GatherGroups(RenderWorld world, Vector3 eyeRh)
    {
        if (!MergeGroups)
        {
            var visible = world.VisibleGroups;
            for (int g = 0; g < visible.Count; g++)
            {
                var members = visible[g].Members;
                for (int i = 0; i < members.Count; i++)
                {
                    var r = members[i];
                    if (r.mesh == null || r.material == null || !r.Enabled) continue;
                    Add(MeshFor(r.mesh), r.material, r.Transform.LocalToWorld * Mirror, eyeRh);
                }
            }
            return;
        }

        // Every group with members joins the cluster of the object it hangs on, seen or not, so that a cluster
        // is welded from all of its groups and not again each time one of them turns out of view.
        _liveClusters.Clear();
        var groups = world.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Members.Count == 0) continue;
            var cluster = ClusterOf(group);
            if (cluster.LastSeenFrame != _frame)
            {
                cluster.BeginFrame(_frame);
                _liveClusters.Add(cluster);
            }
            cluster.Join(group);
        }
        var seen = world.VisibleGroups;
        for (int g = 0; g < seen.Count; g++)
        {
            var cluster = ClusterOf(seen[g]);
            if (cluster.LastSeenFrame != _frame) continue;
            cluster.Visible = true;
            cluster.DistanceSquared = Math.Min(cluster.DistanceSquared, DistanceSquared(seen[g].worldBounds, eyeRh));
        }
        for (int c = 0; c < _liveClusters.Count; c++)
        {
            var cluster = _liveClusters[c];
            if (!cluster.Visible) continue;
            if (cluster.NeedsRebuild(_atlas.Generation)) cluster.Rebuild(this);
            var model = cluster.Root.LocalToWorld * Mirror;
            for (int p = 0; p < cluster.Parts.Count; p++)
                Add(cluster.Parts[p].Mesh, cluster.Parts[p].Material, model, cluster.DistanceSquared, null);
        }
    }

    private MergedCluster ClusterOf(StaticGroup group)
    {
        var root = group.Transform.Parent ?? group.Transform;
        if (!_clusters.TryGetValue(root, out var cluster))
        {
            cluster = new MergedCluster(root);
            _clusters[root] = cluster;
        }
        return cluster;
    }

    internal int AtlasGeneration => _atlas.Generation;

    internal void BeginMerge()
    {
        foreach (var b in _mergeBuilders.Values) b.Clear();
    }

    /// <summary>Adds one member's mesh, placed by <paramref name="toRoot"/> in the cluster root's space, to the
    /// welded draw its material belongs to.</summary>
    internal void MergeInto(EngineMesh mesh, EngineMaterial material, in Matrix4x4 toRoot)
    {
        bool bake = !material.IsTransparent && !material.unlit;
        if (bake && FitsAtlas(mesh, material.texture, out var uvRect))
        {
            if (!_mergeBuilders.TryGetValue(_atlas, out var shared))
            {
                shared = new MergeBuilder();
                _mergeBuilders[_atlas] = shared;
                _mergeMaterials[_atlas] = _atlasMaterial;
            }
            shared.Append(mesh, toRoot, MergeBuilder.Pack(material.color), Rgb(material.emission), uvRect);
            return;
        }
        object key = bake ? (object?)material.texture ?? Untextured : material;
        if (!_mergeBuilders.TryGetValue(key, out var b))
        {
            b = new MergeBuilder();
            _mergeBuilders[key] = b;
            _mergeMaterials[key] = bake ? new EngineMaterial("merged", EngineColor.White, material.texture) : material;
        }
        if (bake) b.Append(mesh, toRoot, MergeBuilder.Pack(material.color), Rgb(material.emission), IdentityUv);
        else b.Append(mesh, toRoot, uint.MaxValue, Vector3.Zero, IdentityUv);
    }

    internal void EndMerge(List<(GpuMesh Mesh, EngineMaterial Material)> parts)
    {
        foreach (var (key, b) in _mergeBuilders)
            if (b.IndexCount > 0) parts.Add((b.Upload(), _mergeMaterials[key]));
    }

    private static readonly Vector4 IdentityUv = new(0f, 0f, 1f, 1f);

    /// <summary>Whether a member can sample its texture from the atlas: untextured, or its texture is placed
    /// there and the mesh does not tile it.</summary>
    private bool FitsAtlas(EngineMesh mesh, Rendering.Texture? texture, out Vector4 uvRect)
    {
        if (texture == null)
        {
            uvRect = _atlas.White;
            return true;
        }
        uvRect = default;
        return UvsInside(mesh) && _atlas.TryGet(texture, out uvRect);
    }

    private bool UvsInside(EngineMesh mesh)
    {
        if (_uvsInside.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return known.Inside;
        bool inside = true;
        const float slack = 1e-4f;
        foreach (var uv in mesh.uvs)
            if (uv.X < -slack || uv.Y < -slack || uv.X > 1f + slack || uv.Y > 1f + slack) { inside = false; break; }
        _uvsInside[mesh] = (mesh.Version, inside);
        return inside;
    }

    private void ForgetGroupsNotSeen()
    {
        // A cluster out of view for a while (or whose root is gone) gives its merged meshes back.
        if ((_frame & 255) != 0) return;
        _staleClusters.Clear();
        foreach (var (root, cluster) in _clusters)
            if (_frame - cluster.LastSeenFrame > 600 || root.Owner.IsDestroyed) _staleClusters.Add(root);
        foreach (var root in _staleClusters)
        {
            _clusters[root].Dispose();
            _clusters.Remove(root);
        }
    }

    // ---------------------------------------------------------------- conversions

    /// <summary>From the eye (raylib's frame) to the nearest point of a world box, squared; 0 inside it.</summary>
    private static float DistanceSquared(in Bounds box, Vector3 eyeRh)
    {
        var eye = ToRh(eyeRh);
        return Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.min, box.max));
    }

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
        foreach (var c in _clusters.Values) c.Dispose();
        _clusters.Clear();
        _textures.Dispose();
        _atlas.Dispose();
        _batch.Dispose();
        _shader.Dispose();
        // The materials' maps belong to raylib; their shaders were unloaded above.
        MemFree(_single.Maps);
        MemFree(_instanced.Maps);
    }
}
