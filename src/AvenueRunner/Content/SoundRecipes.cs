using System.Runtime.CompilerServices;

namespace AvenueRunner.Content;

/// <summary>
/// Small sample synthesis for the game's sounds and music: oscillators with pitch sweeps,
/// noise, envelopes, and a pattern sequencer for the music loop. Mono floats in -1..1.
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    /// <summary>One voice: a wave from one pitch to another with an attack-decay envelope.</summary>
    public sealed class Layer
    {
        public Wave wave = Wave.Sine;
        public float from = 440f;
        public float to = 440f;
        public float start;
        public float duration = 0.2f;
        public float volume = 0.5f;
        public float attack = 0.005f;
        /// <summary>How fast the sound dies away after the attack: 0 holds, larger fades sooner.</summary>
        public float decay = 6f;
        /// <summary>Duty cycle for square waves.</summary>
        public float duty = 0.5f;
        /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
        public float vibrato;
        public float vibratoRate = 6f;
    }

    public static float[] Render(IReadOnlyList<Layer> layers, float tail = 0.02f)
    {
        float total = 0f;
        foreach (var l in layers) total = MathF.Max(total, l.start + l.duration);
        var buffer = new float[(int)((total + tail) * SampleRate) + 1];
        var rng = new Random(12345);
        foreach (var l in layers) Mix(buffer, l, rng);
        Normalise(buffer, 0.9f);
        return buffer;
    }

    private static void Mix(float[] buffer, Layer l, Random rng) => Mix(buffer, l, rng, 0, 0, buffer.Length);

    /// <summary>Adds the layer to the samples from <paramref name="lo"/> up to <paramref name="hi"/> only; its pitch and
    /// noise run from its start all the same, so that the samples come out as when the whole layer is mixed. Noise
    /// draws from <paramref name="rng"/>, or when that is null from a generator seeded with <paramref name="seed"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(float[] buffer, Layer l, Random? rng, int seed, int lo, int hi)
    {
        int start = (int)(l.start * SampleRate);
        int n = (int)(l.duration * SampleRate);
        int end = Math.Min(Math.Min(n, buffer.Length - start), hi - start);
        if (start + n <= lo || end <= 0) return;
        // A steady pitch: to / from is 1 and so is any power of it.
        bool sweep = l.from != l.to, noise = l.wave == Wave.Noise;
        if (noise) rng ??= new Random(seed);
        double phase = 0;
        float noiseHold = 0f;
        for (int i = 0; i < end; i++)
        {
            float t = i / (float)SampleRate;
            float freq = l.from;
            if (sweep)
            {
                float k = n <= 1 ? 0f : i / (float)(n - 1);
                freq = l.from * MathF.Pow(l.to / l.from, k);
            }
            if (l.vibrato != 0f) freq *= MathF.Pow(2f, l.vibrato * MathF.Sin(2 * MathF.PI * l.vibratoRate * t) / 12f);
            phase += freq / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            if (start + i < lo)
            {
                // Before this stretch: only the noise moves on.
                if (noise) NextNoise(rng!, ref noiseHold, p);
                continue;
            }
            float s = l.wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Square => p < l.duty ? 1f : -1f,
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Saw => 2f * p - 1f,
                _ => NextNoise(rng!, ref noiseHold, p),
            };
            float env = t < l.attack ? t / MathF.Max(l.attack, 1e-4f) : MathF.Exp(-l.decay * (t - l.attack));
            // A short fade at the very end avoids clicks.
            float endFade = MathF.Min(1f, (n - i) / (0.004f * SampleRate));
            buffer[start + i] += s * env * endFade * l.volume;
        }
    }

    private static float NextNoise(Random rng, ref float hold, float phase)
    {
        // Pitch steers noise colour: a new random value per oscillator cycle.
        if (phase < 0.5f) hold = (float)(rng.NextDouble() * 2 - 1);
        return hold;
    }

    public static void Normalise(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    public static float NoteFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A looping tune: a chord progression played as bass, pads and an arpeggio over a drum pattern.
    /// <paramref name="progression"/> holds chord roots as semitones above <paramref name="rootMidi"/>;
    /// each chord lasts one bar of four beats. The loop is the progression repeated to fill
    /// <paramref name="bars"/> bars, with a melody drawn from the chords by <paramref name="seed"/>.
    /// </summary>
    public static float[] Music(float tempo, int rootMidi, int[] progression, int bars, int seed)
    {
        float beat = 60f / tempo;
        float barLength = 4 * beat;
        int total = (int)(bars * barLength * SampleRate);
        var notes = new List<(Layer Layer, int Seed)>(1024);
        var melodyRng = new Random(seed * 31 + 7);
        int[] minorish = { 0, 3, 7, 10 };
        int[] majorish = { 0, 4, 7, 11 };
        for (int bar = 0; bar < bars; bar++)
        {
            int root = rootMidi + progression[bar % progression.Length];
            var chord = (progression[bar % progression.Length] % 12) is 9 or 4 or 2 ? minorish : majorish;
            float t0 = bar * barLength;
            // Bass: root on every beat, octave jump on the off-beats.
            for (int b = 0; b < 8; b++)
            {
                int note = root - 12 + (b % 2 == 1 ? 12 : 0);
                AddNote(notes, Wave.Triangle, NoteFrequency(note), t0 + b * beat / 2, beat / 2 * 0.9f, 0.32f, 5f);
            }
            // Pad: the chord held for the bar.
            foreach (int iv in chord)
                AddNote(notes, Wave.Saw, NoteFrequency(root + iv), t0, barLength * 0.98f, 0.035f, 0.6f, attack: 0.08f);
            // Arpeggio in sixteenths.
            for (int s = 0; s < 16; s++)
            {
                int note = root + 12 + chord[(s + bar) % chord.Length] + (s % 8 >= 4 ? 12 : 0);
                AddNote(notes, Wave.Square, NoteFrequency(note), t0 + s * beat / 4, beat / 4 * 0.7f, 0.05f, 14f, duty: 0.25f);
            }
            // Melody: a few longer notes from the chord, every other bar a little run.
            int steps = bar % 2 == 0 ? 4 : 8;
            for (int m = 0; m < steps; m++)
            {
                if (melodyRng.NextDouble() < 0.2) continue;
                int note = root + 24 + chord[melodyRng.Next(chord.Length)];
                float len = barLength / steps;
                AddNote(notes, Wave.Triangle, NoteFrequency(note), t0 + m * len, len * 0.85f, 0.14f, 2.5f, vibrato: 0.15f);
            }
            // Drums: kick on 1 and 3, snare on 2 and 4, hats on the eighths.
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                if (b % 2 == 0) AddKick(notes, tb);
                else AddNoiseHit(notes, tb, 0.12f, 0.22f, 18f, 1800f);
                AddNoiseHit(notes, tb + beat / 2, 0.03f, 0.07f, 60f, 9000f);
                AddNoiseHit(notes, tb, 0.03f, 0.05f, 60f, 9000f);
            }
        }
        // In parts side by side: each adds every note, in order, to its own stretch of samples, so each sample sums
        // the same notes in the same order as one pass over the whole loop would.
        var buffer = new float[total];
        int parts = Math.Clamp(Environment.ProcessorCount, 1, 8), stretch = (total + parts - 1) / parts;
        Parallel.For(0, parts, part =>
        {
            int lo = part * stretch, hi = Math.Min(total, lo + stretch);
            foreach (var (layer, seed) in notes) Mix(buffer, layer, null, seed, lo, hi);
        });
        Normalise(buffer, 0.8f);
        return buffer;
    }

    private static void AddNote(List<(Layer, int)> notes, Wave wave, float freq, float start, float duration, float volume, float decay,
        float attack = 0.005f, float duty = 0.5f, float vibrato = 0f)
    {
        notes.Add((new Layer { wave = wave, from = freq, to = freq, start = start, duration = duration, volume = volume,
            decay = decay, attack = attack, duty = duty, vibrato = vibrato }, 1));
    }

    private static void AddKick(List<(Layer, int)> notes, float start)
    {
        notes.Add((new Layer { wave = Wave.Sine, from = 150f, to = 45f, start = start, duration = 0.18f, volume = 0.55f, decay = 16f }, 2));
    }

    private static void AddNoiseHit(List<(Layer, int)> notes, float start, float duration, float volume, float decay, float colour)
    {
        notes.Add((new Layer { wave = Wave.Noise, from = colour, to = colour, start = start, duration = duration, volume = volume, decay = decay }, 3));
    }
}
