using Tavrik.Engine;

namespace Game.Infra.Ads;

/// <summary>
/// What the network-backed wrappers share: the pending load and play callbacks, each answered once on
/// the main thread, and a network that throws reported as a failed load (at load or at show time), never as silence.
/// </summary>
public abstract class NetworkAdWrapper : IAdWrapper
{
    // Network events arrive on other threads; they are carried to the main thread of the game that made the wrapper.
    private readonly Runtime _runtime = Runtime.Current;
    private Action<bool>? _playCallback;
    private Action<bool>? _loadCallback;

    public abstract bool IsLoaded { get; }

    public bool ShowFailed { get; private set; }

    /// <inheritdoc cref="IAdWrapper.Release"/>
    public virtual void Release() { }

    /// <summary>Asks the network to load (may throw).</summary>
    protected abstract void LoadAd();

    /// <summary>Asks the network to show the loaded ad (may throw).</summary>
    protected abstract void ShowAd();

    public void Load(Action<bool>? callback)
    {
        _loadCallback = callback;
        try
        {
            LoadAd();
        }
        catch (Exception e)
        {
            _runtime.Log.Error("Error loading ad! Error: " + e.Message);
            // Report the failure like a failed load, so that the caller is never left waiting.
            MainThreadHandler.AddAction(_runtime, () => AnswerLoad(false));
        }
    }

    public void Play(Action<bool>? callback)
    {
        _playCallback = callback;
        ShowFailed = false;
        try
        {
            ShowAd();
        }
        catch (Exception e)
        {
            _runtime.Log.Error("Error playing ad! Error: " + e.Message);
            ShowFailed = true;
            MainThreadHandler.AddAction(_runtime, () => AnswerPlay(false));
        }
    }

    protected void AnswerLoad(bool success)
    {
        var callback = _loadCallback;
        _loadCallback = null;
        callback?.Invoke(success);
    }

    protected void AnswerPlay(bool complete)
    {
        var callback = _playCallback;
        _playCallback = null;
        callback?.Invoke(complete);
    }

    // Network threads only hand their answer to the main thread.
    protected void LoadedOnMainThread(bool success) => MainThreadHandler.AddAction(_runtime, () => AnswerLoad(success));
    protected void PlayedOnMainThread(bool complete) => MainThreadHandler.AddAction(_runtime, () => AnswerPlay(complete));
}
