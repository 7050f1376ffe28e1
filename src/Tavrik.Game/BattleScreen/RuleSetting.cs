using System.Collections;
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>The rules scroll: its back button closes it one frame later and runs what was waiting for it.</summary>
public sealed class RuleSetting : Component
{
    private Action? _action;
    public required Button? BackButton { get; set; }

    protected override void Awake()
    {
        if (BackButton is not null) BackButton.OnClick += OnClickBack;
    }

    public void ShowRule() => GameObject.SetActive(true);

    // Esc closes the scroll like its back button.
    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) OnClickBack();
    }
    public void SetCallback(Action? action) => _action = action;

    private bool _closing;

    protected override void OnEnable() => _closing = false;

    public void OnClickBack()
    {
        if (_closing) return;
        _closing = true;
        SoundManager? sound = null;
        SoundManagerStatic.InitSoundManager(ref sound);
        SoundManagerStatic.PlaySfx(sound, "SfxClickTavrik");
        StartCoroutine(Close());
    }

    private IEnumerator Close()
    {
        yield return null;
        _action?.Invoke();
        GameObject.SetActive(false);
    }
}
