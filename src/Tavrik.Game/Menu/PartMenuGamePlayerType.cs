/*
 * Turns presses on the mode buttons into player type values for one handler. Awake wires the
 * buttons, and Set, which MenuController calls from its Start, supplies the handlers. PageButtons
 * gives the base page the same buttons as one list.
 */
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>The mode buttons: single player, two players, Endless and the online duels.</summary>
public sealed class PartMenuGamePlayerType : MenuPage
{
    private Action<EnumGameMenuPlayerType>? _onResponse;
    private Action? _onBackResponse;

    public required List<Button> _menuGamePlayerButtons { get; set; }
    public Button? _endlessButton { get; set; }
    public Button? _onlineButton { get; set; }
    protected override IReadOnlyList<Button> PageButtons
    {
        get
        {
            // Works on a copy, so adding the optional buttons leaves the list that Awake reads by
            // position unchanged.
            var buttons = new List<Button>(_menuGamePlayerButtons);
            if (_endlessButton is not null) buttons.Add(_endlessButton);
            if (_onlineButton is not null) buttons.Add(_onlineButton);
            return buttons;
        }
    }

    public void Set(Action<EnumGameMenuPlayerType>? onResponse, Action? onBackResponse)
    {
        _onResponse = onResponse;
        _onBackResponse = onBackResponse;
    }

    protected override void Awake()
    {
        // Position picks the mode: index 0 is one player, index 1 two players, and a third entry
        // gets no handler here. The lambdas read _onResponse at press time, so Set may run after
        // Awake; a press before it does nothing.
        if (_menuGamePlayerButtons.Count > 0) _menuGamePlayerButtons[0].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.SinglePlayer);
        if (_menuGamePlayerButtons.Count > 1) _menuGamePlayerButtons[1].OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.TwoPlayer);
        if (_endlessButton is not null) _endlessButton.OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.Endless);
        if (_onlineButton is not null) _onlineButton.OnClick += () => _onResponse?.Invoke(EnumGameMenuPlayerType.Online);
    }

    /// <summary>The page's back handler; no button is bound to it, so the difficulty page is reached only from code.</summary>
    public void OnClickMenuGameBackButton() => _onBackResponse?.Invoke();
}
