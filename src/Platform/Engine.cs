using System.Numerics;
using AvenueRunner.Platform.Ads;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Input;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Storage;

namespace AvenueRunner.Platform;

/// <summary>
/// One game world: clock, input, random, log, preferences, the scene and the engine's services.
/// Components reach it through their scene object, so each test can build a fresh one.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _newObjects = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _interfacers = new();
    private readonly List<Component> _pendingRegister = new();
    private List<Component> _startQueue = new();
    private List<Component> _startWorking = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyTree = new();
    private readonly Dictionary<string, Action<Engine>> _scenes = new(StringComparer.Ordinal);
    private string? _pendingScene;
    private long _nextObjectId;
    private long _nextComponentOrder;
    // Set while a frame runs: an exception that leaves a frame midway leaves it set.
    private bool _frameRunning;

    public Engine(IBackend? backend = null, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new EngineLog { EchoToStderr = false };
        Log.BindFrameSource(() => Clock?.frameCount ?? 0);
        Clock = new FrameClock(Log) { isPlaying = options.PlayMode };
        Random = new EngineRandom(options.Seed);
        Time = options.Time;
        Preferences = options.PreferencesPath != null ? new Preferences(options.PreferencesPath, Log) : new Preferences(Log);
        StrictExceptions = options.StrictExceptions;
        Input = new InputState();
        Screen = new Screen();
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Tweens = new Tweens.Tweens(this);
        Interface = new InterfaceSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
        Ads = new AdService(this);
        Backend = backend ?? new HeadlessBackend();
        Backend.Attach(this);
    }

    public IBackend Backend { get; }
    public FrameClock Clock { get; }
    public EngineRandom Random { get; }
    /// <summary>The wall clock, for dates the player sees; the frame clock is <see cref="Clock"/>.</summary>
    public TimeProvider Time { get; }
    public EngineLog Log { get; }
    public Preferences Preferences { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Delayed { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public Tweens.Tweens Tweens { get; }
    public InterfaceSystem Interface { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Rendering { get; }
    public AdService Ads { get; }

    /// <summary>Scene objects in the scene (templates excluded), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Name of the scene loaded last, or null.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>Scene loads so far, the first one included.</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>How long the last scene load took: clearing the old scene and building the new one.</summary>
    public TimeSpan LastSceneLoadTime { get; private set; }

    /// <summary>When true, the first exception in a hook or routine is rethrown and ends the program.</summary>
    public bool StrictExceptions { get; set; }
    public int ExceptionCount { get; private set; }
    public string? FirstExceptionMessage { get; private set; }

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>Grows whenever any transform gets another parent: what depends on the shape of the tree (the
    /// static group a renderer is drawn with) need not be looked up again while it stands still.</summary>
    internal int TreeVersion { get; set; }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame, in this order:
    /// 1. the backend samples input, then the added input sources feed theirs; the clock advances (frame time
    ///    clamped to at most 1/3 s);
    /// 2. start-up hooks of components that became live since the last frame (all of them are taken
    ///    first, then their hooks run — a component made live during this phase starts next frame);
    /// 3. per-frame updates, in creation order;
    /// 4. routines resume (a routine started during this phase first ran inside its start call and
    ///    resumes from the next frame);
    /// 5. trigger contacts found after all of the frame's movement, delivered to both sides;
    /// 6. delayed calls, tweens and clip animation;
    /// 7. the interface pass: retained canvases (input, then drawing), screen-space elements (pointer events,
    ///    then drawing), then immediate-mode hooks drawn on top — see <see cref="InterfaceSystem"/>;
    /// 8. draw; then destructions and a requested scene load take effect;
    /// 9. the frame's changes to the preferences are committed as one write (see <see cref="Storage.Preferences.Commit"/>),
    ///    so whatever a frame does to them — a purchase, a banking, a revival — reaches the disk whole or not at all.
    /// Creation, enable and disable hooks run at once, whenever an object is made, activated or
    /// deactivated. Components and objects added during a phase join the lists before the next phase.
    /// While a full-screen advertisement is shown, only input, the advertisement, drawing and the commit run.
    /// In the authoring view (<see cref="FrameClock.isPlaying"/> false) the scene is shown as authored and
    /// nothing plays: only the hooks of components that run there are called (see
    /// <see cref="RunsInAuthoringViewAttribute"/>), routines, contacts, delayed calls, tweens, clip animation
    /// and advertisements stand still, and no press or release reaches the interface.
    /// </summary>
    public void RunFrame()
    {
        _frameRunning = true;
        Input.BeginFrame(Screen.height);
        float raw = Backend.BeginFrame(this);
        Input.FeedSources(this);
        // A click in the authoring view would run a game operation; the pointer may move, nothing more.
        if (!Clock.isPlaying) Input.BeginFrame(Screen.height);

        if (Ads.SuspendsGame)
        {
            Ads.Step(Math.Min(raw, FrameClock.MaxFrameTime));
            Clock.CountDrawn();
            Backend.Present(this);
            CommitFrame();
            return;
        }

        Clock.Advance(raw);
        float dt = Clock.deltaTime;
        MergePending();

        // 2. start-up
        (_startWorking, _startQueue) = (_startQueue, _startWorking);
        foreach (var c in _startWorking)
        {
            c.StartQueued = false;
            if (c.Live && !c.Started && !c.IsDestroyed)
            {
                c.Started = true;
                Invoke(c, static x => x.OnStart(), "start-up hook");
            }
        }
        _startWorking.Clear();
        MergePending();

        // 3. updates
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.Live && c.Started) Invoke(c, static x => x.OnUpdate(), "update");
        }
        MergePending();

        // 4. routines
        if (Clock.isPlaying) Routines.ResumeAll(dt);
        MergePending();

        if (Clock.isPlaying)
        {
            // 5. contacts
            Physics.UpdateContacts();
            MergePending();

            // 6. delayed calls, tweens, animation
            Delayed.Run(dt);
            Tweens.Step(dt);
            Animation.Step(dt);
            Ads.Step(dt);
            MergePending();
        }

        // 7. interface
        Interface.RunPass();
        MergePending();

        // 8. draw
        Audio.Step();
        if (Rendering.PrepareInFrame) Rendering.Prepare();
        Clock.CountDrawn();
        Backend.Present(this);

        FinishFrame();
        CommitFrame();
    }

    private void CommitFrame()
    {
        Preferences.Commit();
        _frameRunning = false;
    }

    internal void CallInterfaceHooks()
    {
        for (int i = 0; i < _interfacers.Count; i++)
        {
            var c = _interfacers[i];
            // Like updates, the interface pass waits for the start-up hook (a component made mid-frame starts next frame).
            if (c.Live && c.Started) Invoke(c, static x => x.OnInterface(), "interface pass");
        }
    }

    private void MergePending()
    {
        if (_newObjects.Count > 0)
        {
            _objects.AddRange(_newObjects);
            _newObjects.Clear();
        }
        if (_pendingRegister.Count == 0) return;
        foreach (var c in _pendingRegister)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (HookTable.Overrides(t, nameof(Component.OnUpdate))) _updaters.Add(c);
            if (HookTable.Overrides(t, nameof(Component.OnInterface))) _interfacers.Add(c);
        }
        _pendingRegister.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationOrder = ++_nextComponentOrder;
        _pendingRegister.Add(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Calls a hook, logging (and counting) an exception instead of letting it end the frame.</summary>
    internal void Invoke(Component c, Action<Component> hook, string what)
    {
        if (!Clock.isPlaying && !HookTable.RunsInAuthoringView(c.GetType())) return;
        try { hook(c); }
        catch (Exception ex) when (ex is not EngineFaultException) { ReportException(ex, c, what); }
    }

    internal void ReportException(Exception ex, Component? c, string what) =>
        Report(ex, c == null ? what : $"{what} of {c.GetType().Name} on '{c.Owner.Name}'");

    /// <summary>For work owned by an object rather than a component (a tween).</summary>
    internal void ReportObjectException(Exception ex, SceneObject? owner, string what) =>
        Report(ex, owner == null ? what : $"{what} on '{owner.Name}'");

    private void Report(Exception ex, string where)
    {
        ExceptionCount++;
        string message = $"{ex.GetType().Name} in {where}: {ex.Message}";
        FirstExceptionMessage ??= message;
        Log.Error(message + Environment.NewLine + ex.StackTrace);
        if (StrictExceptions) throw new EngineFaultException(message, ex);
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Makes an active object in the scene. With <paramref name="deferHooks"/>, no hook runs until
    /// <see cref="FinishBuilding"/> is called on it, so its fields can be set first.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool deferHooks = false)
    {
        var o = new SceneObject(this, name, isTemplate: false) { Building = deferHooks || (parent?.Building ?? false) };
        _newObjects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.RefreshActivation();
        return o;
    }

    /// <summary>Makes a template: an object outside the scene whose hooks never run; clone it to use it.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        if (parent != null)
        {
            if (!parent.IsTemplate) throw new ArgumentException("a template's parts must be templates too", nameof(parent));
            o.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        return o;
    }

    /// <summary>Ends the deferred building of <paramref name="root"/> and its descendants: creation and enable hooks run.</summary>
    public void FinishBuilding(SceneObject root) => root.FinishBuilding();

    /// <summary>Clones a template (or a scene object) at a world position with no rotation.
    /// References among the original's own parts point to the clone's parts.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position)
    {
        var root = Cloner.Clone(this, original);
        root.Transform.position = position;
        root.Transform.rotation = Quaternion.Identity;
        root.FinishBuilding();
        return root;
    }

    internal void AdoptClone(SceneObject o) => _newObjects.Add(o);

    /// <summary>Destroys an object and its descendants at the end of this frame (or after a delay).</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.DestroyRequested) return;
        if (delay > 0f)
        {
            Delayed.Add(null, delay, () => Destroy(target));
            return;
        }
        target.DestroyRequested = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Marks a root object to survive <see cref="LoadScene"/>.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target;
        while (root.Parent != null) root = root.Parent;
        root.KeepAcrossLoads = true;
    }

    /// <summary>The first object active in the hierarchy that carries <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.activeInHierarchy && o.Tag == tag) return o;
        foreach (var o in _newObjects)
            if (!o.IsDestroyed && o.activeInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>The first component of a type on any object in the scene (inactive ones included).</summary>
    public T? FindComponent<T>() where T : class => FindIn<T>(_objects) ?? FindIn<T>(_newObjects);

    private static T? FindIn<T>(List<SceneObject> objects) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed) o.GetComponents(list);
        foreach (var o in _newObjects)
            if (!o.IsDestroyed) o.GetComponents(list);
        return list;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Registers how to build the scene called <paramref name="name"/>.</summary>
    public void RegisterScene(string name, Action<Engine> build) => _scenes[name] = build;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Builds a registered scene at once (the first load, before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build))
        {
            Log.Error($"Scene \"{name}\" does not exist; nothing was loaded.");
            return;
        }
        ReplaceScene(name, build);
    }

    /// <summary>Replaces the scene, except objects kept across loads, at the end of the frame.
    /// An unknown name is logged as an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error($"Scene \"{name}\" does not exist; nothing was loaded.");
            return;
        }
        _pendingScene = name;
    }

    private void ReplaceScene(string name, Action<Engine> build)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        MergePending();
        foreach (var o in _objects)
            if (o.Parent == null && !o.KeepAcrossLoads && !o.IsDestroyed) Destroy(o);
        ApplyDestructions();
        CurrentScene = name;
        build(this);
        MergePending();
        CastCacheFill.Sweep(_objects);
        SceneLoadCount++;
        LastSceneLoadTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    private void FinishFrame()
    {
        ApplyDestructions();
        if (_pendingScene != null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            ReplaceScene(name, _scenes[name]);
        }
    }

    private void ApplyDestructions()
    {
        if (_destroyQueue.Count == 0) return;
        // Destroying may queue more (a disable hook destroying something else).
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) continue;
            o.SetActive(false);
            var tree = _destroyTree;
            tree.Clear();
            Collect(o, tree);
            for (int n = 0; n < tree.Count; n++)
            {
                var comps = tree[n].Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    var c = comps[k];
                    if (c.Created) Invoke(c, static x => x.OnDestroyed(), "destruction hook");
                    Routines.StopAll(c);
                    c.IsDestroyed = true;
                }
            }
            for (int n = 0; n < tree.Count; n++) tree[n].IsDestroyed = true;
            tree.Clear();
            o.Transform.SetParent(null, keepWorld: true);
        }
        _destroyQueue.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        _newObjects.RemoveAll(static o => o.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _interfacers.RemoveAll(static c => c.IsDestroyed);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner, into);
    }

    /// <summary>
    /// Scratch for walks over children whose hooks may re-parent them: each walk appends the children it
    /// visits after what the walks above it hold, and takes them off again when done, so nested walks
    /// share one list and nothing is copied.
    /// </summary>
    internal List<Transform> ChildWalk { get; } = new();

    /// <summary>Writes the committed preferences (a frame a fault cut short stores none of its changes), then
    /// closes the backend and the log.</summary>
    public void Dispose()
    {
        if (_frameRunning) Preferences.DiscardUncommitted();
        Preferences.Dispose();
        Backend.Dispose();
        Log.Dispose();
    }
}
