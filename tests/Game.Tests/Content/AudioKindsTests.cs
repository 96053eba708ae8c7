/*
 * Builds audio clips from JSON recipes and checks their samples, then checks that faulty recipes
 * are refused with an exact location. The tests share Make, which wraps one recipe in a minimal
 * content file, loads it through the game's own recipes and returns the finished clip. Good
 * recipes are judged by length, peak and silence, bad ones by the file, line and field of the
 * ContentException that comes out of Make.
 */
using System.Text;
using AvenueRunner.Content;
using AvenueRunner.Platform;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Tests.Content;

/// <summary>Sounds and music made from their content recipes, and the recipe errors that stop loading.</summary>
public sealed class AudioKindsTests
{
    /// <summary>Builds a file whose one asset (on line 3) is used by a music source, and returns the clip.</summary>
    private static AudioClip Make(string asset)
    {
        string json = "{\n  \"assets\": [\n    " + asset + "\n  ],\n"
            + "  \"objects\": [ { \"id\": \"player\", \"components\": [ { \"type\": \"MusicSource\", \"clip\": \"@a\" } ] } ]\n}";
        using var engine = new Engine(options: new EngineOptions { StrictExceptions = true });
        var loader = GameSetup.Place(engine, ContentSnapshot.Make([("t.json", Encoding.UTF8.GetBytes(json))], GameSetup.Recipes));
        // The engine is disposed as this returns, so callers work only with the clip's own data,
        // such as its samples and length.
        return loader.GetObject("player").GetComponent<MusicSource>()!.clip!;
    }

    /// <summary>
    /// Largest distance from zero, so a negative swing counts as much as a positive one. An empty
    /// array gives 0, which would pass a silence check without testing anything.
    /// </summary>
    private static float Peak(float[] s)
    {
        float p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public void A_sound_lasts_to_its_last_layer_plus_the_tail_peaks_at_its_gain_and_is_silent_before_a_late_layer()
    {
        var clip = Make("""{ "id": "a", "kind": "sound", "name": "Bell", "gain": 0.5, "tail": 0.1, "layers": [ { "wave": "Sine", "from": 880, "to": 880, "start": 0.2, "duration": 0.3 } ] }""");

        Assert.Equal("Bell", clip.name);
        Assert.Equal(SoundRecipes.SampleRate, clip.sampleRate);
        // The layer ends at 0.2 + 0.3 = 0.5 s and the tail adds 0.1 s, which makes 0.6 s; one more
        // frame follows the truncated product.
        Assert.Equal((int)(0.6f * SoundRecipes.SampleRate) + 1, clip.frames);
        // The loudest sample is 0.9 times the gain: 0.9 * 0.5 = 0.45.
        Assert.Equal(0.45f, Peak(clip.samples), 3);
        // Nothing may sound before the layer starts at 0.2 s, so exact zero is expected, with no
        // tolerance.
        Assert.Equal(0f, Peak(clip.samples[..(int)(0.2f * SoundRecipes.SampleRate)]));
        // Looks at the last 0.09 s of the 0.1 s tail; the 0.01 s left out keeps the end of the
        // layer and rounding out of the slice.
        Assert.Equal(0f, Peak(clip.samples[^(int)(0.09f * SoundRecipes.SampleRate)..]));
    }

    [Fact]
    public void Music_fills_its_bars_at_its_tempo_and_its_seed_alone_changes_the_tune()
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        string Music(int seed) => $$"""{ "id": "a", "kind": "music", "name": "Loop", "tempo": 120, "root": 48, "progression": [0, 9], "bars": 4, "seed": {{seed}} }""";
        var one = Make(Music(1));
        var again = Make(Music(1));
        var other = Make(Music(2));

        Assert.Equal("Loop", one.name);
        Assert.Equal(8f, one.length, 3);            // 4 bars of 4 beats at 2 beats a second
        Assert.Equal(0.8f, Peak(one.samples), 3);
        // Arrays are compared sample by sample, so the same seed must give identical music from
        // two separate engines.
        Assert.Equal(one.samples, again.samples);
        Assert.NotEqual(one.samples, other.samples);
    }

    /// <summary>
    /// Each row is a recipe and the field its error must name. Paths start with the asset's kind
    /// and count list entries from 0, so a fault in the second layer is sound.layers[1]. A list
    /// left out is named without the prefix ("layers"), an empty one with it ("sound.layers").
    /// Misspelt or unknown keys are reported under the name as written. Some faults lie in a pair
    /// of values and are named by one of them: a layer with start 299.9 and duration 1 is reported
    /// at its duration, and a far too high "to" at "from".
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { """{ "id": "a", "kind": "sound", "pitch": 3, "layers": [ { "duration": 0.1 } ] }""", "sound.pitch" },
        { """{ "id": "a", "kind": "sound" }""", "layers" },
        { """{ "id": "a", "kind": "sound", "layers": [] }""", "sound.layers" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0 } ] }""", "sound.layers[0].duration" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "start": 299.9, "duration": 1 } ] }""", "sound.layers[0].duration" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1 }, { "from": 0, "duration": 0.1 } ] }""", "sound.layers[1].from" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1, "decay": -800 } ] }""", "sound.layers[0].decay" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1, "volume": 9 } ] }""", "sound.layers[0].volume" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "wave": "Square", "duration": 0.1, "duty": 1 } ] }""", "sound.layers[0].duty" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1, "vibrato": 40 } ] }""", "sound.layers[0].vibrato" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "wave": "Sawtooth", "duration": 0.1 } ] }""", "sound.layers[0].wave" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "lenght": 0.1 } ] }""", "sound.layers[0].lenght" },
        { """{ "id": "a", "kind": "sound", "tail": 6, "layers": [ { "duration": 0.1 } ] }""", "sound.tail" },
        { """{ "id": "a", "kind": "sound", "gain": 0, "layers": [ { "duration": 0.1 } ] }""", "sound.gain" },
        { """{ "id": "a", "kind": "sound", "gain": 1.5, "layers": [ { "duration": 0.1 } ] }""", "sound.gain" },
        { """{ "id": "a", "kind": "music", "tempo": 10, "root": 48, "progression": [0], "bars": 4 }""", "music.tempo" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 100, "progression": [0], "bars": 4 }""", "music.root" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [], "bars": 4 }""", "music.progression" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [0], "bars": 0 }""", "music.bars" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [0], "bars": 1000 }""", "music.bars" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [0], "bars": 4, "key": "C" }""", "music.key" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 20 } ] }""", "sound.layers[0].duration" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1, "to": 1000000 } ] }""", "sound.layers[0].from" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.1, "attack": 3600 } ] }""", "sound.layers[0].attack" },
        { """{ "id": "a", "kind": "sound", "layers": [ { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 }, { "duration": 0.01 } ] }""", "sound.layers" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [0, 100], "bars": 4 }""", "music.progression[1]" },
        { """{ "id": "a", "kind": "music", "tempo": 120, "root": 48, "progression": [0], "bars": 4, "seed": 1e12 }""", "music.seed" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_stops_loading_naming_the_file_the_line_and_the_field(string asset, string field)
    {
        // Throws accepts this exact type only, so any other exception escaping from Make fails the
        // row.
        var ex = Assert.Throws<ContentException>(() => Make(asset));

        Assert.Equal("t.json", ex.File);
        // Make puts the recipe on this line; the number counts from 1.
        Assert.Equal(3, ex.Line);
        Assert.Equal(field, ex.Field);
    }
}
