using Quorrel.Engine.Audio;

namespace Quorrel.Game.Scenes;

/// <summary>The game scene's sounds, synthesised once per process.</summary>
internal sealed class GameSceneSounds
{
    private const int Rate = 22050;
    private static readonly Lazy<GameSceneSounds> Shared = new(() => new GameSceneSounds());
    public static GameSceneSounds Instance => Shared.Value;

    private GameSceneSounds()
    {
        BallClick = Make("ballClick", 0.09f, (t, r) => Decay(t, 60) * (0.7f * Sine(t, 2400) + 0.5f * Sine(t, 3900) + 0.2f * Noise(r)));
        PocketDrop = Make("pocketDrop", 0.35f, (t, r) => Decay(t, 12) * (0.8f * Sine(t, 140 - 60 * t) + 0.25f * Noise(r) * Decay(t, 40)));
        CushionHit = Make("cushionHit", 0.16f, (t, r) => Decay(t, 30) * (0.7f * Sine(t, 190) + 0.3f * Noise(r) * Decay(t, 80)));
        Rolling = Make("rolling", 1.2f, (t, r) => 0.35f * Noise(r) * (0.6f + 0.4f * Sine(t, 7)) * MathF.Min(1, (1.2f - t) * 4));
        CueStroke = Make("cueStroke", 0.12f, (t, r) => Decay(t, 45) * (0.6f * Sine(t, 900) + 0.4f * Sine(t, 1500) + 0.4f * Noise(r) * Decay(t, 120)));
        ClockWarning = Make("clockWarning", 15f, (t, _) => 0.4f * Sine(t, 1320) * (t % 1f < 0.08f ? 1 : 0));
        TurnStart = Make("turnStart", 0.35f, (t, _) => Decay(t, 8) * 0.5f * (Sine(t, 660) + (t > 0.12f ? Sine(t, 990) : 0)));
        GameStart = Make("gameStart", 0.6f, (t, _) => Decay(t, 5) * 0.4f * (Sine(t, 523) + (t > 0.15f ? Sine(t, 659) : 0) + (t > 0.3f ? Sine(t, 784) : 0)));
        Foul = Make("foul", 0.45f, (t, _) => Decay(t, 5) * 0.45f * Square(t, 150 - 40 * t));
        GameOver = Make("gameOver", 1.2f, (t, _) => Decay(t, 2.5f) * 0.35f * (Sine(t, 392) + Sine(t, 494) + (t > 0.3f ? Sine(t, 587) : 0) + (t > 0.6f ? Sine(t, 784) : 0)));
    }

    public AudioClip BallClick { get; }
    public AudioClip PocketDrop { get; }
    public AudioClip CushionHit { get; }
    public AudioClip Rolling { get; }
    public AudioClip CueStroke { get; }
    public AudioClip ClockWarning { get; }
    public AudioClip TurnStart { get; }
    public AudioClip GameStart { get; }
    public AudioClip Foul { get; }
    public AudioClip GameOver { get; }

    private static AudioClip Make(string name, float seconds, Func<float, Random, float> wave)
    {
        var samples = new float[(int)(seconds * Rate)];
        var random = new Random(name.Length * 7919);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var fade = MathF.Min(1, (samples.Length - i) / (Rate * 0.005f));
            samples[i] = Math.Clamp(wave(t, random) * fade, -1f, 1f);
        }
        return new AudioClip(name, Rate, samples);
    }

    private static float Sine(float t, float hz) => MathF.Sin(2 * MathF.PI * hz * t);
    private static float Square(float t, float hz) => Sine(t, hz) >= 0 ? 0.6f : -0.6f;
    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);
    private static float Noise(Random r) => (float)(r.NextDouble() * 2 - 1);
}
