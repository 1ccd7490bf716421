using Quorrel.Engine.Audio;
using Quorrel.Game.Content;

namespace Quorrel.Game.Scenes;

/// <summary>The game scene's sounds, made once per process: the table's own sounds and the engine's synthesised ones.</summary>
internal sealed class GameSceneSounds
{
    /// <summary>The warning runs as long as the last quarter of a turn may last, one tick a second.</summary>
    private const int WarningSeconds = 15;

    private static readonly Lazy<GameSceneSounds> Shared = new(() => new GameSceneSounds());
    public static GameSceneSounds Instance => Shared.Value;

    private GameSceneSounds()
    {
        BallClick = TableSounds.BallClick();
        PocketDrop = TableSounds.PocketDrop();
        CushionHit = TableSounds.CushionThud();
        Rolling = Synth.Whoosh();
        CueStroke = TableSounds.CueStroke();
        ClockWarning = EverySecond("clockWarning", Synth.Tick(), WarningSeconds);
        TurnStart = Synth.Chime(660f);
        GameStart = Synth.Chime(523f);
        Foul = TableSounds.CushionThud(seed: 9);
        GameOver = Synth.Coins();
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

    /// <summary>A clip that repeats <paramref name="tick"/> at the start of each second.</summary>
    private static AudioClip EverySecond(string name, AudioClip tick, int seconds)
    {
        var rate = tick.SampleRate;
        var samples = new float[rate * seconds];
        for (var s = 0; s < seconds; s++)
            Array.Copy(tick.Samples, 0, samples, s * rate, Math.Min(tick.Samples.Length, rate));
        return new AudioClip(name, rate, samples);
    }
}
