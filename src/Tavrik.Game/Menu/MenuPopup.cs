using System.Collections;
using Game.Scripts.Sound;
using Tavrik.Engine;

namespace Game.Core.Menu;

/// <summary>
/// What the menu's own popups share: the click of the scene's sound, and closing by their close button or
/// Esc (a pad's B), hidden one frame after the press so that the press lands on nothing under them. The
/// menu shows the same popup again on the next press.
/// </summary>
public abstract class MenuPopup : Component
{
    public const string Click = "SfxClickTavrik";

    private bool _closing;

    protected SoundManager? Sound { get; private set; }

    protected override void Awake() =>
        Sound = Runtime.Scenes.FindWithTag(SoundManager.SoundTag)?.GetComponent<SoundManager>();

    protected override void OnEnable() => _closing = false;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape) && !EscapeTakenAbove()) OnBack();
    }

    /// <summary>Something open over the popup takes Esc for itself this frame.</summary>
    protected virtual bool EscapeTakenAbove() => false;

    /// <summary>Runs once the popup has been hidden.</summary>
    protected virtual void OnClosed() { }

    public void OnBack()
    {
        if (_closing) return;
        _closing = true;
        SoundManagerStatic.PlaySfx(Sound, Click);
        StartCoroutine(Close());
    }

    private IEnumerator Close()
    {
        yield return null;
        GameObject.SetActive(false);
        OnClosed();
    }
}
