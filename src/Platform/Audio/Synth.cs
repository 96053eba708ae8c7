namespace AvenueRunner.Platform.Audio;

/// <summary>
/// Small sound synthesis for clips made in code: tones, sweeps, noise, an attack-decay-sustain-release
/// envelope, mixing and joining. Everything is mono at <see cref="SampleRate"/>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Square, Triangle, Saw }

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    public static float[] Tone(float frequency, float seconds, Wave wave = Wave.Sine, float volume = 1f) =>
        Sweep(frequency, frequency, seconds, wave, volume);

    /// <summary>A tone gliding from one frequency to another.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, float volume = 1f)
    {
        var s = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = s.Length > 1 ? (float)i / (s.Length - 1) : 0f;
            double f = fromHz + (toHz - fromHz) * t;
            s[i] = Shape(wave, phase) * volume;
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>White noise, the same for the same seed.</summary>
    public static float[] Noise(float seconds, float volume = 1f, int seed = 1)
    {
        var s = new float[Frames(seconds)];
        uint state = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            s[i] = ((state & 0xFFFF) / 32767.5f - 1f) * volume;
        }
        return s;
    }

    /// <summary>Shapes the samples in place: rise over <paramref name="attack"/>, fall to <paramref name="sustain"/>
    /// over <paramref name="decay"/>, hold, and fade to silence over the last <paramref name="release"/> seconds.</summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release)
    {
        int n = samples.Length;
        int a = Frames(attack), d = Frames(decay), r = Math.Min(Frames(release), n);
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / a;
            else if (i < a + d) g = 1f - (1f - sustain) * (i - a) / d;
            else g = sustain;
            int fromEnd = n - i;
            if (fromEnd <= r) g *= (float)fromEnd / r;
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>The sum of the inputs (as long as the longest), clipped to −1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>The inputs one after another.</summary>
    public static float[] Join(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate, 1);

    private static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    private static float Shape(Wave wave, double phase) => wave switch
    {
        Wave.Square => phase < 0.5 ? 1f : -1f,
        Wave.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
        Wave.Saw => (float)(phase * 2 - 1),
        _ => MathF.Sin((float)(phase * Math.Tau)),
    };
}
