using Localize;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// One player's fighter picker: a grid of fighter buttons (locked ones shaded), both players'
/// selection markers, the large picture and name of the fighter this panel's player picked, and the
/// start countdown.
/// </summary>
public sealed class CharacterSelect : Component
{
    /// <summary>The selection markers of player 1 and player 2 on this panel's grid.</summary>
    public required RectTransform[] _playerChoices;
    /// <summary>The fighter buttons in fighter value order.</summary>
    public required Image[] _characterImages;
    /// <summary>The dark tint over each fighter button, shading the locked ones.</summary>
    public required Image[] _characterTints;
    public required Sprite?[] _showOffSprites;
    public required RectTransform _content;
    public required RectTransform[] _contentPositions;
    public required Image _showOffImage;
    public required Text _characterName;
    public required Text _countDown;
    public EnumPlayerSide _playerSide;
    private Action<EnumPlayerSide, EnumCharacter>? _chooseCharacter;

    public static readonly Color UnlockedTint = new(0, 0, 0, 1 / 255f);
    public static readonly Color LockedTint = new(0, 0, 0, 190 / 255f);

    protected override void Awake()
    {
        for (var i = 0; i < _characterImages.Length; i++)
        {
            var character = (EnumCharacter)i;
            var button = _characterImages[i].GetComponent<Button>() ?? _characterImages[i].AddComponent<Button>();
            button.OnDown += () => _chooseCharacter?.Invoke(_playerSide, character);
        }
    }

    public void SetChooseCharacterCallback(Action<EnumPlayerSide, EnumCharacter>? chooseCharacter, EnumPlayerSide playerSide)
    {
        _chooseCharacter = chooseCharacter;
        _playerSide = playerSide;
    }

    public void Reset()
    {
        _characterName.Content = "";
        _countDown.Content = "";
        _showOffImage.GameObject.SetActive(false);
        foreach (var marker in _playerChoices) marker.GameObject.SetActive(false);
    }

    /// <summary>Slides the panel body in.</summary>
    public void Show()
    {
        _content.Position = _contentPositions[0].Position;
        _content.TweenPosition(_contentPositions[1].Position, 1.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Shades every fighter whose unlock flag is not 1.</summary>
    public void CheckPlayerUnlock(IReadOnlyList<int> characters)
    {
        for (var i = 0; i < _characterTints.Length; i++)
            _characterTints[i].Color = i < characters.Count && characters[i] == 1 ? UnlockedTint : LockedTint;
    }

    /// <summary>Moves a player's marker onto a fighter; this panel's own player also gets its picture and name.</summary>
    public void ChooseCharacter(EnumPlayerSide playerSide, EnumCharacter character)
    {
        var marker = _playerChoices[(int)playerSide];
        marker.GameObject.SetActive(true);
        marker.Position = _characterImages[(int)character].Transform.Position;
        if (playerSide != _playerSide) return;
        _showOffImage.GameObject.SetActive(true);
        _showOffImage.Sprite = (int)character < _showOffSprites.Length ? _showOffSprites[(int)character] : null;
        _showOffImage.SetNativeSize();
        _showOffImage.Color = Color.White;
        _characterName.Content = CharacterManager.Instance.GetDisplayName(character);
    }

    /// <summary>Moves a player's marker onto a fighter without picking it (keys and pads).</summary>
    public void MoveMarker(EnumPlayerSide playerSide, EnumCharacter character)
    {
        var marker = _playerChoices[(int)playerSide];
        marker.GameObject.SetActive(true);
        marker.Position = _characterImages[(int)character].Transform.Position;
    }

    /// <summary>The picked fighter is locked: its picture becomes a silhouette.</summary>
    public void ShowCharacterLocked()
    {
        _showOffImage.Color = Color.Black;
        _characterName.Content = LocalizeManager.TextOf(EnumLocalizeName.Battle_2P_LockedFighterText);
    }

    public void SetCountDownText(string text) => _countDown.Content = text;
}
