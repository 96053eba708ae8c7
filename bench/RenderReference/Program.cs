using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using AvenueRunner.Platform.Raylib.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace AvenueRunner.RenderReference;

/// <summary>
/// The reference the game's window frame is held against: a bare raylib program that draws a street corridor
/// with the game's triangle count in one call, through the game's scene shader with the game's light and fog
/// and a texture the size of the game's atlas, uncapped. It prints its median frame time and its peak working set (the floor of any raylib program here)
/// as JSON. Run it under Xvfb beside the game: bench/render-ratio.sh does both, interleaved.
/// <code>RenderReference [--triangles N] [--frames N] [--warmup N] [--width W] [--height H] [--texture atlas|none] [--screenshot PATH]
///   [--until PATH] [--timeline PATH]</code>
/// With <c>--until</c> it draws, past the warm-up, until that file appears (the frame count is then only room kept for
/// the times); <c>--timeline</c> writes every measured frame as "end time (Unix ms) and frame time (ms)", a line
/// each, so that a run beside the game can be cut to the game's play.
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        int triangles = 8200, frames = 2000, warmup = 300, width = 1280, height = 720;
        string? screenshot = null, until = null, timeline = null;
        bool textured = true;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--screenshot") { screenshot = args[i + 1]; continue; }
            if (args[i] == "--texture") { textured = args[i + 1] != "none"; continue; }
            if (args[i] == "--until") { until = args[i + 1]; continue; }
            if (args[i] == "--timeline") { timeline = args[i + 1]; continue; }
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--triangles": triangles = value; break;
                case "--frames": frames = value; break;
                case "--warmup": warmup = value; break;
                case "--width": width = value; break;
                case "--height": height = value; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Render reference");
        SetTargetFPS(0);

        var shader = new SceneShader();
        var corridor = CorridorMesh.Build(triangles);
        var mesh = GpuMesh.Upload(corridor.vertices, corridor.normals, corridor.uvs, corridor.triangles,
            corridor.vertices.Length, corridor.triangles.Length);
        var material = LoadMaterialDefault();
        material.Shader = shader.Single;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        // The game's welded floors sample a 512 × 512 atlas, bilinear, on every pixel: so does the reference.
        Texture2D texture = default;
        if (textured)
        {
            var pixels = AvenueRunner.Platform.Rendering.Textures.Noise("reference", 512, 512,
                new AvenueRunner.Platform.Mathx.Color(0.55f, 0.42f, 0.36f, 1f), new AvenueRunner.Platform.Mathx.Color(0.85f, 0.8f, 0.7f, 1f), 3, 8);
            fixed (byte* p = pixels.rgba)
                texture = LoadTextureFromImage(new Image { Data = p, Width = 512, Height = 512, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            SetTextureFilter(texture, TextureFilter.Bilinear);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }

        // The game's camera behind the runner and its afternoon light and fog (content/00-scene.json).
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 2.5f, 4f),
            Target = new Vector3(0f, 2.5f - 0.2588f, 4f - 0.9659f),
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var sky = new Color(0x9f, 0xc7, 0xe8, 0xff);
        var lightDir = Vector3.Normalize(new Vector3(-0.3214f, -0.7660f, -0.5567f));
        var lightColor = new Vector3(1f, 0xf1 / 255f, 0xdc / 255f) * 0.95f;
        var ambient = new Vector3(0x6b, 0x73, 0x84) / 255f;
        var fogColor = new Vector4(0x9f / 255f, 0xc7 / 255f, 0xe8 / 255f, 1f);
        var fogParams = new Vector4(1f, 0f, 28f, 115f);
        var model = Matrix4x4.Transpose(SceneRenderer.Mirror);

        if (until != null) frames = Math.Max(frames, 200_000);
        var times = new double[frames];
        var ends = new long[frames];
        int measured = 0;
        for (int f = 0; f < warmup + frames && !WindowShouldClose(); f++)
        {
            if (until != null && f >= warmup && (f - warmup) % 16 == 0 && File.Exists(until)) break;
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(sky);
            shader.SetFrame(lightDir, lightColor, ambient, camera.Position, fogColor, fogParams);
            shader.SetMaterial(false, Vector3.Zero, false);
            Rlgl.SetClipPlanes(0.3, 125.0);
            BeginMode3D(camera);
            for (int p = 0; p < mesh.PieceCount; p++) DrawMesh(mesh[p], material, model);
            EndMode3D();
            if (f == warmup && screenshot != null) ScreenCapture.Save(screenshot, new AvenueRunner.Platform.EngineLog());
            EndDrawing();
            if (f >= warmup)
            {
                times[f - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                ends[f - warmup] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                measured = f - warmup + 1;
            }
        }

        if (timeline != null)
        {
            using var w = new StreamWriter(timeline);
            for (int i = 0; i < measured; i++)
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ends[i]} {times[i]:F4}"));
        }
        frames = measured;
        Array.Sort(times, 0, measured);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var result = new Dictionary<string, object>
        {
            ["frameWorkMedianMs"] = Math.Round(measured > 0 ? times[measured / 2] : 0, 3),
            ["frames"] = frames,
            ["triangles"] = mesh.TriangleCount,
            ["drawCalls"] = mesh.PieceCount,
            ["textured"] = textured,
            ["peakWorkingSetBytes"] = self.PeakWorkingSet64,
        };
        mesh.Dispose();
        if (textured) UnloadTexture(texture);
        shader.Dispose();
        MemFree(material.Maps);
        CloseWindow();
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }
}
