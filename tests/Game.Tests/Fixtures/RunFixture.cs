/*
 * Builds a complete game world in its constructor and gives tests the handles to drive it. The
 * constructor clears the game's statics, creates the engine, then adds run state, track, camera,
 * sound, display, ground and a character template, and finishes with the driver, which needs
 * several of those objects. The character is not there yet at that point: StartRun advances frames
 * until Controller.instace is set, and Runner, Player, Anim and Clips throw before then. Dispose
 * ends the engine and clears the statics again, so one test's objects do not reach the next.
 */
using System.Numerics;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Items;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Track;
using AvenueRunner.Game.Ui;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Animation;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Physics;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Tests.Fixtures;

/// <summary>
/// A game screen built in code on the headless backend: run state, driver, chase camera, display,
/// sound manager, a track, one building and one item, and a character template with a mover, its
/// volumes and short clips.
/// </summary>
public sealed class RunFixture : IDisposable
{
    /// <summary>
    /// The constructor registers one sound group for each name here, and SoundCount looks clips up
    /// by the same names.
    /// </summary>
    public static readonly string[] SoundNames = { "GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll" };
    /// <summary>
    /// Length shared by all the clips MakeCharacter creates, so a test can work out timings from
    /// one number.
    /// </summary>
    public const float ClipLength = 0.5f;

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public GameAttribute Run { get; }
    public GameController Driver { get; }
    public PatternSystem Track { get; }
    public CameraFollow Camera { get; }
    public GUIManager Hud { get; }
    public SoundManager Sound { get; }
    public MusicSource Music { get; }
    public PlayGuiManager Play { get; }
    public Building Building { get; }
    public Item Item { get; }
    public SceneObject CharacterTemplate { get; }
    /// <summary>A solid floor under the whole run, its top at y = 0.</summary>
    public SceneObject Ground { get; }

    /// <summary>
    /// The loaded flag counts only when track is null; with a track callback the generator does its
    /// own loading. The character callback adjusts the template's Controller before the driver
    /// receives it.
    /// </summary>
    public RunFixture(bool loaded = true, int width = 1280, int height = 720, string? preferencesPath = null,
        Action<Controller>? character = null, Action<Engine, PatternSystem>? track = null)
    {
        // Must come before any building: run later, it would wipe the PatternSystem.instance
        // assigned below.
        GameStatics.Forget();
        Backend = new HeadlessBackend(width, height);
        // The fixed seed gives each fixture the same starting point for the engine's random
        // numbers.
        Engine = new Engine(Backend, new EngineOptions { Seed = 7, PreferencesPath = preferencesPath, StrictExceptions = true });

        var runObj = Engine.CreateObject("GameAttribute");
        Run = runObj.AddComponent<GameAttribute>();

        // The track's hooks wait for FinishBuilding, so it is already filled with content or
        // switched off when they become due.
        var trackObj = Engine.CreateObject("PatternSystem", deferHooks: true);
        Track = trackObj.AddComponent<PatternSystem>();
        // Set by hand because a generator that is switched off does not run the hooks that could
        // register it.
        PatternSystem.instance = Track;
        if (track != null)
        {
            // A real street: the generator builds its pools and lays the start-up floors itself.
            track(Engine, Track);
        }
        else
        {
            // Without track content the generator stays switched off: the tests set its ready flag and
            // percentage themselves, and its reset has no pools to work on.
            Track.Enabled = false;
            // With loaded false the flag stays down and the percentage keeps its initial value,
            // which leaves the world in its loading state.
            Track.loadingComplete = loaded;
            if (loaded) Track.loadingPercent = 100f;
        }
        Engine.FinishBuilding(trackObj);

        var camObj = Engine.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        Camera = camObj.AddComponent<CameraFollow>();

        var soundObj = Engine.CreateObject("SoundManager");
        Music = soundObj.AddComponent<MusicSource>();
        Sound = soundObj.AddComponent<SoundManager>();
        Sound.bgmSound = Music;
        // Each clip is 441 zero samples, so it is silent but still carries the name that
        // SoundCount compares.
        foreach (var name in SoundNames)
            Sound.sound_List.Add(new SoundManager.SoundGroup { soundName = name, audioClip = new AudioClip(name, new float[441]) });

        var hudObj = Engine.CreateObject("GUIManager");
        hudObj.AddComponent<CalOnGUI>();
        Hud = hudObj.AddComponent<GUIManager>();

        Play = PlayScreenPanels.Build(Engine);

        Building = Engine.CreateObject("Building").AddComponent<Building>();
        var itemObj = Engine.CreateObject("Item");
        itemObj.Tag = "Item";
        Item = itemObj.AddComponent<Item>();

        Ground = Engine.CreateObject("Ground");
        Ground.Transform.position = new Vector3(0f, -0.5f, 1000f);
        // Centred at y = -0.5 with height 1, the box has its top at 0. Along z it reaches 1050
        // either way from 1000, from -50 to 2050, so the start position at z = -5 lies over it.
        Ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 2100f);

        CharacterTemplate = MakeCharacter(Engine, character);

