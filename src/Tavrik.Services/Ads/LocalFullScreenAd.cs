using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

/// <summary>
/// Loading and showing shared by the interstitial and the rewarded video: one ad at a time, through
/// Idle → Loading → Loaded → Showing → Idle. Its state may be asked from any thread.
/// </summary>
public abstract class LocalFullScreenAd
{
    private enum State { Idle, Loading, Loaded, Showing }

    private readonly object _gate = new();
    private State _state;
    private int _generation;
    private bool _destroyed;
    private AdOverlay? _overlay;

    internal LocalAdNetwork Network { get; }

    private protected LocalFullScreenAd(LocalAdNetwork network) => Network = network;

    public bool IsLoaded()
    {
        lock (_gate) return _state == State.Loaded && !_destroyed;
    }

    /// <summary>The overlay on screen, if this ad is showing.</summary>
    public AdOverlay? Overlay => _overlay;

    private protected void StartLoad(string adUnitId)
    {
        int generation;
        lock (_gate)
        {
            if (_destroyed) throw new ObjectDisposedException(GetType().Name, "the ad object was destroyed");
            switch (_state)
            {
                case State.Showing:
                    throw new InvalidOperationException("an ad cannot be loaded while this one is on screen");
                case State.Loading:
                    return; // the load under way answers
                case State.Loaded:
                    Network.Raise(RaiseLoaded);
                    return;
            }
            _state = State.Loading;
            generation = ++_generation;
        }
        var outcome = Network.DrawLoad(adUnitId);
        Network.Worker.Post(outcome.Delay, () =>
        {
            lock (_gate)
            {
                if (_destroyed || generation != _generation || _state != State.Loading) return;
                _state = outcome.Failure is null ? State.Loaded : State.Idle;
            }
            if (outcome.Failure is null) RaiseLoaded();
            else RaiseFailedToLoad(outcome.Failure);
        });
    }

    /// <summary>Puts the loaded ad on screen. Main thread only.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_destroyed) throw new ObjectDisposedException(GetType().Name, "the ad object was destroyed");
            if (_state != State.Loaded) throw new InvalidOperationException("the ad is not loaded yet");
        }
        Network.BeginFullScreen(this);
        lock (_gate) _state = State.Showing;
        try
        {
            _overlay = BuildOverlay(Runtime.Current);
        }
        catch
        {
            EndShow();
            throw;
        }
        OnShowing();
    }

    private protected abstract AdOverlay BuildOverlay(Runtime runtime);
    private protected abstract void OnShowing();
    private protected abstract void RaiseLoaded();
    private protected abstract void RaiseFailedToLoad(string message);

    /// <summary>The player closed the overlay: the ad is used up.</summary>
    private protected void EndShow()
    {
        lock (_gate) if (_state == State.Showing) _state = State.Idle;
        _overlay = null;
        Network.EndFullScreen(this);
    }

    private protected void DestroyAd()
    {
        lock (_gate)
        {
            _destroyed = true;
            _generation++;
        }
        _overlay?.Remove();
        _overlay = null;
        Network.EndFullScreen(this);
    }

    private protected bool IsDestroyed
    {
        get { lock (_gate) return _destroyed; }
    }
}
