/*
 * Links the online lobby's logic to the controls on its pages and keeps no lobby state of its own.
 * Wire carries input one way, turning button presses into calls on OnlineLobby; the Show methods
 * carry state the other way, writing the values they are given into texts, pictures and colours.
 * ShowPage picks the visible page, while the methods that fill a page do not bring it up, so
 * showing a filled page takes both calls. The controls must be set before any of these methods
 * run, and Wire must have run before presses have an effect through this class.
 */
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Online;

namespace Game.Scripts.Online;

/// <summary>What the lobby shows: its pages on the board, each with the texts and pictures the lobby sets.</summary>
public sealed class OnlineLobbyView : Component
{
    public required GameObject HomePage { get; init; }
    public required GameObject WaitPage { get; init; }
    public required GameObject RoomPage { get; init; }
    public required GameObject JoinPage { get; init; }
    public required GameObject MatchedPage { get; init; }
    public required GameObject MessagePage { get; init; }

    // The choice.
    public required Image FighterPicture { get; init; }
    public required Text FighterName { get; init; }
    public required Image PlayerFlag { get; init; }
    public required Text PlayerName { get; init; }
    public required Button PreviousFighter { get; init; }
    public required Button NextFighter { get; init; }
    public required Button FriendButton { get; init; }
    public required Button JoinButton { get; init; }
    public required Button QuickButton { get; init; }

    // A wait.
    public required Text WaitTitle { get; init; }
    public required Text WaitElapsed { get; init; }
    public required Image WaitFighter { get; init; }
    public required Button WaitCancel { get; init; }

    // A room of one's own.
    public required Text RoomCodeText { get; init; }
    public required Text RoomTimeText { get; init; }
    public required Button RoomCancel { get; init; }

    // The code entry.
    public required Text[] CodeCells { get; init; }
    /// <summary>
    /// Runs parallel to CodeCells: ShowTyped walks the cells and uses the same index here, so this
    /// array must be at least as long.
    /// </summary>
    public required Image[] CodeCellBoxes { get; init; }
    public required Text CodeHint { get; init; }
    /// <summary>The on-screen keys in the code alphabet's order, then the erase key.</summary>
    public required Button[] Keys { get; init; }
    public required Button JoinGo { get; init; }

    // Matched.
    public required Image[] MatchedFighters { get; init; }
    /// <summary>
    /// Index 0 is this player and 1 the opponent, as in the other Matched arrays; ShowMatched needs
    /// two entries in each.
    /// </summary>
    public required Text[] MatchedNames { get; init; }
    public required Image[] MatchedFlags { get; init; }
    public required Text[] MatchedFighterNames { get; init; }

    // A message.
    public required Text MessageText { get; init; }
    public required Button MessageRetry { get; init; }
    public required Button MessageBack { get; init; }
    public required Text MessageBackLabel { get; init; }

    public required Button BackButton { get; init; }
    public required Text ReconnectingText { get; init; }

    public static readonly Color HintColor = Color.Hex("#6B5B4B");

    /// <summary>Connects the controls to the lobby's actions.</summary>
    public void Wire(OnlineLobby lobby)
    {
        // Handlers are added, not replaced, so wiring the same view twice would make one press
        // step two fighters.
        PreviousFighter.OnClick += () => lobby.StepFighter(-1);
        NextFighter.OnClick += () => lobby.StepFighter(1);
        FriendButton.OnClick += lobby.MakeRoom;
        JoinButton.OnClick += () => { lobby.OpenJoin(); };
        QuickButton.OnClick += lobby.QuickMatch;
        WaitCancel.OnClick += lobby.Back;
        RoomCancel.OnClick += lobby.Back;
        for (var i = 0; i < Keys.Length; i++)
        {
            // With an alphabet of n characters, keys 0 to n-1 type and key n erases, so the order
            // of Keys decides what each key does.
            if (i < RoomCode.Alphabet.Length)
            {
                // Each pass gets its own copy for the lambda. Capturing i instead would read its
                // final value at press time, past the last key.
                var c = RoomCode.Alphabet[i];
                Keys[i].OnClick += () => lobby.TypeCharacter(c);
            }
            else Keys[i].OnClick += lobby.EraseCharacter;
        }
        JoinGo.OnClick += lobby.JoinTyped;
        MessageRetry.OnClick += lobby.TryAgain;
        MessageBack.OnClick += lobby.Back;
        BackButton.OnClick += lobby.Back;
    }

    public void ShowPage(LobbyPage page)
    {
        // Each page is set on every call, so the previous page goes dark without being remembered.
        HomePage.SetActive(page == LobbyPage.Home);
        WaitPage.SetActive(page == LobbyPage.Wait);
        RoomPage.SetActive(page == LobbyPage.Room);
        JoinPage.SetActive(page == LobbyPage.Join);
        MatchedPage.SetActive(page == LobbyPage.Matched);
        MessagePage.SetActive(page == LobbyPage.Message);
        // The round back control stands for the page's own way back where it has none of its own.
        BackButton.GameObject.SetActive(page is LobbyPage.Home or LobbyPage.Join);
    }

