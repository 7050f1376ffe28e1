using Localize;
using System.Globalization;
using Game.Core.Menu;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// One player's panel after a two-player match: "VICTORY!" or "DEFEAT.", the player's attack time,
/// an OK button (play again, which hides the panel behind a ready text) and an exit to the menu.
/// </summary>
public sealed class TwoPlayerResult : Component
{
    public required Text _readyStateText;
    public required Text _resultText;
    public required Button _okButton;
    public required Button _exitButton;
    public required Text _timeText;
    /// <summary>The win pictures, one per fighter in fighter value order.</summary>
    public required Image[] _characterWinSprites;
    /// <summary>The lose pictures, one per fighter in fighter value order.</summary>
    public required Image[] _characterLoseSprites;
    public required GameObject _resultContainer;
    private Action? _onClickOk;

    protected override void Awake()
    {
        _exitButton.OnClick += OnClickExit;
        _okButton.OnClick += OnClickOk;
    }

    /// <summary>Shows the panel body with the match result; the player's own fighter shows its win or lose pose.</summary>
    public void SetWinner(bool isWinner, EnumCharacter character)
    {
        _resultContainer.SetActive(true);
        _readyStateText.GameObject.SetActive(false);
        foreach (var image in _characterWinSprites) image.GameObject.SetActive(false);
        foreach (var image in _characterLoseSprites) image.GameObject.SetActive(false);
        var poses = isWinner ? _characterWinSprites : _characterLoseSprites;
        if ((int)character >= 0 && (int)character < poses.Length) poses[(int)character].GameObject.SetActive(true);
        _resultText.Content = LocalizeManager.TextOf(isWinner ? EnumLocalizeName.Battle_2P_VictoryText : EnumLocalizeName.Battle_2P_DefeatText);
    }

    /// <summary>The attack time in the shortest decimal form (0.35, 1).</summary>
    public void SetTimeText(float value) => _timeText.Content = ReactionTime.Text(value, CultureInfo.CurrentCulture);

    public void SetOnClickOk(Action? ok) => _onClickOk = ok;

    public void OnClickOk()
    {
        _resultContainer.SetActive(false);
        _readyStateText.GameObject.SetActive(true);
        _onClickOk?.Invoke();
    }

    public void OnClickExit()
    {
        var changer = SceneChangerManager.Instance;
        if (changer is not null) changer.ChangeScene(0);
        else Runtime.Scenes.LoadSceneAsync(0);
    }
}
