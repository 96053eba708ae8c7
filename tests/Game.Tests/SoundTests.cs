using AvenueRunner.Game.Audio;
using AvenueRunner.Game.Tests.Fixtures;
using AvenueRunner.Platform.Audio;

namespace AvenueRunner.Game.Tests;

/// <summary>The sound manager's lookup and the start of the music.</summary>
[Collection("GameStatics")]
public sealed class SoundTests
{
    [Fact]
    public void Lookup_is_exact_and_the_first_duplicate_wins()
    {
        using var f = new RunFixture();
        f.Frames(1);
        var second = new AudioClip("Step-2", new float[10]);
        f.Sound.sound_List.Add(new SoundManager.SoundGroup { soundName = "Step", audioClip = second });
        Assert.Equal(4, f.Sound.FindSound("Step"));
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
            if (frame == loadFrame) f.Track.loadingComplete = true;
            f.Frames(1);
            if (started < 0 && f.Music.isPlaying) started = f.Engine.Clock.frameCount;
        }
        Assert.Equal(expectedFrame, started);
        int starts = 0;
        foreach (var p in f.Engine.Audio.PlayedClips) if (p.music) starts++;
        Assert.Equal(1, starts);
    }
}
