using AvenueRunner.Platform;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>
/// Base of a component that must exist exactly once: the first one found in the world is used, and
/// one is made (and kept across scene loads) when none exists.
/// <para>The world has no global: <see cref="Instance"/> takes the engine to look in.</para>
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting = false;

    public static T? Instance(Engine engine)
    {
        if (applicationIsQuitting)
        {
            engine.Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (_lock)
        {
            // One left in another (finished) world does not count.
            if (_instance != null && (_instance.IsDestroyed || !ReferenceEquals(_instance.Engine, engine)))
                _instance = null;
            if (_instance == null)
            {
                var found = engine.FindComponents<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }
                else if (_instance == null)
                {
                    var singleton = engine.CreateObject("(singleton) " + typeof(T).Name);
                    _instance = singleton.AddComponent<T>();
                    engine.KeepAcrossLoads(singleton);
                    engine.Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton
                        + "' was created and kept across scene loads.");
                }
                else
                {
                    engine.Log.Info("[Singleton] Using instance already created: " + _instance.Owner.Name);
                }
            }
            return _instance;
        }
    }

    protected override void OnDestroyed()
    {
        // The instance goes when the program shuts down; nothing may bring it back then.
        applicationIsQuitting = true;
    }

    /// <summary>For tests: forget the instance and the quitting state.</summary>
    internal static void ForgetForTests()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
