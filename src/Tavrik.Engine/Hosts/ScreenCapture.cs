namespace Tavrik.Engine;

/// <summary>Captures the drawn frame to a file; <c>done</c> is told, on the main thread, whether it worked.</summary>
public interface IScreenCapture
{
    void Capture(string path, Action<bool>? done);
}

/// <summary>Where nothing is drawn there is nothing to capture: every request fails, in the next frame.</summary>
public sealed class NoScreenCapture(Runtime runtime) : IScreenCapture
{
    public void Capture(string path, Action<bool>? done) => runtime.AtEndOfFrame(() => done?.Invoke(false));
}
