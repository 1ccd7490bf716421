namespace Quorrel.Engine.Audio;

/// <summary>
/// Makes the game's sound effects from code: 44.1 kHz mono clips, each normalised to the same peak below
/// full scale. Noise comes from a seeded generator, so a clip made twice with the same seed is identical.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level every clip is normalised to (headroom for voices that overlap).</summary>
    public const float Peak = 0.89f;

    /// <summary>Ball against ball: a short, bright transient.</summary>
    public static AudioClip Click(int seed = 1)
    {
        var s = Buffer(0.07);
        var noise = new Noise(seed);
        var hp = new OnePole(0.35f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var ring = Partial(t, 2870, 1.0f, 0.006) + Partial(t, 4150, 0.6f, 0.004) + Partial(t, 6420, 0.35f, 0.003);
            var n = noise.Next();
            var crack = (n - hp.Low(n)) * (float)Math.Exp(-t / 0.0015);
            s[i] = ring + 1.4f * crack;
        }
        return Finish("click", s);
    }

    /// <summary>Ball against cushion: a low, damped body with a soft slap.</summary>
    public static AudioClip Thud(int seed = 2)
    {
        var s = Buffer(0.2);
        var noise = new Noise(seed);
        var lp = new OnePole(0.05f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var frequency = 80 + 70 * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * frequency / SampleRate;
            var body = (float)(Math.Sin(phase) * Math.Exp(-t / 0.045));
            var slap = lp.Low(noise.Next()) * (float)Math.Exp(-t / 0.012);
            s[i] = body + 2.5f * slap;
        }
        return Finish("thud", s);
    }

    /// <summary>A clock tick: a tiny woody click.</summary>
    public static AudioClip Tick(int seed = 3)
    {
        var s = Buffer(0.03);
        var noise = new Noise(seed);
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

    /// <summary>A ball dropping into a pocket: a rattle against the jaws, then a thunk in the net.</summary>
    public static AudioClip PocketDrop(int seed = 4)
    {
        var s = Buffer(0.5);
        var noise = new Noise(seed);
        var at = 0.0;
        var gap = 0.05;
        var level = 1f;
        for (var hit = 0; hit < 9; hit++)
        {
            AddHit(s, at, 2200 + 900 * noise.Next(), level, 0.005, noise);
            at += gap * (0.7 + 0.3 * Math.Abs(noise.Next()));
            gap = Math.Max(0.012, gap * 0.8);
            level *= 0.72f;
        }
        var start = (int)(0.27 * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = (i - start) / (double)SampleRate;
            s[i] += (float)(1.3 * Math.Sin(2 * Math.PI * (65 + 40 * Math.Exp(-t / 0.02)) * t) * Math.Exp(-t / 0.06));
        }
        return Finish("pocket", s);
    }

    /// <summary>The cue's tip striking the ball: a sharp, short knock.</summary>
    public static AudioClip CueStroke(int seed = 5)
    {
        var s = Buffer(0.1);
        var noise = new Noise(seed);
        var lp = new OnePole(0.2f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += 2 * Math.PI * (320 + 380 * Math.Exp(-t / 0.006)) / SampleRate;
            var knock = (float)(Math.Sin(phase) * Math.Exp(-t / 0.014));
            var tap = lp.Low(noise.Next()) * (float)Math.Exp(-t / 0.004);
            s[i] = knock + 1.8f * tap;
        }
        return Finish("cue", s);
    }

    /// <summary>Coins: a handful of metallic pings scattered over half a second.</summary>
    public static AudioClip Coins(int seed = 6)
    {
        var s = Buffer(0.65);
        var noise = new Noise(seed);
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
        var noise = new Noise(seed);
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

    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    private static double Time(int i) => i / (double)SampleRate;

    private static float Partial(double t, double frequency, float amplitude, double decaySeconds) =>
        (float)(amplitude * Math.Sin(2 * Math.PI * frequency * t) * Math.Exp(-t / decaySeconds));

    private static void AddHit(float[] s, double at, double frequency, float level, double decay, Noise noise)
    {
        var start = (int)(at * SampleRate);
        var end = Math.Min(s.Length, start + (int)(decay * 8 * SampleRate));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (double)SampleRate;
            s[i] += level * (Partial(t, frequency, 1f, decay) + 0.5f * noise.Next() * (float)Math.Exp(-t / (decay * 0.3)));
        }
    }

    /// <summary>Scales the clip to <see cref="Peak"/> and fades its last milliseconds to avoid a click.</summary>
    private static AudioClip Finish(string name, float[] s)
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

    /// <summary>White noise in −1..1 from a seeded xorshift generator.</summary>
    private sealed class Noise(int seed)
    {
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A one-pole low-pass filter; its complement is a high-pass.</summary>
    private sealed class OnePole(float coefficient)
    {
        private float _y;

        public float Low(float x) => _y += coefficient * (x - _y);
    }
}
