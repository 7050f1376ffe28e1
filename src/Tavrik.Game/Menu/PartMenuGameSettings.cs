using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>The settings button: a press asks the menu to show the settings popup made from its template.</summary>
public sealed class PartMenuGameSettings : Component
{
    private Action<EnumGameMenuSettings, Template>? _onResponse;

    public required Button? _menuGameSettingsButton { get; set; }
    public required Template? SettingsTemplate { get; set; }

    public void Set(Action<EnumGameMenuSettings, Template>? onResponse) => _onResponse = onResponse;

    protected override void Awake()
    {
        if (_menuGameSettingsButton is not null) _menuGameSettingsButton.OnClick += OnClickSettingsButton;
    }

    public void OnClickSettingsButton()
    {
        if (SettingsTemplate is not null) _onResponse?.Invoke(EnumGameMenuSettings.Show, SettingsTemplate);
    }
}
