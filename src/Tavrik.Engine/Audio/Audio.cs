namespace Tavrik.Engine.Audio;

/// <summary>What plays sound. Without an audio device the silent backend is used and nothing fails.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Decodes a WAV file; returns a handle and the length in seconds, or null when the file is unreadable or damaged.</summary>
    (object Handle, float Length)? Load(string path);
    IVoice Play(object clip, float volume, bool loop);
}

/// <summary>One sounding instance of a clip.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>A log of what was played, for tests and for machines without sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public readonly List<(string Path, float Volume, bool Loop)> Played = new();
    private readonly Func<double> _clock;

    public SilentAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    public (object Handle, float Length)? Load(string path) =>
        // What a real device would refuse is refused here too, so that runs without sound behave alike.
        WavInfo.TryReadLength(path, out var seconds) ? (path, seconds) : null;

    public IVoice Play(object clip, float volume, bool loop)
    {
        var path = (string)clip;
        Played.Add((path, volume, loop));
        WavInfo.TryReadLength(path, out var length);
        return new SilentVoice(_clock, length, loop) { Volume = volume };
    }

    public void Dispose() { }

    private sealed class SilentVoice(Func<double> clock, float length, bool loop) : IVoice
    {
        private readonly double _start = clock();
        private bool _stopped;
        private bool _paused;
        public bool IsPlaying => !_stopped && !_paused && (loop || clock() - _start < length);
        public float Volume { get; set; }
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Stop() => _stopped = true;
    }
}

public static class WavInfo
{
    /// <summary>Reads a PCM WAV header and gives the length in seconds.</summary>
    public static bool TryReadLength(string path, out float seconds)
    {
        seconds = 0;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            // Chunk tags are read as bytes: a damaged file is any bytes at all, not text.
            string Tag() => System.Text.Encoding.Latin1.GetString(r.ReadBytes(4));
            if (Tag() != "RIFF") return false;
            r.ReadInt32();
            if (Tag() != "WAVE") return false;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = Tag();
                var size = r.ReadInt32();
                if (size < 0) return false;
                if (id == "fmt ")
                {
                    if (size < 16) return false;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    r.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    // A clip cut short (a partly copied file) is refused, as the device would refuse it.
                    if (byteRate <= 0 || r.BaseStream.Position + size > r.BaseStream.Length) return false;
                    seconds = (float)size / byteRate;
                    return true;
                }
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}

/// <summary>The engine's sound: loads clips through the backend and keeps the voices of every channel.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Platform.Log _log;
    public IAudioBackend Backend { get; private set; }

    internal AudioSystem(IAudioBackend backend, Platform.Log log)
    {
        Backend = backend;
        _log = log;
    }

    internal AudioClip? Load(string name, string path)
    {
        try
        {
            var loaded = Backend.Load(path);
            if (loaded is null) { _log.Error($"not a playable WAV clip: {path}; it is skipped"); return null; }
            return new AudioClip(name, loaded.Value.Length, loaded.Value.Handle);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One clip that will not load is skipped; the others still play.
            _log.Error($"audio clip {path} could not be loaded ({e.Message}); it is skipped");
            return null;
        }
    }

    internal IVoice? Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Handle is null) return null;
        try { return Backend.Play(clip.Handle, volume, loop); }
        catch (Exception e)
        {
            // A device that vanished mid-game: carry on silently from here.
            _log.Error($"audio playback failed, continuing silently: {e.Message}");
            Backend = new SilentAudioBackend();
            return null;
        }
    }

    internal void Step() { }

    /// <summary>Swaps the backend before any clip is loaded (the window host does, once its device is up).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend.Dispose();
        Backend = backend;
    }

    public void Dispose() => Backend.Dispose();
}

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
