using Microsoft.Xna.Framework.Audio;

namespace Tavrik.Engine.Audio;

/// <summary>Plays WAV clips through MonoGame (OpenAL). Construct it only after the game has started.</summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly List<SoundEffect> _loaded = new();

    public (object Handle, float Length)? Load(string path)
    {
        SoundEffect effect;
        try
        {
            using var s = File.OpenRead(path);
            effect = SoundEffect.FromStream(s);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or NotSupportedException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            return null; // a damaged file: that clip is skipped, the device is fine
        }
        _loaded.Add(effect);
        return (effect, (float)effect.Duration.TotalSeconds);
    }

    public IVoice Play(object clip, float volume, bool loop)
    {
        var instance = ((SoundEffect)clip).CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Mathf.Clamp01(volume);
        instance.Play();
        return new Voice(instance);
    }

    public void Dispose()
    {
        foreach (var e in _loaded) e.Dispose();
        _loaded.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;
        public float Volume
        {
            get => instance.IsDisposed ? 0 : instance.Volume;
            set { if (!instance.IsDisposed) instance.Volume = Mathf.Clamp01(value); }
        }
        public void Pause() { if (!instance.IsDisposed && instance.State == SoundState.Playing) instance.Pause(); }
        public void Resume() { if (!instance.IsDisposed && instance.State == SoundState.Paused) instance.Resume(); }
        public void Stop() { if (!instance.IsDisposed) { instance.Stop(); instance.Dispose(); } }
    }

    /// <summary>True when an audio device answers; without one the game runs silently.</summary>
    public static bool TryCreate(Platform.Log log, out IAudioBackend backend)
    {
        try
        {
            // Making a tiny sound initialises OpenAL and throws when there is no device. What the
            // sound libraries print about missing cards on the way goes to the log file, not the terminal.
            NativeChatter.Into(log, "sound library", () =>
            {
                using (var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono)) { }
                return true;
            });
            SoundEffect.MasterVolume = 1f;
            backend = new MonoGameAudioBackend();
            return true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException or NoMicrophoneConnectedException)
        {
            log.Notice($"no audio device ({e.GetType().Name}); the game runs silently");
            backend = new SilentAudioBackend();
            return false;
        }
    }
}
