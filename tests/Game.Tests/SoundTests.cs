/*
 * Exercises the sound manager: how it finds a clip by name, when it starts the music, and whether
 * clips keep their samples in memory. The first three tests step a RunFixture frame by frame and
 * read the results back from the engine's PlayedClips list and warning count. The last one lets a
 * bot play a RealGame on a content snapshot read from a filled cache. Played sounds and warnings
 * add up over a run, so a test notes the count beforehand or checks the newest entry.
 */
using AvenueRunner.Autoplay;
using AvenueRunner.Content;
using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Run;
using AvenueRunner.Game.Runner;
using AvenueRunner.Game.Tests.Content;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests;

/// <summary>The sound manager's lookup, the start of the music, and what the sounds keep in memory.</summary>
[Collection("GameStatics")]
public sealed class SoundTests
{
    [Fact]
    public void Lookup_is_exact_and_the_first_duplicate_wins()
    {
        using var f = new RunFixture();
        f.Frames(1);
        var second = new AudioClip("Step-2", new float[10]);
        // The duplicate goes to the end of the list, behind the "Step" at index 4. A search from
        // the front therefore still answers 4, and the clip that plays is named "Step", not
        // "Step-2".
        f.Sound.sound_List.Add(new SoundManager.SoundGroup { soundName = "Step", audioClip = second });
        Assert.Equal(4, f.Sound.FindSound("Step"));
        // A miss is reported as the list's count, one past the last valid index, so callers must
        // compare with the count before indexing.
        Assert.Equal(f.Sound.sound_List.Count, f.Sound.FindSound("step"));   // case-sensitive
        Assert.Equal(f.Sound.sound_List.Count, f.Sound.FindSound("Nothing"));
        f.Sound.PlayingSound("Step");
        var played = f.Engine.Audio.PlayedClips[^1];
        Assert.Equal("Step", played.name);
        Assert.Equal(1f, played.volume);
        Assert.Equal(f.Camera.Transform.position, played.position);
    }

    [Fact]
    public void A_missing_name_plays_nothing_and_warns_once_per_name()
    {
        using var f = new RunFixture();
        f.Frames(1);
        int played = f.Engine.Audio.PlayedClips.Count;
        int warnings = f.Engine.Log.WarningCount;
        f.Sound.PlayingSound("step");
        f.Sound.PlayingSound("step");
        f.Sound.PlayingSound("Boom");
        f.Sound.PlayingSound("Boom");
        Assert.Equal(played, f.Engine.Audio.PlayedClips.Count);
        // Four calls with two unknown names add two warnings: one for "step", which differs from
        // "Step" only by case, and one for "Boom".
        Assert.Equal(warnings + 2, f.Engine.Log.WarningCount);
    }

    [Theory]
    [InlineData(true, 10, 31)]     // loaded already: the music starts on the 0.5 s frame
    [InlineData(false, 60, 60)]    // loading ends later: the music starts on that frame
    public void The_music_starts_after_half_a_second_and_once_the_track_is_ready(bool loaded, int loadFrame, int expectedFrame)
    {
        using var f = new RunFixture(loaded: loaded);
        f.Sound.sound_List.Clear();
        f.Music.clip = new AudioClip("Music", new float[44100]);
        long started = -1;
        for (int frame = 1; frame <= 90; frame++)
        {
            // The flag is set before the frame runs, so a start on frame 60 proves that the music
            // reacts within the same frame.
            if (frame == loadFrame) f.Track.loadingComplete = true;
            f.Frames(1);
            if (started < 0 && f.Music.isPlaying) started = f.Engine.Clock.frameCount;
        }
        Assert.Equal(expectedFrame, started);
        // Counting over all 90 frames catches a restart, which the first start frame alone would
        // not show.
        int starts = 0;
        foreach (var p in f.Engine.Audio.PlayedClips) if (p.music) starts++;
        Assert.Equal(1, starts);
    }

    [Fact]
    public void On_a_warm_launch_without_sound_output_no_sound_of_the_game_ever_holds_its_samples()
    {
        string folder = Path.Combine(TestCacheFolder.Path, "warm-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first snapshot only fills the empty folder; the second finds the finished assets
            // there, which makes the launch warm.
            ContentSnapshot.Make(RealGame.Files, GameSetup.Recipes, cache: new GeneratedAssetCache(folder));
            var warm = ContentSnapshot.Make(RealGame.Files, GameSetup.Recipes, cache: new GeneratedAssetCache(folder));
            var clips = warm.AssetIds.Select(id => warm.GetAsset(id)).OfType<AudioClip>().ToList();
            // Assert.All passes on an empty list, so this makes sure that a long clip is among
            // those checked.
            Assert.Contains(clips, c => c.length > 30f);

            using var game = new RealGame(snapshot: warm);
            game.Engine.Input.AddSource(new AutoplayBot(0.8, seed: 4));
            game.FramesUntil(() => Controller.instace != null && GameAttribute.gameAttribute is { isPlaying: true, life: > 0f }, 6000);
            game.FramesPastAds(600);

            var played = game.Engine.Audio.PlayedClips;
            Assert.Contains(played, p => p.music);
            Assert.True(played.Count(p => !p.music) > 10, $"{played.Count(p => !p.music)} sounds played");
            Assert.All(clips, c => Assert.False(c.SamplesHeld, c.name));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
