using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests.Fixtures;

/// <summary>Small helpers to build a fresh engine and objects in it.</summary>
public static class World
{
    public static Engine New(float frameSeconds = 1f / 60f) => new(new HeadlessBackend(frameSeconds: frameSeconds));

    /// <summary>An object with a component whose fields are set before any of its hooks run.</summary>
    public static T Spawn<T>(this Engine engine, string name, Action<T>? setup = null, SceneObject? parent = null) where T : Component, new()
    {
        var o = engine.CreateObject(name, parent, deferHooks: true);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        engine.FinishBuilding(o);
        return c;
    }

    public static void RunFrames(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame();
    }
}
