using System.Numerics;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>
/// What of a runner can hide the road ahead: for each opaque part of a real character, the box it fills over
/// every pose of its run clip, of its jump clips, and of its roll, relative to the runner's origin. The boxes
/// are taken from a clone playing those clips in the engine, so they are never smaller than what is drawn.
/// </summary>
public sealed class RunnerSilhouette
{
    private RunnerSilhouette(string name, Bounds[] running, Bounds[] airborne, Bounds[] rolling)
    {
        Name = name;
        Running = running;
        Airborne = airborne;
        Rolling = rolling;
    }

    public string Name { get; }
    public IReadOnlyList<Bounds> Running { get; }
    public IReadOnlyList<Bounds> Airborne { get; }
    public IReadOnlyList<Bounds> Rolling { get; }

    /// <summary>The parts that apply to a runner in this state.</summary>
    public IReadOnlyList<Bounds> For(in RunnerState s) => s.Rolling && s.Grounded ? Rolling : s.Grounded ? Running : Airborne;

    /// <summary>Samples a clone of <paramref name="template"/> in an engine whose scene has started (the run state exists).</summary>
    public static RunnerSilhouette Sample(Engine engine, SceneObject template)
    {
        var clone = engine.Clone(template, new Vector3(0f, 0f, -2000f));
        engine.RunFrame();
        var anim = clone.GetComponent<AnimationManager>()!;
        var parts = new List<MeshRenderer>();
        foreach (var r in clone.GetComponentsInChildren<MeshRenderer>())
            if (r.material is not { IsTransparent: true }) parts.Add(r);

        var running = Record(engine, clone, parts, anim, anim.RunState, Frames(anim.run, 1f));
        var airborne = Record(engine, clone, parts, anim, anim.JumpState, Frames(anim.jumpUp, 1f) + Frames(anim.jumpLoop, 1f));
        var rolling = Record(engine, clone, parts, anim, anim.RollState, Frames(anim.roll, 1f));
        engine.Destroy(clone);
        engine.RunFrame();
        return new RunnerSilhouette(template.Name, running, airborne, rolling);
    }

    private static int Frames(AnimationManager.AnimationSet set, float extra) =>
        (int)MathF.Ceiling(((set.animation?.length ?? 1f) / MathF.Max(set.speedAnimation, 0.1f) + extra) * 60f);

    private static Bounds[] Record(Engine engine, SceneObject clone, List<MeshRenderer> parts, AnimationManager anim,
        AnimationManager.AnimationHandle state, int frames)
    {
        var boxes = new Bounds[parts.Count];
        var seen = new bool[parts.Count];
        anim.animationState = state;
        for (int f = 0; f < frames; f++)
        {
            engine.RunFrame();
            // The roll hands back to the run clip when it ends; the boxes are the roll's only.
            if (state == anim.RollState && anim.animationState != state) break;
            var origin = clone.Transform.position;
            for (int i = 0; i < parts.Count; i++)
            {
                var b = parts[i].worldBounds;
                var local = Bounds.FromMinMax(b.min - origin, b.max - origin);
                if (!seen[i]) { boxes[i] = local; seen[i] = true; }
                else boxes[i].Encapsulate(local);
            }
        }
        return boxes;
    }
}
