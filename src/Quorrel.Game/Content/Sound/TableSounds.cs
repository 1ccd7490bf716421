using Quorrel.Engine.Audio;
using static Quorrel.Engine.Audio.Synth;

namespace Quorrel.Game.Content;

/// <summary>
/// The sounds of play on the table, made from code with the engine's synthesiser building blocks: ball against
/// ball, ball against cushion, a ball dropping into a pocket, the cue striking the ball. Each is seeded, so the
/// same seed makes the same clip.
/// </summary>
public static class TableSounds
{
    /// <summary>Ball against ball: a short, bright transient.</summary>
    public static AudioClip BallClick(int seed = 1)
    {
        var s = Buffer(0.07);
        var noise = new SeededNoise(seed);
        var hp = new OnePoleFilter(0.35f);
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
    public static AudioClip CushionThud(int seed = 2)
    {
        var s = Buffer(0.2);
        var noise = new SeededNoise(seed);
        var lp = new OnePoleFilter(0.05f);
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

    /// <summary>A ball dropping into a pocket: a rattle against the jaws, then a thunk in the net.</summary>
    public static AudioClip PocketDrop(int seed = 4)
    {
        var s = Buffer(0.5);
        var noise = new SeededNoise(seed);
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
        var noise = new SeededNoise(seed);
        var lp = new OnePoleFilter(0.2f);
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

    /// <summary>One knock of the rattle: a decaying partial with a burst of noise on its attack.</summary>
    private static void AddHit(float[] s, double at, double frequency, float level, double decay, SeededNoise noise)
    {
        var start = (int)(at * SampleRate);
        var end = Math.Min(s.Length, start + (int)(decay * 8 * SampleRate));
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (double)SampleRate;
            s[i] += level * (Partial(t, frequency, 1f, decay) + 0.5f * noise.Next() * (float)Math.Exp(-t / (decay * 0.3)));
        }
    }
}
