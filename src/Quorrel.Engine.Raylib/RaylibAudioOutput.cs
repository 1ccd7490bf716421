using Quorrel.Engine.Audio;
using Quorrel.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorrel.Engine.Raylib;

/// <summary>
/// Plays clips on the sound device through Raylib. Each clip is turned into a sound once; every voice is an
/// alias of it, so the same clip can sound several times at once. Looping voices start again when they end.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
    private int _next = 1;

    private RaylibAudioOutput() { }

    /// <summary>
    /// Opens the sound device; without one (no sound card, a display server with no audio) the game runs
    /// silent, which is logged as one line and is not an error.
    /// </summary>
    public static IAudioOutput Open(DiagnosticLog log)
    {
        using (new QuietNativeErrors()) Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady()) return new RaylibAudioOutput();
        log.Info("No audio device: sound is off.");
        return new SilentAudioOutput();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        var alias = Rl.LoadSoundAlias(SoundOf(clip));
        Rl.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(alias);
        var id = _next++;
        _voices[id] = (alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Rl.StopSound(v.Alias);
        Rl.UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || Rl.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Rl.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Update(double unscaledTime)
    {
        List<int>? finished = null;
        foreach (var (id, v) in _voices)
        {
            if (Rl.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Rl.PlaySound(v.Alias);
            else (finished ??= new List<int>()).Add(id);
        }
        if (finished is null) return;
        foreach (var id in finished) Stop(id);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // The sound keeps its own converted copy of the samples.
            sound = Rl.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var sound in _sounds.Values) Rl.UnloadSound(sound);
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }
}
