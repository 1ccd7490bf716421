namespace Quorrel.Engine.Audio;

/// <summary>The sound device as the engine uses it. Voices are numbers handed out by <see cref="Play"/>.</summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame with the unscaled clock.</summary>
    void Update(double unscaledTime);
}

/// <summary>
/// Output without a device (headless, or no sound card): nothing is heard, but voices play for the length
/// of their clip on the engine's unscaled clock, so scripts that ask "is it playing" behave the same.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (double EndsAt, bool Loop)> _voices = new();
    private double _now;
    private int _next = 1;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _next++;
        _voices[id] = (_now + clip.Length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || v.EndsAt > _now);
    public void SetVolume(int voice, float volume) { }

    public void Update(double unscaledTime)
    {
        _now = unscaledTime;
        foreach (var (id, v) in _voices.ToArray())
            if (!v.Loop && v.EndsAt <= _now) _voices.Remove(id);
    }

    /// <summary>Number of voices sounding now (tests read it).</summary>
    public int ActiveVoices => _voices.Count;
}
