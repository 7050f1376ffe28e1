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