    public void ShowFighter(int fighter)
    {
        // A number with no defined character falls back to Frog, which keeps the asset paths and
        // the name lookup below on a known character.
        var character = Enum.IsDefined((EnumCharacter)fighter) ? (EnumCharacter)fighter : EnumCharacter.Frog;
        FighterPicture.Sprite = Runtime.Assets.Sprite($"Fighters/{character}/Icon");
        // The wait page's picture is set along with the home page's, so ShowWait only has to show
        // or hide it.
        WaitFighter.Sprite = Runtime.Assets.Sprite($"Fighters/{character}/Idle");
        FighterName.Content = CharacterManager.Instance.GetDisplayName(character);
    }

    public void ShowPlayer(string name, string country)
    {
        PlayerFlag.Sprite = Country.GetFlag(country);
        PlayerName.Content = string.IsNullOrWhiteSpace(name) ? LocalizeManager.TextOf(EnumLocalizeName.Menu_Settings_NoNameText) : name;
    }

    public void ShowWait(string title, string elapsed, bool connecting)
    {
        WaitTitle.Content = title;
        // Written as given, unlike in ShowElapsed, which puts the time into a localized sentence.
        WaitElapsed.Content = elapsed;
        WaitFighter.GameObject.SetActive(!connecting);
    }

    public void ShowElapsed(string elapsed)
    {
        var text = LocalizeManager.TextOf(EnumLocalizeName.Online_ElapsedText, elapsed);
        // A repeated call with the same time leaves the control untouched.
        if (WaitElapsed.Content != text) WaitElapsed.Content = text;
    }

    /// <summary>The room's code (null while it is being made) and how long it stays open.</summary>
    public void ShowRoom(string? code, string? timeLeft)
    {
        var shown = code is null ? LocalizeManager.TextOf(EnumLocalizeName.Online_ConnectingText) : Spaced(code);
        if (RoomCodeText.Content != shown) RoomCodeText.Content = shown;
        // Without a code the control holds a localized connecting text, set at 60 instead of the
        // code's 150.
        RoomCodeText.FontSize = code is null ? 60 : 150;
        var time = timeLeft is null ? "" : LocalizeManager.TextOf(EnumLocalizeName.Online_RoomTimeText, timeLeft);
        if (RoomTimeText.Content != time) RoomTimeText.Content = time;
    }

    // A thin gap between the characters, so that each reads on its own when read out.
    private static string Spaced(string code) => string.Join("\u2009", code.ToCharArray());

    public void ShowTyped(string typed, string? hint)
    {
        for (var i = 0; i < CodeCells.Length; i++)
        {
            // With two characters typed, cells 0 and 1 are filled, the rest are blanked and box 2
            // is marked; once every cell is full, no box is.
            CodeCells[i].Content = i < typed.Length ? typed[i].ToString() : "";
            // The cell the next character goes to is gold.
            CodeCellBoxes[i].Color = i == typed.Length ? Scenes.Palette.Gold : Color.White;
        }
        CodeHint.Content = hint ?? LocalizeManager.TextOf(EnumLocalizeName.Online_JoinHintText);
        // A given hint shows in red; the next call with null restores both the standard text and
        // its colour, so an old hint does not linger.
        CodeHint.Color = hint is null ? HintColor : Scenes.Palette.SignalRed;
        // Joining opens only at the exact code length, so erasing a character closes it again.
        JoinGo.Interactable = typed.Length == RoomCode.Length;
    }

    public void ShowMatched(MatchInfo match)
    {
        // This order fixes which side lands at which index in the Matched arrays.
        DuelPlayerView[] players = [match.Me, match.Opponent];
        for (var i = 0; i < 2; i++)
        {
            var p = players[i];
            var character = Enum.IsDefined((EnumCharacter)p.Fighter) ? (EnumCharacter)p.Fighter : EnumCharacter.Frog;
            MatchedFighters[i].Sprite = Runtime.Assets.Sprite($"Fighters/{character}/Idle");
            MatchedNames[i].Content = p.Name;
            MatchedFlags[i].Sprite = Country.GetFlag(p.Country);
            MatchedFighterNames[i].Content = CharacterManager.Instance.GetDisplayName(character);
        }
    }

    public void ShowMessage(string text, bool canRetry, bool backToMenu)
    {
        // The first line says what happened, in bold; the rest what to do.
        var cut = text.IndexOf('\n');
        // "No room\nCheck the code" has its break at 7 and becomes "<b>No room</b>\nCheck the
        // code". Text without a break is bold throughout, and later breaks stay in the plain part.
        MessageText.Content = cut < 0 ? "<b>" + text + "</b>" : "<b>" + text[..cut] + "</b>\n" + text[(cut + 1)..];
        MessageRetry.GameObject.SetActive(canRetry);
        // Only the label changes here; the press goes to the lobby's Back either way.
        MessageBackLabel.Content = LocalizeManager.TextOf(backToMenu ? EnumLocalizeName.Battle_Paused_MainMenuButton : EnumLocalizeName.Online_BackButton);
    }

    /// <summary>
    /// Independent of the pages: ShowPage does not touch this text, so it stays up across page
    /// changes until called with false.
    /// </summary>
    public void ShowReconnecting(bool on) => ReconnectingText.GameObject.SetActive(on);
}
