namespace Tavrik.Engine.Audio;

/// <summary>
/// A playback channel on a scene object: <see cref="Play"/> plays the current clip (one at a time,
/// looping if asked), <see cref="PlayOneShot"/> fires a clip that overlaps whatever else sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<IVoice> _oneShots = new();
    private IVoice? _main;
    private float _volume = 1f;
    private bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_main is not null) _main.Volume = Effective;
            foreach (var v in _oneShots) v.Volume = Effective;
        }
    }

    private float Effective => Mute ? 0 : _volume;

    public bool IsPlaying => _main is { IsPlaying: true };
    public bool IsPaused => _paused;
    public int SoundingOneShots { get { _oneShots.RemoveAll(static v => !v.IsPlaying); return _oneShots.Count; } }

    /// <summary>Plays <see cref="Clip"/> from its start; what this channel played before stops.</summary>
    public void Play()
    {
        _main?.Stop();
        _main = null;
        _paused = false;
        if (Clip is null || !IsActiveAndEnabled) return;
        _main = Runtime.Audio.Play(Clip, Effective, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _oneShots.RemoveAll(static v => !v.IsPlaying);
        var voice = Runtime.Audio.Play(clip, Effective * volumeScale, false);
        if (voice is not null) _oneShots.Add(voice);
    }

    public void Pause()
    {
        _paused = true;
        _main?.Pause();
        foreach (var v in _oneShots) v.Pause();
    }

    public void UnPause()
    {
        _paused = false;
        _main?.Resume();
        foreach (var v in _oneShots) v.Resume();
    }

    public void Stop()
    {
        _main?.Stop();
        _main = null;
        _paused = false;
    }

    protected internal override void OnDisable()
    {
        Stop();
        foreach (var v in _oneShots) v.Stop();
        _oneShots.Clear();
    }
}
