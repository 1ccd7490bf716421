/*
 * Checks the generated sounds by their samples alone, without playing them. Both theories draw on
 * Clips, so a sound added there is tested for length, level and repeatability together.
 */
using Quorrel.Engine.Audio;

namespace Quorrel.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Each row holds the expected clip name, a function that makes the clip, and the shortest and
    /// longest length in seconds. A function is stored instead of a clip so that a test can make
    /// the same sound twice.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, double, double> Clips => new()
    {
        { "tick", () => Synth.Tick(), 0.02, 0.05 },
        { "chime", () => Synth.Chime(), 1.0, 1.5 },
        { "coins", () => Synth.Coins(), 0.5, 0.8 },
        { "whoosh", () => Synth.Whoosh(), 0.3, 0.6 },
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
        // A theory method must accept all the columns of Clips; the discard uses up those this
        // test does not need.
        _ = (name, minSeconds, maxSeconds);
        // Compares two separately made clips sample by sample, so noise that was not seeded would
        // fail here.
        Assert.Equal(make().Samples, make().Samples);
    }

    [Fact]
    public void Seed_changes_the_noise()
    {
        Assert.NotEqual(Synth.Tick(1).Samples, Synth.Tick(2).Samples);
        Assert.NotEqual(Synth.Whoosh(1).Samples, Synth.Whoosh(9).Samples);
    }
}
