using System.Collections;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// A full-screen overlay that runs one fixed sequence: Initialize, Showing, then Loadings with the
/// idle animation (Central) beside it, then UnShowing and UnInitialize. A second start while the
/// sequence runs does nothing.
/// </summary>
public abstract class Loading : Component
{
    private Coroutine? _sequence;
    private Coroutine? _central;

    /// <summary>The routine the overlay waits for inside its Loadings step, or none.</summary>
    public virtual IEnumerator? SetLoading { get; set; }
    public virtual Canvas? MainCanvas => null;
    public bool IsRunning => _sequence is { IsRunning: true };

    protected abstract void Initialize();
    protected abstract void UnInitialize();
    protected abstract IEnumerator Showing();
    protected abstract IEnumerator Loadings();
    protected abstract IEnumerator UnShowing();
    protected abstract IEnumerator Central();
    public abstract void LoadingProgress(object? param);

    public void Show() => StartLoading();

    public void StartLoading()
    {
        if (IsRunning) return;
        if (!IsActiveAndEnabled) GameObject.SetActive(true);
        _sequence = StartCoroutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        Initialize();
        yield return Showing();
        if (_central is not { IsRunning: true }) _central = StartCoroutine(Central());
        yield return Loadings();
        _central?.Stop();
        _central = null;
        yield return UnShowing();
        UnInitialize();
        _sequence = null;
    }

    /// <summary>Cuts the sequence short: no UnShowing, so the layer stays on.</summary>
    public void Hide()
    {
        _sequence?.Stop();
        _central?.Stop();
        _sequence = null;
        _central = null;
        UnInitialize();
    }

    /// <summary>Points the overlay's layer at a camera. Layers here always cover the whole virtual screen, whatever the camera, so there is nothing to point.</summary>
    public void SetCamera(Camera? camera) { }
}
