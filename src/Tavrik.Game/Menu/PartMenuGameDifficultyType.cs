/*
 * Reports a press on the difficulty page as a typed value and a press on its back button as a
 * plain callback; showing and hiding come from the base page.
 */
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>The difficulty buttons, Easy, Normal and Hard, with a back button. The choice is heard, not used.</summary>
public sealed class PartMenuGameDifficultyType : MenuPage
{
    private Action<EnumGameMenuDifficultyType>? _onResponse;
    private Action? _onBackResponse;

    public required List<Button> _menuGameDifficultyButtons { get; set; }
    public required Button? _menuGameDifficultyBackButton { get; set; }
    protected override IReadOnlyList<Button> PageButtons => _menuGameDifficultyButtons;

    public void Set(Action<EnumGameMenuDifficultyType>? onResponse, Action? onBackResponse)
    {
        // Replaces the earlier callbacks without touching the click handlers, so calling it again
        // does not make a press report twice.
        _onResponse = onResponse;
        _onBackResponse = onBackResponse;
    }

    protected override void Awake()
    {
        for (var i = 0; i < _menuGameDifficultyButtons.Count; i++)
        {
            // The list index becomes the difficulty, so index 2 reports Hard; the buttons must
            // stand in enum order.
            var kind = (EnumGameMenuDifficultyType)i;
            _menuGameDifficultyButtons[i].OnClick += () => _onResponse?.Invoke(kind);
        }
        if (_menuGameDifficultyBackButton is not null) _menuGameDifficultyBackButton.OnClick += () => _onBackResponse?.Invoke();
    }
}
