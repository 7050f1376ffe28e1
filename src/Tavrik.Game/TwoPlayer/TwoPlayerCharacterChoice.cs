using System.Collections;
using System.Globalization;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scripts.Battle;

/// <summary>
/// The fighter choice before a two-player match: both players pick at once, each on their own panel;
/// once both hold an unlocked fighter a five-second countdown starts the match, filling in a random
/// unlocked fighter for a player who holds none by then.
/// </summary>
public sealed class TwoPlayerCharacterChoice : Component
{
    public const int CountdownSeconds = 5;

    /// <summary>[0] player 1's panel, [1] player 2's.</summary>
    public required CharacterSelect[] _characterSelects;
    private readonly int[] _playerCharacters = [-1, -1];
    private bool _countDownStarted;
    private List<int> _characters = new();
    private int _unlockedCharacters;
    /// <summary>The pulsing hint of each player asking for a pick.</summary>
    public required Text[] _twoPlayerHintTexts;
    private bool _hintPulsing;

    internal IReadOnlyList<int> PlayerCharacters => _playerCharacters;
    internal bool CountDownStarted => _countDownStarted;

    public void Show()
    {
        BattleManager.Instance.PlayBgm("BgmSelectCharacterTavrik");
        _countDownStarted = false;
        _playerCharacters[0] = -1;
        _playerCharacters[1] = -1;
        _cursors[0] = 0;
        _cursors[1] = 0;
        GameObject.SetActive(true);
        for (var i = 0; i < _characterSelects.Length; i++)
        {
            var panel = _characterSelects[i];
            panel.SetChooseCharacterCallback(ChooseCharacter, (EnumPlayerSide)i);
            panel.GameObject.SetActive(true);
            panel.Reset();
            panel.Show();
        }
        foreach (var hint in _twoPlayerHintTexts) hint.GameObject.SetActive(true);

        _characters = CharacterManager.Instance.GetUnlockedCharacter();
        foreach (var panel in _characterSelects) panel.CheckPlayerUnlock(_characters);
        _unlockedCharacters = _characters.Count(flag => flag == 1);

        // The pulse runs for as long as the screen exists; a later opening does not start a second one.
        if (!_hintPulsing)
        {
            _hintPulsing = true;
            PulseHints();
        }
    }

    private void PulseHints()
    {
        if (IsDestroyed) return;
        for (var i = 0; i < _twoPlayerHintTexts.Length; i++)
        {
            var hint = _twoPlayerHintTexts[i];
            var last = i == _twoPlayerHintTexts.Length - 1;
            hint.TweenAlpha(1, 0.6f).OnComplete(() =>
            {
                var down = hint.TweenAlpha(0.8f, 0.6f);
                if (last) down.OnComplete(PulseHints);
            });
        }
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        foreach (var panel in _characterSelects) panel.GameObject.SetActive(false);
    }

    // ---- keys and pads: each player moves their own marker over the grid and picks with their own key ----

    /// <summary>Where each player's marker stands before a pick (fighter values).</summary>
    private readonly int[] _cursors = [0, 0];

    internal IReadOnlyList<int> Cursors => _cursors;

    private static readonly (Key Up, Key Down, Key Left, Key Right, Key Pick)[] PlayerKeys =
    [
        (Key.W, Key.S, Key.A, Key.D, Key.LeftShift),
        (Key.Up, Key.Down, Key.Left, Key.Right, Key.RightShift),
    ];

    protected override void Update()
    {
        var input = Runtime.Input;
        for (var side = 0; side < 2 && side < _characterSelects.Length; side++)
        {
            var keys = PlayerKeys[side];
            bool Down(Key key, PadButton button) => input.GetKeyDown(key) || input.GetPadDown(side, button);
            var cursor = _cursors[side];
            if (Down(keys.Left, PadButton.Left)) cursor = GridStep(cursor, -1, 0);
            if (Down(keys.Right, PadButton.Right)) cursor = GridStep(cursor, 1, 0);
            if (Down(keys.Up, PadButton.Up)) cursor = GridStep(cursor, 0, -1);
            if (Down(keys.Down, PadButton.Down)) cursor = GridStep(cursor, 0, 1);
            if (cursor != _cursors[side])
            {
                _cursors[side] = cursor;
                foreach (var panel in _characterSelects) panel.MoveMarker((EnumPlayerSide)side, (EnumCharacter)cursor);
            }
            if (Down(keys.Pick, PadButton.A)) ChooseCharacter((EnumPlayerSide)side, (EnumCharacter)cursor);
        }
    }

