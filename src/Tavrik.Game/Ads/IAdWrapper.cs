namespace Game.Infra.Ads;

/// <summary>One full-screen ad of one type on the ad network. Callbacks run on the main thread.</summary>
public interface IAdWrapper
{
    /// <summary>Starts loading; <paramref name="callback"/> gets true when the ad is ready, false when loading failed.</summary>
    void Load(Action<bool>? callback);

    /// <summary>Shows the loaded ad; <paramref name="callback"/> gets true for a good outcome, false when it was closed first.</summary>
    void Play(Action<bool>? callback);

    /// <summary>The network has an ad ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>The last play ended because the network could not show the ad at all.</summary>
    bool ShowFailed => false;

    /// <summary>The manager is done with this wrapper (its play has been reported): it lets go of the network's objects.</summary>
    void Release() { }
}

/// <summary>A wrapper that needs no network: it loads and plays successfully inside the call.</summary>
public class AdWrapperMock : IAdWrapper
{
    public bool IsLoaded { get; set; }

    public void Load(Action<bool>? callback)
    {
        IsLoaded = true;
        callback?.Invoke(true);
    }

    public void Play(Action<bool>? callback) => callback?.Invoke(true);
}
