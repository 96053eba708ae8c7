using System.Numerics;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>
/// A small scene that shows the window backend at work before the game exists: a floor laid as a static
/// group, boxes at x = -1.8, 0 and 1.8 marching into linear fog, a label, a button and an image.
/// </summary>
public static class FixtureScene
{
    public static readonly Color FogColor = new(0.72f, 0.80f, 0.88f, 1f);
    public static readonly Color LeftColor = new(0.90f, 0.15f, 0.12f, 1f);
    public static readonly Color CentreColor = new(0.15f, 0.75f, 0.20f, 1f);
    public static readonly Color RightColor = new(0.15f, 0.30f, 0.90f, 1f);
    public static readonly Color KioskColor = new(0.85f, 0.10f, 0.85f, 1f);
    /// <summary>Where the kiosk stands on its block, left of the road, and where <see cref="Relay"/> lays it.</summary>
    public static readonly Vector3 KioskLeft = new(-4.6f, 1f, 12f), KioskRight = new(4.6f, 1f, 12f);
    public static readonly float[] BoxDepths = [3f, 10f, 20f, 34f, 55f];
    public static readonly float[] Lanes = [-1.8f, 0f, 1.8f];
    public const string LabelText = "Avenue Runner fixture";

    /// <summary>Builds the scene into <paramref name="engine"/> and returns its parts.</summary>
    public static FixtureParts Build(Engine engine, int extraObjects = 0, FixtureMode mode = FixtureMode.Instanced)
    {
        var settings = engine.Rendering.Settings;
        settings.fog = true;
        settings.fogMode = FogMode.Linear;
        settings.fogColor = FogColor;
        settings.fogStartDistance = 6f;
        settings.fogEndDistance = 65f;
        settings.ambientLight = new Color(0.38f, 0.38f, 0.42f, 1f);

        var camObj = engine.CreateObject("Camera");
        camObj.Transform.position = new Vector3(0f, 2.4f, -5f);
        camObj.Transform.eulerAngles = new Vector3(12f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 150f;
        cam.backgroundColor = FogColor;

        var sun = engine.CreateObject("Sun");
        sun.Transform.eulerAngles = new Vector3(50f, 35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = new Color(1f, 0.97f, 0.9f, 1f);
        light.intensity = 0.9f;

        BuildFloor(engine);

        var box = Meshes.Box(new Vector3(1f, 1f, 1f));
        var laneMaterials = new[]
        {
            new Material("left", LeftColor),
            new Material("centre", CentreColor),
            new Material("right", RightColor),
        };
        var boxes = new List<SceneObject>();
        for (int lane = 0; lane < Lanes.Length; lane++)
            foreach (float z in BoxDepths)
            {
                var o = engine.CreateObject($"Box {Lanes[lane]} {z}");
                o.Transform.position = new Vector3(Lanes[lane], 0.5f, z);
                o.Transform.eulerAngles = new Vector3(0f, 20f, 0f);
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = box;
                r.material = laneMaterials[lane];
                boxes.Add(o);
            }

        AddExtraObjects(engine, extraObjects, mode);

        var hud = engine.CreateObject("Interface").AddComponent<FixtureInterface>();
        return new FixtureParts(cam, boxes, hud);
    }

    /// <summary>
    /// A block laid as the game lays a floor: a root that is no group itself, carrying two static groups side
    /// by side, a kerbstone and a magenta kiosk (as a street and a building), which the window welds together.
    /// </summary>
    public static SceneObject BuildBlock(Engine engine)
    {
        var block = engine.CreateObject("Block");
        var kerbs = engine.CreateObject("Kerbstones", block);
        kerbs.AddComponent<StaticGroup>();
        var kerb = engine.CreateObject("Kerbstone", kerbs);
        kerb.Transform.localPosition = new Vector3(0f, 0.05f, 12f);
        var kr = kerb.AddComponent<MeshRenderer>();
        kr.mesh = Meshes.Box(new Vector3(1.5f, 0.1f, 0.5f));
        kr.material = new Material("kerbstone", new Color(0.6f, 0.6f, 0.6f, 1f));
        var kiosk = engine.CreateObject("Kiosk", block);
        kiosk.AddComponent<StaticGroup>();
        kiosk.Transform.localPosition = KioskLeft;
        var body = engine.CreateObject("Body", kiosk);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = Meshes.Box(new Vector3(1.2f, 2f, 1.2f));
        r.material = new Material("kiosk", KioskColor);
        return kiosk;
    }

    /// <summary>Lays the kiosk again across the road, as a recycled floor gets a building in a new place.</summary>
    public static void Relay(SceneObject kiosk) => kiosk.Transform.localPosition = KioskRight;

    private static void BuildFloor(Engine engine)
    {
        var root = engine.CreateObject("Avenue");
        root.AddComponent<StaticGroup>();
        var asphalt = new Material("asphalt", Color.White,
            Textures.Checker("asphalt", 64, 64, 16, new Color(0.42f, 0.42f, 0.45f, 1f), new Color(0.36f, 0.36f, 0.39f, 1f)));
        var kerb = new Material("kerb", new Color(0.85f, 0.82f, 0.75f, 1f));
        var tile = Meshes.Plane(6f, 10f);
        var kerbMesh = Meshes.Box(new Vector3(0.4f, 0.25f, 10f));
        for (int i = 0; i < 14; i++)
        {
            float z = -5f + i * 10f;
            var t = engine.CreateObject($"Tile {i}", root);
            t.Transform.localPosition = new Vector3(0f, 0f, z);
            var r = t.AddComponent<MeshRenderer>();
            r.mesh = tile; r.material = asphalt;
            foreach (float side in new[] { -3.2f, 3.2f })
            {
                var k = engine.CreateObject($"Kerb {i} {side}", root);
                k.Transform.localPosition = new Vector3(side, 0.125f, z);
                var kr = k.AddComponent<MeshRenderer>();
                kr.mesh = kerbMesh; kr.material = kerb;
            }
        }
    }

    private static void AddExtraObjects(Engine engine, int count, FixtureMode mode)
    {
        if (count <= 0) return;
        var mesh = Meshes.Box(new Vector3(0.5f, 0.5f, 0.5f));
        var material = new Material("crate", new Color(0.8f, 0.6f, 0.3f, 1f));
        SceneObject? parent = null;
        if (mode == FixtureMode.Merged)
        {
            parent = engine.CreateObject("Crates");
            parent.AddComponent<StaticGroup>();
        }
        // Rows of crates along both sides of the avenue and on top of the kerbs, into the fog.
        float[] columns = [-4.6f, -4.0f, 4.0f, 4.6f];
        for (int i = 0; i < count; i++)
        {
            int col = i % columns.Length, row = i / columns.Length;
            var o = engine.CreateObject($"Crate {i}", parent);
            o.Transform.localPosition = new Vector3(columns[col], 0.25f + (row % 3) * 0.55f, 1f + row / 3 * 1.6f);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
        }
    }
}
