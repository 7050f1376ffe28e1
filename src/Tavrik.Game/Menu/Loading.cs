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

/// <summary>
/// The scene-change curtain: two shoji doors slide shut over the screen with a sound, show the load
/// percentage, and slide open again once the new scene is in.
/// </summary>
public sealed class SimpleLoading : Loading
{
    public Animator? CurtainAnimation { get; set; }
    public required GameObject? Curtain { get; set; }
    public required GameObject? BlockRaycast { get; set; }
    public required Canvas? Canvas { get; set; }
    public required Text? LoadingText { get; set; }
    public required SoundManager? SoundManager { get; set; }
    public override Canvas? MainCanvas => Canvas;

    protected override void Awake()
    {
        CurtainAnimation ??= Curtain?.GetComponent<Animator>();
        BlockRaycast?.SetActive(false);
    }

    protected override void Initialize()
    {
        if (LoadingText is not null) LoadingText.Content = "0%";
        Curtain?.SetActive(true);
        BlockRaycast?.SetActive(true);
    }

    // The sound player of the scene now showing. The one set up with the curtain belongs to the first
    // menu, which the first scene change destroys; later changes play through the scene of their time.
    private SoundManager? Sound()
    {
        if (SoundManager is { IsDestroyed: false }) return SoundManager;
        SoundManager? found = null;
        SoundManagerStatic.InitSoundManager(ref found);
        return SoundManager = found;
    }

    protected override IEnumerator Showing()
    {
        Sound()?.PlaySfx("SfxLoadOpenTavrik");
        yield return Wait.Seconds(0.5f);
    }

    protected override IEnumerator Loadings()
    {
        var routine = SetLoading;
        if (routine is not null)
        {
            yield return routine;
            yield return Wait.Seconds(1f);
        }
        else yield return Wait.Seconds(3f);
    }

    protected override IEnumerator UnShowing()
    {
        yield return Wait.Seconds(0.5f);
        CurtainAnimation?.SetTrigger("Open");
        yield return Wait.Seconds(0.3f);
        Sound()?.PlaySfx("SfxLoadCloseTavrik");
        // One clip plays on the curtain's first layer: its opening takes one second.
        yield return Wait.Seconds(CurtainClips);
    }

    /// <summary>How many animation clips the curtain's opening plays (each takes a second).</summary>
    public int CurtainClips { get; set; } = 1;

    protected override void UnInitialize()
    {
        Curtain?.SetActive(false);
        BlockRaycast?.SetActive(false);
    }

    protected override IEnumerator Central()
    {
        yield return null;
    }

    public override void LoadingProgress(object? param)
    {
        if (param is string text && LoadingText is not null) LoadingText.Content = string.Format("{0}", text);
    }
}

/// <summary>The waiting overlay: a row of dots that grows, for a number of seconds or until hidden.</summary>
public sealed class SimpleIntervalLoading : Loading
{
    public required Canvas? Canvas { get; set; }
    public required GameObject? Content { get; set; }
    public required Text? LoadingText { get; set; }
    public required int TextLimit { get; set; } = 3;
    public required float DotInterval { get; set; } = 0.35f;
    public float Seconds { get; set; }
    public override Canvas? MainCanvas => Canvas;

    public void SetWaitSeconds(float sec) => Seconds = sec;

    protected override void Initialize()
    {
        if (LoadingText is not null) LoadingText.Content = "";
        Content?.SetActive(true);
    }

    protected override IEnumerator Showing()
    {
        yield return null;
    }

    protected override IEnumerator Loadings()
    {
        yield return Wait.Seconds(Seconds);
    }

    protected override IEnumerator UnShowing()
    {
        // The layer stays off until the next scene change switches it on again.
        Canvas?.GameObject.SetActive(false);
        yield return null;
    }

    protected override void UnInitialize()
    {
        Content?.SetActive(false);
        if (LoadingText is not null) LoadingText.Content = "";
    }

    protected override IEnumerator Central()
    {
        while (LoadingText is not null)
        {
            if (LoadingText.Content.Length >= TextLimit + 1) yield break;
            yield return Wait.Seconds(DotInterval);
            LoadingText.Content += ".";
            if (LoadingText.Content.Length == TextLimit + 1) LoadingText.Content = "";
        }
    }

    public override void LoadingProgress(object? param) { }
}
