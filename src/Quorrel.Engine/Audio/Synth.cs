namespace Quorrel.Engine.Audio;

/// <summary>
/// Makes sound effects from code: 44.1 kHz mono clips, each normalised to the same peak below full scale. Noise
/// comes from a seeded generator, so a clip made twice with the same seed is identical. The building blocks
/// (<see cref="Buffer"/>, <see cref="Partial"/>, <see cref="Finish"/>, <see cref="SeededNoise"/>,
/// <see cref="OnePoleFilter"/>) are public so a game makes its own clips the same way.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level every clip is normalised to (headroom for voices that overlap).</summary>
    public const float Peak = 0.89f;

    /// <summary>A clock tick: a tiny woody click.</summary>
    public static AudioClip Tick(int seed = 3)
    {
        var s = Buffer(0.03);
        var noise = new SeededNoise(seed);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = Partial(t, 1950, 1f, 0.004) + Partial(t, 3300, 0.4f, 0.002) + 0.3f * noise.Next() * (float)Math.Exp(-t / 0.0008);
        }
        return Finish("tick", s);
    }

    /// <summary>A bell-like chime: inharmonic partials, the higher ones dying sooner.</summary>
    public static AudioClip Chime(float frequency = 880f)
    {
        var s = Buffer(1.3);
        (double Ratio, float Amp, double Decay)[] partials = [(1, 1f, 0.55), (2.0, 0.55f, 0.35), (2.76, 0.4f, 0.25), (4.07, 0.25f, 0.16), (5.4, 0.15f, 0.1)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var attack = (float)Math.Min(1.0, t / 0.004);
            var v = 0f;
            foreach (var (ratio, amp, decay) in partials) v += Partial(t, frequency * ratio, amp, decay);
            s[i] = attack * v;
        }
        return Finish("chime", s);
    }

    /// <summary>Coins: a handful of metallic pings scattered over half a second.</summary>
    public static AudioClip Coins(int seed = 6)
    {
        var s = Buffer(0.65);
        var noise = new SeededNoise(seed);
        for (var k = 0; k < 7; k++)
        {
            var at = 0.015 + k * 0.06 + 0.03 * Math.Abs(noise.Next());
            var f = 3200 + 2200 * Math.Abs(noise.Next());
            var level = 1f - k * 0.09f;
            for (var i = (int)(at * SampleRate); i < s.Length; i++)
            {
                var t = (i - at * SampleRate) / SampleRate;
                s[i] += level * (Partial(t, f, 1f, 0.09) + Partial(t, f * 1.49, 0.5f, 0.06) + Partial(t, f * 2.13, 0.3f, 0.04));
            }
        }
        return Finish("coins", s);
    }

    /// <summary>A soft whoosh: filtered noise swelling and fading, its colour sweeping upwards.</summary>
    public static AudioClip Whoosh(int seed = 7)
    {
        var s = Buffer(0.45);
        var noise = new SeededNoise(seed);
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (double)s.Length;
            var cutoff = (float)(0.02 + 0.12 * u);
            var n = noise.Next();
            low += cutoff * (n - low);
            band += cutoff * 0.5f * (low - band);
            s[i] = (low - band) * (float)Math.Sin(Math.PI * u);
        }
        return Finish("whoosh", s);
    }

    /// <summary>A silent clip buffer of the given length.</summary>
    public static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Time in seconds of sample <paramref name="i"/>.</summary>
    public static double Time(int i) => i / (double)SampleRate;

    /// <summary>A sine partial at time <paramref name="t"/>, decaying exponentially from <paramref name="amplitude"/>.</summary>
    public static float Partial(double t, double frequency, float amplitude, double decaySeconds) =>
        (float)(amplitude * Math.Sin(2 * Math.PI * frequency * t) * Math.Exp(-t / decaySeconds));

    /// <summary>Scales the clip to <see cref="Peak"/> and fades its last milliseconds to avoid a click.</summary>
    public static AudioClip Finish(string name, float[] s)
    {
        var fade = Math.Min(s.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0)
        {
            var scale = Peak / peak;
            for (var i = 0; i < s.Length; i++) s[i] *= scale;
        }
        return new AudioClip(name, SampleRate, s);
    }
}
