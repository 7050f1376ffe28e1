/*
 * Turns presses on the main menu's buttons into typed callbacks, and shows or hides whole pages of
 * them. The button properties must be filled in before Awake, which attaches the click handlers to
 * them. Callbacks arrive through Set, which may come later, because a handler looks up the
 * callback at the moment of the press. Show and Hide start a group fade and a coroutine that
 * scales the buttons supplied by the subclass. The settings button is not a page: it forwards its
 * template along with the request.
 */
using System.Collections;
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

public enum EnumGameMenuPlayerType { SinglePlayer = 0, TwoPlayer = 1, Endless = 2 }
public enum EnumGameMenuDifficultyType { Easy = 0, Normal = 1, Hard = 2 }
public enum EnumGameMenuSettings { Show = 0, Back = 1 }
public enum EnumMenuPart { MenuGamePlayerType = 0, MenuGameDifficultyType = 1 }

/// <summary>A page of menu buttons that fades as a group while its buttons pop in or out one after another.</summary>
public abstract class MenuPage : Component
{
    public CanvasGroup? Group { get; set; }
    protected abstract IReadOnlyList<Button> PageButtons { get; }

    public void Show() => Animate(1f, Vector3.One, Ease.InOutBack);
    public void Hide() => Animate(0f, Vector3.Zero, Ease.Linear);

    private void Animate(float alpha, Vector3 scale, Ease ease)
    {
        // Without a tween manager the end values are written directly, so the page still reaches
        // its final state, only without the animation.
        var tweens = TweenManager.Instance;
        if (Group is not null)
        {
            if (tweens is not null) tweens.CanvasGroupFade(Group, alpha, 0.2f, 0, null);
            else Group.Alpha = alpha;
            Group.Interactable = alpha > 0;
            Group.BlocksRaycasts = alpha > 0;
        }
        StartCoroutine(PopButtons(scale, ease));
    }

    private IEnumerator PopButtons(Vector3 scale, Ease ease)
    {
        foreach (var b in PageButtons.ToArray())
        {
            // The wait comes before each button, so the first starts after about 0.1 s and the
            // third after about 0.3 s.
            yield return Wait.Seconds(0.1f);
            // Checked after the wait, because a button can be gone by the time its turn comes.
            if (b == null) continue;
            var tweens = TweenManager.Instance;
            if (tweens is not null) tweens.Scale(b.Transform, scale, 0.15f, ease, 0, null, null);
            else b.Transform.LocalScale = scale;
        }
    }
}

/// <summary>The mode buttons: single player, two players and (when set up) Endless.</summary>
public sealed class PartMenuGamePlayerType : MenuPage
{
    private Action<EnumGameMenuPlayerType>? _onResponse;
    private Action? _onBackResponse;

    public List<Button> _menuGamePlayerButtons { get; set; } = new();
    public Button? _endlessButton { get; set; }
    /// <summary>
    /// Endless goes last, so it is the last to pop; when it is not set up, the plain list is
    /// returned and no null reaches the animation.
    /// </summary>
    protected override IReadOnlyList<Button> PageButtons => _endlessButton is null ? _menuGamePlayerButtons : [.. _menuGamePlayerButtons, _endlessButton];

    public void Set(Action<EnumGameMenuPlayerType>? onResponse, Action? onBackResponse)
    {
        _onResponse = onResponse;
        _onBackResponse = onBackResponse;
    }

    protected override void Awake()
    {
        // The position in the list decides the mode: index 0 is single player and index 1 two
        // players, so reordering the list swaps what the buttons report.
        if (_menuGamePlayerButtons.Count > 0) _menuGamePlayerButtons[0].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.SinglePlayer);
        if (_menuGamePlayerButtons.Count > 1) _menuGamePlayerButtons[1].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.TwoPlayer);
        if (_endlessButton is not null) _endlessButton.OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.Endless);
    }

    /// <summary>The page's back handler; no button is bound to it, so the difficulty page is reached only from code.</summary>
    public void OnClickMenuGameBackButton() => _onBackResponse?.Invoke();
}

/// <summary>The difficulty buttons, Easy, Normal and Hard, with a back button. The choice is heard, not used.</summary>
public sealed class PartMenuGameDifficultyType : MenuPage
{
    private Action<EnumGameMenuDifficultyType>? _onResponse;
    private Action? _onBackResponse;

    public List<Button> _menuGameDifficultyButtons { get; set; } = new();
    public Button? _menuGameDifficultyBackButton { get; set; }
    /// <summary>
    /// The back button is left out, so the pop animation never scales it.
    /// </summary>
    protected override IReadOnlyList<Button> PageButtons => _menuGameDifficultyButtons;

    public void Set(Action<EnumGameMenuDifficultyType>? onResponse, Action? onBackResponse)
    {
        _onResponse = onResponse;
        _onBackResponse = onBackResponse;
    }

    protected override void Awake()
    {
        for (var i = 0; i < _menuGameDifficultyButtons.Count; i++)
        {
            // Declared inside the loop so that each handler keeps its own value; capturing i would
            // make all of them report the final count.
            var kind = (EnumGameMenuDifficultyType)i;
            _menuGameDifficultyButtons[i].OnClick += () => _onResponse?.Invoke(kind);
        }
        if (_menuGameDifficultyBackButton is not null) _menuGameDifficultyBackButton.OnClick += () => _onBackResponse?.Invoke();
    }
}

/// <summary>The settings button: a press asks the menu to show the settings popup made from its template.</summary>
public sealed class PartMenuGameSettings : Component
{
    private Action<EnumGameMenuSettings, Template>? _onResponse;

    public Button? _menuGameSettingsButton { get; set; }
    public Template? SettingsTemplate { get; set; }

    public void Set(Action<EnumGameMenuSettings, Template>? onResponse) => _onResponse = onResponse;

    protected override void Awake()
    {
        if (_menuGameSettingsButton is not null) _menuGameSettingsButton.OnClick += OnClickSettingsButton;
    }

    public void OnClickSettingsButton()
    {
        // Without a template the press is dropped here, so the callback can rely on receiving one.
        if (SettingsTemplate is not null) _onResponse?.Invoke(EnumGameMenuSettings.Show, SettingsTemplate);
    }
}
