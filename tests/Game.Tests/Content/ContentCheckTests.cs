using System.Numerics;
using AvenueRunner.Game.Ads;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>The scene's authored values hold what the game's parts rely on.</summary>
[Collection("GameStatics")]
public sealed class ContentCheckTests(LoadedGame loaded) : IClassFixture<LoadedGame>
{
    private RealGame Game => loaded.Game;

    public static readonly TheoryData<string> SoundNames = new() { "GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll" };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_the_game_plays_is_in_the_list_and_is_played_by_its_name(string name)
    {
        var game = Game;
        var sounds = SoundManager.instance!;

        int index = sounds.FindSound(name);
        Assert.True(index < sounds.sound_List.Count, $"\"{name}\" is missing from the sound list");
        var clip = sounds.sound_List[index].audioClip;
        Assert.NotNull(clip);
        Assert.True(clip!.length is > 0.02f and < 1f, $"{name} lasts {clip.length} s");

        game.Engine.Audio.ClearPlayed();
        sounds.PlayingSound(name);
        var played = Assert.Single(game.Engine.Audio.PlayedClips);
        Assert.Same(clip, played.clip);
        Assert.False(played.music);
        Assert.True(game.Engine.Log.WarningCount == 0, game.Problems());
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Each_sound_is_recognisable_by_its_shape(string name)
    {
        var game = Game;
        var sounds = game.Engine.FindComponent<SoundManager>()!;
        var clip = sounds.sound_List[sounds.FindSound(name)].audioClip!;
        var s = clip.samples;
        int r = clip.sampleRate;
        float Dom(float from) => SoundMeasure.Dominant(s, r, from, from + 0.04f);
        switch (name)
        {
            case "GetCoin": // a bright chime of two notes, the second higher
                Assert.True(SoundMeasure.ShareBelow(s, r, 1000f) < 0.05, "the coin is not bright");
                Assert.InRange(Dom(0.01f), 1000f, 2500f);
                Assert.True(Dom(0.15f) > Dom(0.01f) * 1.2f, "the coin's second note is not above its first");
                break;
            case "HitOBJ": // a low thud: the energy low, hitting at once and soon gone
                Assert.True(SoundMeasure.ShareBelow(s, r, 400f) > 0.8, "the hit is not low");
                Assert.True(SoundMeasure.LoudestAt(s, r) < 0.05f, "the hit does not strike at once");
                Assert.True(SoundMeasure.AudibleSeconds(s, r) < 0.35f, "the hit rings too long");
                break;
            case "GetItem": // a rising arpeggio of four notes
                float[] notes = { Dom(0.01f), Dom(0.09f), Dom(0.16f), Dom(0.23f) };
                for (int i = 1; i < notes.Length; i++)
                    Assert.True(notes[i] > notes[i - 1] * 1.1f, $"note {i + 1} ({notes[i]} Hz) does not rise over note {i} ({notes[i - 1]} Hz)");
                break;
            case "Jump": // an upward sweep
                Assert.True(Dom(0.14f) > Dom(0.01f) * 1.8f, "the jump does not sweep up");
                break;
            case "Step": // a short soft tick
                Assert.True(SoundMeasure.AudibleSeconds(s, r) < 0.06f, "the step is not short");
                break;
            case "Roll": // a low whoosh of noise that swells
                Assert.True(SoundMeasure.ShareBelow(s, r, 1000f) > 0.5, "the roll is not low");
                Assert.True(SoundMeasure.Flatness(s, r, 0f, clip.length) > 0.1, "the roll is not noise");
                Assert.True(SoundMeasure.LoudestAt(s, r) > 0.06f, "the roll does not swell");
                Assert.True(SoundMeasure.AudibleSeconds(s, r) > 0.3f, "the roll is too short to whoosh");
                break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Fact]
    public void The_music_is_a_loop_of_at_least_30_seconds_with_no_silent_stretch()
    {
        var game = Game;
        var music = game.Engine.FindComponent<SoundManager>()!.bgmSound;

        Assert.NotNull(music);
        Assert.True(music!.loop);
        Assert.InRange(music.volume, 0.1f, 1f);
        var clip = music.clip!;
        Assert.True(clip.length >= 30f, $"the music lasts {clip.length} s");
        int second = clip.sampleRate;
        for (int a = 0; a + second <= clip.frames; a += second)
            Assert.True(SoundMeasure.Rms(clip.samples, a, a + second) > 0.05, $"the music is near silent from {a / second} s");
    }

    [Fact]
    public void The_chase_camera_is_the_drawing_camera_and_stands_at_the_start_view()
    {
        var game = Game;

        var follow = game.Engine.FindComponent<CameraFollow>()!;
        // The start view (z = distance) is well behind a runner on its start line and above its head, never in it.
        var start = game.Engine.FindComponent<GameController>()!.posStart;
        Assert.True(follow.distance <= start.Z - 2f, $"the start view at z {follow.distance} is not behind a runner starting at z {start.Z}");
        Assert.True(follow.height >= 3f, $"the camera stands {follow.height} m up");
        var cam = game.Engine.Rendering.MainCamera!;
        Assert.Same(follow.Owner, cam.Owner);
        // Before a run the camera already shows what the start view will show.
        Assert.Equal(new Vector3(0f, follow.height, follow.distance), cam.Transform.position);
        Assert.Equal(follow.angle, cam.Transform.eulerAngles.X, 3);
    }

    [Fact]
    public void The_street_fades_into_a_sky_coloured_fog_before_the_far_clip_and_the_sun_shines_from_behind_the_camera()
    {
        var game = Game;

        var look = game.Engine.Rendering.Settings;
        var cam = game.Engine.Rendering.MainCamera!;
        Assert.True(look.fog);
        Assert.Equal(cam.backgroundColor, look.fogColor);
        // The runner and the next obstacles stand in clear air; the far end of the street is all fog
        // before the clip plane cuts it, so nothing pops into view at the horizon.
        Assert.Equal(0f, look.FogFactor(12f));
        Assert.Equal(1f, look.FogFactor(cam.farClipPlane - 1f));

        var sun = game.Engine.Rendering.Light!;
        Assert.Single(game.Engine.FindComponents<DirectionalLight>());
        Assert.True(sun.direction.Y < -0.3f, "the sun does not shine down");
        Assert.True(sun.direction.Z > 0f, "the sun shines into the camera");
        Assert.True(sun.intensity > 0.5f);
    }

    [Fact]
    public void The_sky_fills_the_view_above_the_horizon_and_meets_the_fog_there()
    {
        var game = Game;
        var cam = game.Engine.Rendering.MainCamera!;
        var follow = game.Engine.FindComponent<CameraFollow>()!;
        var sky = Assert.Single(cam.Owner.GetComponentsInChildren<MeshRenderer>(), r => r.Owner.Name == "Sky");

        // In the camera's own space: the view's edges and the horizon, which lies `angle` above the middle.
        var at = sky.Transform.localPosition;
        var b = sky.mesh!.bounds;
        float tanHalf = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        Assert.InRange(at.Z, cam.nearClipPlane, cam.farClipPlane - 1f);
        Assert.True(at.Y + b.min.Y <= at.Z * MathF.Tan(follow.angle * MathF.PI / 180f), "a gap of background shows under the sky");
        Assert.True(at.Y + b.max.Y >= at.Z * tanHalf, "the sky does not reach the top of the view");
        Assert.True(b.extents.X >= at.Z * tanHalf * 21f / 9f, "the sky does not cover a wide window");
        // Its lowest row is the fog's colour, so sky and fogged street meet without a seam.
        var mat = sky.material!;
        Assert.True(mat.unlit);
        var tex = mat.texture!;
        Assert.Equal(game.Engine.Rendering.Settings.fogColor, tex.GetPixel(0, tex.height - 1));
    }

    [Fact]
    public void The_run_numbers_fit_together()
    {
        var game = Game;
        var run = game.Engine.FindComponent<GameAttribute>()!;
        var driver = game.Engine.FindComponent<GameController>()!;

        Assert.True(run.starterLife >= 1f);
        Assert.InRange(run.starterSpeed, 1f, driver.speedMax);
        Assert.True(driver.speedAdd > 0f && driver.speedAddEveryDistance > 0f);
        // The run starts before the line where distance is counted.
        Assert.True(driver.posStart.Z < 0f);
        Assert.Same(game.Engine.FindComponent<CameraFollow>(), driver.cameraFol);
        // The loading bar and its label lie on the 2048 x 1536 reference screen.
        var bar = driver.rect_progressbar;
        Assert.True(bar.x >= 0f && bar.x + bar.width <= 2048f && bar.y - bar.height / 2 >= 0f && bar.y + bar.height / 2 <= 1536f);
        var label = driver.rect_percent_text;
        Assert.True(label.x - label.width / 2 >= 0f && label.x + label.width / 2 <= 2048f && label.y >= 0f && label.y <= 1536f);
        Assert.NotNull(driver.textureProgressBar_Color);
        Assert.NotNull(driver.textureProgressBar_Frame);
    }

    /// <summary>
    /// A run that survives climbs to top speed within a few minutes, so a good player meets the fast game; a step too
    /// small or too far apart leaves the whole first run at the opening pace.
    /// </summary>
    [Fact]
    public void A_run_that_survives_reaches_top_speed_within_four_minutes()
    {
        var run = Game.Engine.FindComponent<GameAttribute>()!;
        var driver = Game.Engine.FindComponent<GameController>()!;
        double seconds = 0, speed = run.starterSpeed;
        int steps = 0;
        for (; speed < driver.speedMax && steps < 10000; steps++)
        {
            seconds += driver.speedAddEveryDistance / speed;
            speed = Math.Min(driver.speedMax, speed + driver.speedAdd);
        }
        Assert.True(speed >= driver.speedMax, "the steps never reach the top speed");
        Assert.True(seconds <= 240, $"top speed ({driver.speedMax} m/s) comes only after {seconds / 60:0.0} minutes of running ({steps} steps)");
        Assert.True(seconds >= 60, $"top speed comes after only {seconds:0} s: no opening to learn the game in");
    }

    [Fact]
    public void The_ad_units_are_well_formed_and_the_banner_interstitial_and_video_load()
    {
        var game = Game;

        var ads = AdmobManger.inst!;
        Assert.All(new[] { ads.BannerID, ads.IntertitialID, ads.RewardVideoID }, id => Assert.True(AdUnitSettings.IsWellFormed(id), id));
        Assert.Equal(3, new HashSet<string> { ads.BannerID, ads.IntertitialID, ads.RewardVideoID }.Count);
        Assert.Equal(2, game.Engine.Log.Count("HandleAdLoaded event received"));
        Assert.Equal(1, game.Engine.Log.Count("HandleRewardBasedVideoLoaded event received"));
        Assert.True(AdmobManger.isBannerShow);
    }

    [Fact]
    public void The_frame_rate_display_shows_a_rate_and_the_target_is_set()
    {
        var game = Game;

        var fps = game.Engine.FindComponent<HUDFPS>()!;
        Assert.EndsWith(" fps", fps.text.text);
        Assert.Equal(fps.FramesPerSec + " fps", fps.text.text);
        // The game asks for the monitor's refresh; the player may cap it in the settings.
        Assert.Equal(AvenueRunner.Platform.Screen.FollowMonitor, game.Engine.Screen.targetFrameRate);
    }
}
