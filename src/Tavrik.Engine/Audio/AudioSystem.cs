namespace Tavrik.Engine.Audio;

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
