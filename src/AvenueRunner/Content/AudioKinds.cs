using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Content;

/// <summary>
/// Asset kinds for sounds made at load time:
/// <code>
/// { "id": "sndJump", "kind": "sound", "name": "Jump", "tail": 0.02, "gain": 0.8,
///   "layers": [ { "wave": "Square", "from": 300, "to": 900, "duration": 0.2, "volume": 0.5, "decay": 8 } ] }
/// { "id": "musicLoop", "kind": "music", "name": "Street loop", "tempo": 118, "root": 45,
///   "progression": [0, 8, 3, 10], "bars": 16, "seed": 5 }
/// </code>
/// A layer's fields are those of <see cref="SoundRecipes.Layer"/>; the music is a <see cref="SoundRecipes.Music"/> loop.
/// A sound is scaled to a common peak and then by its <c>gain</c> (0 to 1, default 1), so that frequent
/// sounds can be authored softer than rare ones.
/// </summary>
public static class AudioKinds
{
    /// <summary>Longest music loop a recipe may make, so a typo in a duration cannot eat the memory.</summary>
    public const float MaxSeconds = 300f;
    /// <summary>Longest sound: a one-shot effect; the game's last under half a second.</summary>
    public const float MaxSoundSeconds = 10f;
    /// <summary>Most layers of one sound and chords of one progression.</summary>
    public const int MaxLayers = 64, MaxChords = 64;

    public static void Register(ContentRecipes recipes)
    {
        // Samples need nothing but their recipe, so they are made side by side, and kept between launches.
        recipes.RegisterAssetKind("sound", (def, content, _) => MakeSound(def, content), standalone: true, AudioClipCodec.Instance, SoundCost);
        recipes.RegisterAssetKind("music", (def, content, _) => MakeMusic(def, content), standalone: true, AudioClipCodec.Instance, MusicCost);
    }

    // What making a sample costs beside painting a pixel (the unit of ContentKinds.TextureCost): a sound's layers each
    // take a few, and a music loop's sample sums some ten notes.
    private const double SampleCost = 4, MusicSampleCost = 40;

    /// <summary>About what a sound costs to make: its layers' samples.</summary>
    public static double SoundCost(JsonTree def)
    {
        double samples = 0;
        if (def["layers"] is { Kind: JsonTree.NodeKind.Array } layers)
            foreach (var l in layers.Items)
                samples += (l["duration"] is { Kind: JsonTree.NodeKind.Number } d ? Math.Clamp(d.Number, 0, MaxSoundSeconds) : 0.2) * SoundRecipes.SampleRate;
        return samples * SampleCost;
    }

    /// <summary>About what a music loop costs to make: its samples, each the sum of several notes.</summary>
    public static double MusicCost(JsonTree def)
    {
        double bars = def["bars"] is { Kind: JsonTree.NodeKind.Number } b ? Math.Clamp(b.Number, 1, 1000) : 1;
        double tempo = def["tempo"] is { Kind: JsonTree.NodeKind.Number } t ? Math.Clamp(t.Number, 30, 300) : 120;
        return Math.Min(bars * 4 * 60 / tempo, MaxSeconds) * SoundRecipes.SampleRate * MusicSampleCost;
    }

    private static string Name(JsonTree def) => def["name"]?.AsString("name") ?? def["id"]?.Text ?? "sound";

