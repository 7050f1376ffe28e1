using System.Collections;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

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
