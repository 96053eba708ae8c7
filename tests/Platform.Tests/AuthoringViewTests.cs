/*
 * Checks which work an engine does when PlayMode is off, compared with normal play. Player and
 * Preview count their hooks, and only Preview carries the RunsInAuthoringView mark, so running the
 * same objects in both modes shows what the mark changes. The second test sets up a tween, a
 * delayed call, a click and music with PlayMode off and checks that none of them takes effect.
 */
using System.Collections;
using System.Numerics;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Headless;
using AvenueRunner.Platform.Interface;
using AvenueRunner.Platform.Rendering;
using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Platform.Tests;

public class AuthoringViewTests
{
    /// <summary>A game behaviour with no authoring-view path: it records every hook it gets.</summary>
    private sealed class Player : Component
    {
        public readonly List<string> Hooks = new();
        protected internal override void OnCreate() => Hooks.Add("create");
        protected internal override void OnEnable() => Hooks.Add("enable");
        /// <summary>
        /// The routine started here takes its first step within the same frame, so three frames log
        /// "routine" three times.
        /// </summary>
        protected internal override void OnStart() { Hooks.Add("start"); StartRoutine(Walk()); }
        protected internal override void OnUpdate() => Hooks.Add("update");
        protected internal override void OnInterface() => Hooks.Add("interface");

        private IEnumerator Walk()
        {
            while (true) { Hooks.Add("routine"); yield return null; }
        }
    }

    [RunsInAuthoringView]
    private sealed class Preview : Component
    {
        public int Starts, Updates, Passes;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnInterface() => Passes++;
    }

    private static Engine World(bool playing, out HeadlessBackend backend)
    {
        backend = new HeadlessBackend(1280, 720);
        return new Engine(backend, new EngineOptions { PlayMode = playing, StrictExceptions = true });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_components_marked_for_it_and_the_engines_own_run_in_the_authoring_view(bool playing)
    {
        using var e = World(playing, out _);
        var o = e.CreateObject("thing");
        var player = o.AddComponent<Player>();
        var preview = o.AddComponent<Preview>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.mesh = Meshes.Box(Vector3.One);
        renderer.material = new Material("m", Platform.Mathx.Color.White);
        e.CreateObject("camera").AddComponent<Camera>();
        for (int i = 0; i < 3; i++) e.RunFrame();

        Assert.Equal(playing ? 2 + 1 + 3 + 3 + 3 : 0, player.Hooks.Count); // create, enable, start, 3 each of update, interface, routine
        // These counts do not depend on playing: the mark lets Preview run either way.
        // MeshRenderer and Camera, the engine's own components, must register in both modes too.
        Assert.Equal((1, 3, 3), (preview.Starts, preview.Updates, preview.Passes));
        Assert.Contains(renderer, e.Rendering.Renderers);
        Assert.NotNull(e.Rendering.MainCamera);
    }

    [Fact]
    public void In_the_authoring_view_tweens_delayed_calls_clicks_and_music_stand_still()
    {
        using var e = World(playing: false, out var backend);
        float tweened = 0f;
        e.Tweens.Value(0f, 1f, 0.1f, v => tweened = v);
        bool called = false;
        // The holder is a Preview, which does run in this view, so the delayed call cannot be
        // missing just because its component stands still.
        var holder = e.CreateObject("holder").AddComponent<Preview>();
        holder.InvokeAfter(0.05f, () => called = true);

        var canvas = e.CreateObject("canvas").AddComponent<Canvas>();
        var button = e.CreateObject("button", canvas.Owner);
        var rect = button.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(200, 100);
        button.AddComponent<UiImage>();
        var target = e.CreateObject("target").AddComponent<CallTarget>();
        button.AddComponent<UiButton>().onClick.Add(new UiCall { target = target.Owner, component = nameof(CallTarget), method = nameof(CallTarget.Hit) });

        var music = e.CreateObject("music").AddComponent<MusicSource>();
        music.clip = new AudioClip("loop", new float[44100]);
        music.playOnEnable = true;
        // playOnEnable is set after the source was added, so the source is switched off and on to
        // go through enabling with the flag set.
        music.Enabled = false;
        music.Enabled = true;

        var centre = new Vector2(640, 360);
        // Press and release at the middle of the 1280 by 720 screen, on frames 2 and 3, well
        // inside the 20 frames run.
        backend.Timeline.PointerDown(2, centre).PointerUp(3, centre);
        for (int i = 0; i < 20; i++) e.RunFrame();

        Assert.Equal(0f, tweened);
        Assert.False(called);
        Assert.Empty(target.Calls);
        Assert.False(music.isPlaying);
        // The pointer is still followed in this view, so the empty call list above is not due to
        // input that was never read.
        Assert.Equal(centre, e.Input.pointerGuiPosition);
    }
}
