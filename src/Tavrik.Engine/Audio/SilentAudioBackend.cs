namespace Tavrik.Engine.Audio;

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
