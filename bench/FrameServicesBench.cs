/*
 * Builds one scene in setup, then measures three engine services by calling each one's step
 * directly instead of running whole frames. All three benchmarks use the same engine, so setup
 * must finish first and cleanup disposes it last. No benchmark moves an object or the camera, so
 * culling is measured on a still scene.
 */
using System.Numerics;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Ads;
using AvenueRunner.Platform.Rendering;
using BenchmarkDotNet.Attributes;

namespace AvenueRunner.Bench;

/// <summary>
/// The per-frame cost of the drawing-side services: culling 1000 renderers (a third of them in
/// 8 static floor groups) for the main camera, 50 running tweens, and the ad step with a banner up.
/// </summary>
[MemoryDiagnoser]
public class FrameServicesBench
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var cam = _engine.CreateObject("camera").AddComponent<Camera>();
        cam.Transform.position = new Vector3(0, 4, -6);
        cam.Transform.eulerAngles = new Vector3(15, 0, 0);
        var box = Meshes.Box(new Vector3(1, 1, 1));
        var material = new Material("grey", new AvenueRunner.Platform.Mathx.Color(0.5f, 0.5f, 0.5f));
        // Eight groups of 40 parts give 320 renderers; the 680 loose items below bring the total
        // to 1,000. Groups start 40 apart and their parts sit at local z 0 to 39, so the last
        // group covers 280 to 319.
        for (int g = 0; g < 8; g++)
        {
            var floor = _engine.CreateObject("floor" + g);
            floor.AddComponent<StaticGroup>();
            floor.Transform.position = new Vector3(0, 0, g * 40f);
            for (int i = 0; i < 40; i++)
            {
                var part = _engine.CreateObject("part", floor);
                part.Transform.localPosition = new Vector3(i % 2 == 0 ? -6 : 6, 0, i);
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = box; r.material = material;
            }
        }
        // Odd items spread over five lanes: i = 1 lands at x -0.9, z 0.5, and i = 679 at x 1.8, z
        // 339.5.
        for (int i = 0; i < 680; i++)
        {
            var item = _engine.CreateObject("item");
            // Half of them parked far below, as pooled items are.
            item.Transform.position = i % 2 == 0 ? new Vector3(-100, -100, -100) : new Vector3((i % 5 - 2) * 0.9f, 0.5f, i * 0.5f);
            var r = item.AddComponent<MeshRenderer>();
            r.mesh = box; r.material = material;
        }
        // The huge duration keeps all 50 tweens running throughout the measurement; a short one
        // would finish and leave StepTweens little to do.
        for (int i = 0; i < 50; i++) _engine.Tweens.Value(0f, 1f, 1e9f, static _ => { });
        var banner = _engine.Ads.CreateBanner("house/2", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Builder().Build());
        // Whole frames run here so that start-up work stays out of the measured calls.
        for (int i = 0; i < 120; i++) _engine.RunFrame();
    }

    [Benchmark]
    public int PrepareVisible()
    {
        _engine.Rendering.Prepare();
        // Returning the count gives the benchmark a result to consume.
        return _engine.Rendering.VisibleRenderers.Count;
    }

    [Benchmark]
    public void StepTweens() => _engine.Tweens.Step(1f / 60f);

    [Benchmark]
    public void StepAds() => _engine.Ads.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
