namespace AvenueRunner.Game.Tests.Content;

/// <summary>Rough ear-like measures of a mono clip: where its energy sits in pitch and time.</summary>
public static class SoundMeasure
{
    private const float StepHz = 10f;
    private const float TopHz = 8000f;

    /// <summary>Power at each <see cref="StepHz"/> from 20 Hz up (Goertzel over a Hann-windowed stretch).</summary>
    public static (float[] Hz, double[] Power) Spectrum(float[] s, int rate, float fromSeconds, float toSeconds)
    {
        int a = Math.Clamp((int)(fromSeconds * rate), 0, s.Length);
        int b = Math.Clamp((int)(toSeconds * rate), a, s.Length);
        int n = b - a;
        int bins = (int)((Math.Min(TopHz, rate / 2f) - 20f) / StepHz);
        var hz = new float[bins];
        var power = new double[bins];
        var w = new double[n];
        for (int i = 0; i < n; i++) w[i] = s[a + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, n - 1)));
        for (int k = 0; k < bins; k++)
        {
            hz[k] = 20f + k * StepHz;
            double c = 2 * Math.Cos(2 * Math.PI * hz[k] / rate), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++)
            {
                double s0 = w[i] + c * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            power[k] = s1 * s1 + s2 * s2 - c * s1 * s2;
        }
        return (hz, power);
    }

    /// <summary>The strongest pitch in the stretch.</summary>
    public static float Dominant(float[] s, int rate, float from, float to)
    {
        var (hz, p) = Spectrum(s, rate, from, to);
        int best = 0;
        for (int k = 1; k < p.Length; k++) if (p[k] > p[best]) best = k;
        return hz[best];
    }

    /// <summary>The share of the stretch's energy below <paramref name="hz"/>.</summary>
    public static double ShareBelow(float[] s, int rate, float hz, float from = 0f, float to = float.MaxValue)
    {
        var (f, p) = Spectrum(s, rate, from, Math.Min(to, s.Length / (float)rate));
        double below = 0, all = 0;
        for (int k = 0; k < p.Length; k++)
        {
            all += p[k];
            if (f[k] < hz) below += p[k];
        }
        return all > 0 ? below / all : 0;
    }

    /// <summary>Spectral flatness (geometric over arithmetic mean of the power): near 0 for a tone, higher for noise.</summary>
    public static double Flatness(float[] s, int rate, float from, float to)
    {
        var (_, p) = Spectrum(s, rate, from, to);
        double logSum = 0, sum = 0;
        foreach (var v in p)
        {
            logSum += Math.Log(v + 1e-12);
            sum += v;
        }
        return Math.Exp(logSum / p.Length) / (sum / p.Length + 1e-12);
    }

    /// <summary>Seconds until the sound falls below <paramref name="fraction"/> of its peak for good.</summary>
    public static float AudibleSeconds(float[] s, int rate, float fraction = 0.1f)
    {
        float peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        for (int i = s.Length - 1; i >= 0; i--)
            if (Math.Abs(s[i]) > peak * fraction) return (i + 1) / (float)rate;
        return 0f;
    }

    /// <summary>When the sound is loudest (over 10 ms windows).</summary>
    public static float LoudestAt(float[] s, int rate)
    {
        int win = rate / 100;
        double best = -1;
        int at = 0;
        for (int a = 0; a + win <= s.Length; a += win)
        {
            double e = 0;
            for (int i = a; i < a + win; i++) e += s[i] * s[i];
            if (e > best) { best = e; at = a; }
        }
        return at / (float)rate;
    }

    /// <summary>Root mean square of a stretch.</summary>
    public static double Rms(float[] s, int a, int b)
    {
        double e = 0;
        for (int i = a; i < b; i++) e += s[i] * s[i];
        return b > a ? Math.Sqrt(e / (b - a)) : 0;
    }
}
