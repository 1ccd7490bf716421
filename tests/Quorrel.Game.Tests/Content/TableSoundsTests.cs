/*
 * Checks the synthesised table sounds from their raw samples: name, length, loudness, a quiet end
 * and the same result for the same seed. One table of clips feeds both theories, so a sound added
 * there gets all of these checks.
 */
using Quorrel.Engine.Audio;
using Quorrel.Game.Content;

namespace Quorrel.Game.Tests.Content;

public class TableSoundsTests
{
    /// <summary>
    /// Rows hold a function instead of a finished clip, so a test can make the same sound twice and
    /// compare. The two numbers are the shortest and longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, double, double> Clips => new()
    {
        { "click", () => TableSounds.BallClick(), 0.05, 0.1 },
        { "thud", () => TableSounds.CushionThud(), 0.15, 0.3 },
        { "pocket", () => TableSounds.PocketDrop(), 0.4, 0.6 },
        { "cue", () => TableSounds.CueStroke(), 0.05, 0.15 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_short_mono_audio_at_the_normalised_peak_without_clipping(string name, Func<AudioClip> make, double minSeconds, double maxSeconds)
    {
        var clip = make();

        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        // The loudest sample, of either sign, must sit at Synth.Peak to three decimals.
        Assert.Equal(Synth.Peak, clip.Samples.Max(Math.Abs), 3);
        // Not silent: a real share of the clip carries sound, not just one spike.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
        // It ends quietly, so cutting it off does not click.
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_the_same_every_time_it_is_made(string name, Func<AudioClip> make, double minSeconds, double maxSeconds)
    {
        // The shared rows pass four values, so the unneeded ones are taken and discarded here.
        _ = (name, minSeconds, maxSeconds);
        // Equal compares the samples one by one, so a single differing value fails.
        Assert.Equal(make().Samples, make().Samples);
    }

    [Fact]
    public void Seed_changes_the_noise()
    {
        Assert.NotEqual(TableSounds.BallClick(1).Samples, TableSounds.BallClick(2).Samples);
        Assert.NotEqual(TableSounds.PocketDrop(1).Samples, TableSounds.PocketDrop(9).Samples);
    }
}