    public static AudioClip MakeSound(JsonTree def, ContentSnapshot content)
    {
        foreach (var (key, value) in def.Members)
            if (key is not ("id" or "kind" or "name" or "layers" or "tail" or "gain"))
                throw value.Error($"sound.{key}", $"a sound has no \"{key}\" (name, layers, tail, gain)");
        var layersNode = ContentValues.Required(def, "layers");
        if (layersNode.Kind == JsonTree.NodeKind.Array && layersNode.Items.Count > MaxLayers)
            throw layersNode.Error("sound.layers", $"holds {layersNode.Items.Count} layers; a sound may have at most {MaxLayers}");
        var layers = (List<SoundRecipes.Layer>)content.Convert(layersNode, typeof(List<SoundRecipes.Layer>), "sound.layers")!;
        if (layers.Count == 0) throw layersNode.Error("sound.layers", "a sound needs at least one layer");
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            string at = $"sound.layers[{i}]";
            if (!(l.duration > 0f) || l.start < 0f || l.start + l.duration > MaxSoundSeconds)
                throw layersNode.Items[i].Error($"{at}.duration", $"start and duration must lie within 0..{MaxSoundSeconds} s, and the duration above 0");
            if (!(l.from <= 20000f && l.to <= 20000f))
                throw layersNode.Items[i].Error($"{at}.from", "frequencies must be at most 20000 Hz");
            if (!(l.attack <= MaxSoundSeconds && l.decay <= 1000f && MathF.Abs(l.vibratoRate) <= 100f))
                throw layersNode.Items[i].Error($"{at}.attack", "the attack must be at most 10 s, the decay at most 1000 and the vibrato rate at most 100 Hz");
            if (!(l.from > 0f) || !(l.to > 0f))
                throw layersNode.Items[i].Error($"{at}.from", "frequencies must be above 0 Hz");
            // A fading envelope only: a negative decay grows without bound and would end as noise or silence.
            if (!(l.decay >= 0f) || !(l.attack >= 0f))
                throw layersNode.Items[i].Error($"{at}.decay", "the attack and the decay must be 0 or more");
            if (!(l.volume >= 0f && l.volume <= 4f))
                throw layersNode.Items[i].Error($"{at}.volume", "the volume must be 0 to 4");
            if (!(l.duty > 0f && l.duty < 1f))
                throw layersNode.Items[i].Error($"{at}.duty", "the duty cycle must lie between 0 and 1");
            if (!(MathF.Abs(l.vibrato) <= 24f))
                throw layersNode.Items[i].Error($"{at}.vibrato", "the vibrato must be at most 24 semitones");
        }
        float tail = def["tail"] is { } t ? ContentValues.Float(t, "sound.tail") : 0.02f;
        if (tail < 0f || tail > 5f) throw def["tail"]!.Error("sound.tail", "the tail must be 0 to 5 s");
        float gain = def["gain"] is { } g ? ContentValues.Float(g, "sound.gain") : 1f;
        if (!(gain > 0f && gain <= 1f)) throw def["gain"]!.Error("sound.gain", "the gain must be above 0 and at most 1");
        var samples = SoundRecipes.Render(layers, tail);
        if (gain != 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return new AudioClip(Name(def), samples, SoundRecipes.SampleRate, 1);
    }

    public static AudioClip MakeMusic(JsonTree def, ContentSnapshot content)
    {
        foreach (var (key, value) in def.Members)
            if (key is not ("id" or "kind" or "name" or "tempo" or "root" or "progression" or "bars" or "seed"))
                throw value.Error($"music.{key}", $"music has no \"{key}\" (name, tempo, root, progression, bars, seed)");
        float tempo = ContentValues.Float(ContentValues.Required(def, "tempo"), "music.tempo");
        if (!(tempo >= 30f && tempo <= 300f)) throw def["tempo"]!.Error("music.tempo", "the tempo must be 30 to 300 beats a minute");
        int root = ContentValues.Int(ContentValues.Required(def, "root"), "music.root");
        if (root is < 12 or > 96) throw def["root"]!.Error("music.root", "the root note must be 12 to 96 (a MIDI note number)");
        var progNode = ContentValues.Required(def, "progression");
        var progression = (int[])content.Convert(progNode, typeof(int[]), "music.progression")!;
        if (progression.Length == 0 || progression.Length > MaxChords)
            throw progNode.Error("music.progression", $"the progression needs 1 to {MaxChords} chords");
        for (int i = 0; i < progression.Length; i++)
            if (progression[i] is < -24 or > 24)
                throw progNode.Items[i].Error($"music.progression[{i}]", "a chord lies at most 24 semitones from the root");
        int bars = ContentValues.Int(ContentValues.Required(def, "bars"), "music.bars");
        float seconds = bars * 4 * 60f / tempo;
        if (bars < 1 || seconds > MaxSeconds) throw def["bars"]!.Error("music.bars", $"the loop must be 1 bar to {MaxSeconds} s long");
        int seed = def["seed"] is { } s ? ContentValues.Int(s, "music.seed") : 1;
        return new AudioClip(Name(def), SoundRecipes.Music(tempo, root, progression, bars, seed), SoundRecipes.SampleRate, 1);
    }
}