        // Built last and with deferred hooks, because the driver is handed the track, the camera
        // and the character template, and these must be in place before it starts.
        var driverObj = Engine.CreateObject("GameController", deferHooks: true);
        driverObj.AddComponent<CalOnGUI>();
        Driver = driverObj.AddComponent<GameController>();
        Driver.patSysm = Track;
        Driver.cameraFol = Camera;
        Driver.playerPref = new[] { CharacterTemplate };
        Driver.posStart = new Vector3(0f, 0f, -5f);
        Driver.rect_progressbar = new Platform.Mathx.Rect(424f, 1300f, 1200f, 60f);
        Driver.rect_percent_text = new Platform.Mathx.Rect(1024f, 1400f, 300f, 80f);
        Engine.FinishBuilding(driverObj);
    }

    /// <summary>
    /// Reads the static on each call, so it follows the current character and fails with a clear
    /// message when none has been spawned.
    /// </summary>
    public Controller Runner => Controller.instace ?? throw new InvalidOperationException("no character spawned yet");
    public SceneObject Player => Runner.Owner;
    public AnimationManager Anim => Runner.animationManager;
    public ClipAnimation Clips => Runner.animationManager.Clips;

    /// <summary>The character template: mover on the root, a magnet volume (inactive) and a coin-rotation volume ahead.</summary>
    public static SceneObject MakeCharacter(Engine engine, Action<Controller>? configure = null)
    {
        var root = engine.CreateTemplate("Character");
        root.Tag = "Player";
        root.AddComponent<MovingBody>();
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = 0.4f;
        mover.height = 1.6f;
        // The centre is at half the height of 1.6, so the mover's volume stands with its bottom at
        // the object's origin.
        mover.center = new Vector3(0f, 0.8f, 0f);

        var clips = root.AddComponent<ClipAnimation>();
        var anim = root.AddComponent<AnimationManager>();
        // Adds the clip to the ClipAnimation list and puts the same clip object in the returned
        // set, so the player component and the AnimationManager refer to one clip. A clip put in
        // only one of them would break that link.
        AnimationManager.AnimationSet Set(string name, WrapMode mode, float speed = 1f)
        {
            var clip = new AnimationClip { name = name, length = ClipLength, wrapMode = mode };
            clips.clips.Add(clip);
            return new AnimationManager.AnimationSet { animation = clip, speedAnimation = speed };
        }
        // Only Run and JumpLoop loop; the others play once, as turns, take-off, landing, roll and
        // death have an end.
        anim.run = Set("Run", WrapMode.Loop, 1.5f);
        anim.turnLeft = Set("TurnLeft", WrapMode.Once, 2f);
        anim.turnRight = Set("TurnRight", WrapMode.Once, 2f);
        anim.jumpUp = Set("JumpUp", WrapMode.Once);
        anim.jumpLoop = Set("JumpLoop", WrapMode.Loop);
        anim.jumpDown = Set("JumpDown", WrapMode.Once);
        anim.roll = Set("Roll", WrapMode.Once);
        anim.dead = Set("Dead", WrapMode.Once);

        var controller = root.AddComponent<Controller>();
        controller.keyInput = true;
        controller.touchInput = true;
        controller.gravity = 20f;
        controller.jumpValue = 8f;

        var magnet = engine.CreateTemplate("Magnet", root);
        var magnetVolume = magnet.AddComponent<SphereCollider>();
        magnetVolume.isTrigger = true;
        magnetVolume.radius = 3f;
        magnet.AddComponent<Magnet>();
        controller.magnet = magnet;

        // The box is 20 long and centred 10 ahead, so it covers z from 0 to 20 in front of the
        // character, 3 to each side, and y from -0.5 to 2.5.
        var ahead = engine.CreateTemplate("CoinRotation", root);
        ahead.Transform.localPosition = new Vector3(0f, 1f, 10f);
        var aheadVolume = ahead.AddComponent<BoxCollider>();
        aheadVolume.isTrigger = true;
        aheadVolume.size = new Vector3(6f, 3f, 20f);
        ahead.AddComponent<CoinRotation>();

        // Called after the defaults and child volumes are set, so a test's changes win and can
        // reach the magnet too.
        configure?.Invoke(controller);
        return root;
    }

    /// <summary>A solid block (a wall or a ceiling) centred at <paramref name="at"/>.</summary>
    public SceneObject Block(Vector3 at, Vector3 size)
    {
        var o = Engine.CreateObject("Block");
        o.Transform.position = at;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until the character exists, then starts a fresh run as the play screen does.</summary>
    public Controller StartRun()
    {
        // Waits at most 10 frames. If no character has come by then the loop simply ends, and the
        // Runner getter on the last line throws.
        for (int i = 0; i < 10 && (Controller.instace == null || GameAttribute.gameAttribute == null); i++) Engine.RunFrame();
        Engine.RunFrame(); // the character's start-up hooks
        Run.Reset();
        return Runner;
    }

    /// <summary>An item on the track, tagged and with a trigger volume, of the given kind.</summary>
    public Item MakeItem(Item.TypeItem type, Vector3 position, Action<Item>? configure = null)
    {
        // Hooks are deferred so the item starts with its type, values and the caller's changes
        // already applied.
        var obj = Engine.CreateObject(type.ToString(), deferHooks: true);
        obj.Tag = "Item";
        obj.Transform.position = position;
        var volume = obj.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(1f, 1f, 0.3f);
        var item = obj.AddComponent<Item>();
        item.typeItem = type;
        item.itemActive = true;
        item.scoreAdd = 1f;
        item.decreaseLife = 1;
        item.duration = 5f;
        // Runs after the defaults and before FinishBuilding, so a test can override any value
        // above ahead of the item's start.
        configure?.Invoke(item);
        Engine.FinishBuilding(obj);
        return item;
    }

    /// <summary>
    /// Counts the matching entries in the engine's list of played clips, not only the latest ones.
    /// To check a single action, take the count before and after and compare: 2 then 3 means one
    /// new play.
    /// </summary>
    public int SoundCount(string name)
    {
        int n = 0;
        foreach (var p in Engine.Audio.PlayedClips) if (p.clip.name == name) n++;
        return n;
    }

    public void Dispose()
    {
        // The engine goes first, so anything its teardown does to the statics is still cleared by
        // the call after it.
        Engine.Dispose();
        GameStatics.Forget();
    }
}