    /// <summary>The grid as the panels lay it out: six fighters on the top row, five below, offset by half a place.</summary>
    public const int TopRow = 6;

    internal static int GridStep(int index, int dx, int dy)
    {
        var count = Enum.GetValues<EnumCharacter>().Length;
        var row = index < TopRow ? 0 : 1;
        var column = row == 0 ? index : index - TopRow;
        if (dx != 0)
        {
            var width = row == 0 ? TopRow : count - TopRow;
            return (row == 0 ? 0 : TopRow) + Math.Clamp(column + dx, 0, width - 1);
        }
        if (dy > 0 && row == 0) return TopRow + Math.Clamp(column, 0, count - TopRow - 1);
        if (dy < 0 && row == 1) return column;
        return index;
    }

    /// <summary>A pick reported by a panel.</summary>
    public void ChooseCharacter(EnumPlayerSide playerSide, EnumCharacter character)
    {
        var side = (int)playerSide;
        var other = 1 - side;
        _cursors[side] = (int)character;
        _twoPlayerHintTexts[side].GameObject.SetActive(false);
        // Two players cannot hold the same fighter, unless it is the only one unlocked.
        if (_playerCharacters[other] == (int)character && _unlockedCharacters > 1) return;

        BattleManager.Instance.PlaySfx("SfxRetroSoundingSelectCharactersfx");
        _characterSelects[side].ChooseCharacter(playerSide, character);
        _characterSelects[other].ChooseCharacter(playerSide, character);

        var index = (int)character;
        if (index >= 0 && index < _characters.Count && _characters[index] == 1)
        {
            _playerCharacters[side] = index;
        }
        else
        {
            _playerCharacters[side] = -1;
            _characterSelects[side].ShowCharacterLocked();
        }

        if (_playerCharacters[0] != -1 && _playerCharacters[1] != -1 && !_countDownStarted)
        {
            _countDownStarted = true;
            StartCoroutine(StartCountdownTimer(CountdownSeconds));
        }
    }

    /// <summary>Counts down on both panels, with a tick sound from 3 on, then fixes the fighters and starts the match.</summary>
    public IEnumerator StartCountdownTimer(int duration)
    {
        var count = duration;
        ShowCount(count);
        while (count > 0)
        {
            yield return Wait.Seconds(1);
            count--;
            _countDownStarted = true;
            ShowCount(count);
            if (count <= 3) BattleManager.Instance.PlaySfx("SfxReadyTavrik");
        }

        var unlocked = UnlockedList();
        var random = Runtime.Random;
        if (_playerCharacters[0] == -1)
        {
            var k = random.Range(0, unlocked.Count);
            _playerCharacters[0] = unlocked[k];
            unlocked.RemoveAt(k);
        }
        if (_playerCharacters[1] == -1)
        {
            if (unlocked.Count == 0) unlocked = UnlockedList();
            var k = random.Range(0, unlocked.Count);
            _playerCharacters[1] = unlocked[k];
            unlocked.RemoveAt(k);
        }

        var manager = BattleManager.Instance;
        manager.SetTwoCharacter((EnumCharacter)_playerCharacters[0], (EnumCharacter)_playerCharacters[1]);
        manager.StartBattle();
    }

    // The unlocked fighters; a store with none unlocked still lets the hero fight.
    private static List<int> UnlockedList()
    {
        var list = CharacterManager.Instance.GetAllUnlockedCharacter();
        if (list.Count == 0) list.Add((int)EnumCharacter.Frog);
        return list;
    }

    private void ShowCount(int count)
    {
        var text = count.ToString(CultureInfo.CurrentCulture);
        foreach (var panel in _characterSelects) panel.SetCountDownText(text);
    }
}
