namespace Quorrel.Engine.Audio;

/// <summary>Plays a clip at a volume; scripts ask whether it is still playing.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) World.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    /// <summary>Starts the clip from the beginning, stopping what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = World.Audio.Play(Clip, _volume, Loop);
    }

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => World.Audio.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false);

    public void Stop()
    {
        if (_voice == 0) return;
        World.Audio.Stop(_voice);
        _voice = 0;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy() => Stop();
}
