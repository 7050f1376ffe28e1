using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>The mode buttons: single player, two players and (when set up) Endless.</summary>
public sealed class PartMenuGamePlayerType : MenuPage
{
    private Action<EnumGameMenuPlayerType>? _onResponse;
    private Action? _onBackResponse;

    public required List<Button> _menuGamePlayerButtons { get; set; }
    public Button? _endlessButton { get; set; }
    protected override IReadOnlyList<Button> PageButtons => _endlessButton is null ? _menuGamePlayerButtons : [.. _menuGamePlayerButtons, _endlessButton];

    public void Set(Action<EnumGameMenuPlayerType>? onResponse, Action? onBackResponse)
    {
        _onResponse = onResponse;
        _onBackResponse = onBackResponse;
    }

    protected override void Awake()
    {
        if (_menuGamePlayerButtons.Count > 0) _menuGamePlayerButtons[0].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.SinglePlayer);
        if (_menuGamePlayerButtons.Count > 1) _menuGamePlayerButtons[1].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.TwoPlayer);
        if (_endlessButton is not null) _endlessButton.OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.Endless);
    }

    /// <summary>The page's back handler; no button is bound to it, so the difficulty page is reached only from code.</summary>
    public void OnClickMenuGameBackButton() => _onBackResponse?.Invoke();
}
