using System.Globalization;
using Game.Core.Menu;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Online;

namespace Game.Scripts.Online;

/// <summary>The lobby's pages: one is shown at a time on its board.</summary>
public enum LobbyPage
{
    /// <summary>The choice: the fighter, duel a friend, join by code, quick match.</summary>
    Home,
    /// <summary>A wait with a line of what for, the time it has taken and Cancel: connecting, joining, the quick-match queue.</summary>
    Wait,
    /// <summary>A room of one's own: its code large, the time it stays open, Cancel.</summary>
    Room,
    /// <summary>Typing a friend's code.</summary>
    Join,
    /// <summary>Both players before the match.</summary>
    Matched,
    /// <summary>A refusal, a notice or a lost connection, with a way back (and often Try again).</summary>
    Message,
}

/// <summary>
/// Runs the online lobby: connects (or takes the visit's session, still connected after a match),
/// offers the ways to find an opponent, shows the waits and every refusal with a way back, and on a
/// match shows both players for a moment before the online battle. Esc or a pad's B goes back one
/// level; back from the choice ends the visit and returns to the menu.
/// </summary>
public sealed class OnlineLobby : Component
{
    /// <summary>The fighter the player duels with online, kept in the settings.</summary>
    public const string FighterKey = "OnlineFighter";
    /// <summary>How long the two players see each other before the battle scene loads.</summary>
    public const float MatchedSeconds = 2.5f;

    public required OnlineLobbyView View { get; init; }
    public required SoundManager? Sound { get; init; }

    private OnlineSession? _session;
    private LobbyPage _page = LobbyPage.Home;
    private WaitKind _wait;
    private double _since;
    private double _roomExpiresAt;
    private string _typed = "";
    private string? _joiningCode;
    private bool _asking;
    private bool _leaving;
    private Action? _backFromMessage;
    private Action? _retry;
    private int _fighter;
    // Counts the questions sent, so that an answer to one the player has walked away from is dropped.
    private int _question;

    private enum WaitKind { Connecting, Joining, Quick, Profile }

    public LobbyPage Page => _page;
    /// <summary>The text id of the message shown (on the message page).</summary>
    public EnumLocalizeName? MessageId { get; private set; }
    /// <summary>The code typed so far on the join page.</summary>
    public string Typed => _typed;
    /// <summary>The code of the room of one's own, once made.</summary>
    public string? RoomCodeShown { get; private set; }
    public int Fighter => _fighter;
    public OnlineSession? Session => _session;

    protected override void Start()
    {
        Sound?.PlayBgm("BgmSelectCharacterTavrik");
        _fighter = StoredFighter();
        View.ShowFighter(_fighter);
        View.ShowPlayer(Player.Name, Player.CodeCountry);
        View.Wire(this);

        var start = OnlineStart.Take(Runtime);
        if (OnlineVisit.Session is { Phase: not OnlinePhase.Offline } kept)
        {
            // Back from a match: the connection is still open, so the lobby goes on with it.
            Attach(kept);
            if (kept.Phase == OnlinePhase.Matched && kept.Match is { } match) OnMatched(match);
            else
            {
                // Whatever was left on (a match's last word come after its leaving, a wait) is left for good.
                if (kept.Phase == OnlinePhase.Waiting) kept.Cancel();
                else if (kept.Phase is not (OnlinePhase.Lobby or OnlinePhase.Connecting)) kept.Leave();
                ShowHome();
                if (start is not null) Begin(start);
            }
            return;
        }
        Connect(start is null ? null : () => Begin(start));
    }

    protected override void OnDestroy() => Detach();

    // ---- the connection -----------------------------------------------------------------------

    private void Connect(Action? then)
    {
        OnlineVisit.End();
        Detach();
        var source = Runtime.Services.Get<IOnlineDuelSource>();
        if (source is null)
        {
            ShowMessage(EnumLocalizeName.Online_NotSetUpText, retry: null, back: LeaveToMenu);
            return;
        }
        var session = new OnlineSession(Runtime, source.Open());
        OnlineVisit.Begin(session);
        Attach(session);
        ShowWait(WaitKind.Connecting);
        var question = ++_question;
        session.Connect(failure =>
        {
            if (question != _question || IsDestroyed || !ReferenceEquals(session, _session)) return;
            if (failure is not null)
            {
                ShowMessage(EnumLocalizeName.Online_Error_Offline, retry: () => Connect(then), back: LeaveToMenu);
                return;
            }
            ShowHome();
            then?.Invoke();
        });
    }

    private void Attach(OnlineSession session)
    {
        _session = session;
        session.Matched += OnMatched;
        session.NoticeArrived += OnNotice;
        session.Lost += OnLost;
        session.Reconnecting += OnReconnecting;
    }

    private void Detach()
    {
        if (_session is not { } session) return;
        session.Matched -= OnMatched;
        session.NoticeArrived -= OnNotice;
        session.Lost -= OnLost;
        session.Reconnecting -= OnReconnecting;
        _session = null;
    }

    private void OnReconnecting(bool on) => View.ShowReconnecting(on);

    private void OnLost(string why)
    {
        // Also on the matched screen: a match with no connection under it cannot begin.
        if (_leaving) return;
        View.ShowReconnecting(false);
        ShowMessage(EnumLocalizeName.Online_Error_Lost, retry: () => Connect(null), back: LeaveToMenu);
    }

    private void OnNotice(Notice notice)
    {
        if (_leaving || _page == LobbyPage.Matched) return;
        switch (notice.Code)
        {
            case DuelErrors.RoomExpired when _page == LobbyPage.Room:
                ShowMessage(EnumLocalizeName.Online_Error_RoomExpired, retry: MakeRoom, back: ShowHome);
                break;
            case DuelErrors.NoMatch when _page == LobbyPage.Wait && _wait == WaitKind.Quick:
                ShowMessage(EnumLocalizeName.Online_Error_NoMatch, retry: QuickMatch, back: ShowHome);
                break;
            case DuelErrors.Busy:
                // The same player connected again elsewhere: that connection is the player now.
                ShowMessage(EnumLocalizeName.Online_Error_Elsewhere, retry: () => Connect(null), back: LeaveToMenu);
                break;
            case DuelErrors.Barred or DuelErrors.Refused:
                if (_page is LobbyPage.Wait or LobbyPage.Room) _session?.Cancel();
                ShowMessage(MessageFor(notice.Code), retry: null, back: ShowHome);
                break;
            default:
                Runtime.Log.Info($"online lobby: notice {notice.Code} ({notice.Message}) left aside");
                break;
        }
    }

    // ---- the ways to an opponent ------------------------------------------------------------

    /// <summary>Starts what <paramref name="start"/> names, as if the player had chosen it.</summary>
    public void Begin(OnlineStart start)
    {
        switch (start.Kind)
        {
            case OnlineStartKind.Room: MakeRoom(); break;
            case OnlineStartKind.Quick: QuickMatch(); break;
            case OnlineStartKind.Join:
                _typed = start.Code ?? "";
                JoinTyped();
                break;
        }
    }

    public void MakeRoom()
    {
        if (!Ready()) return;
        RoomCodeShown = null;
        Show(LobbyPage.Room);
        View.ShowRoom(null, null);
        Ask((s, done) => s.CreateRoom(_fighter, done), answer =>
        {
            var code = answer.Code ?? "";
            RoomCodeShown = code;
            _roomExpiresAt = Runtime.Time.UnscaledTime + answer.ExpiresInMs / 1000.0;
            Runtime.Log.Notice($"online room {code} made");
            View.ShowRoom(code, TimeLeft());
        }, MakeRoom);
    }

    public void QuickMatch()
    {
        if (!Ready()) return;
        ShowWait(WaitKind.Quick);
        Ask((s, done) => s.QuickMatch(_fighter, done), _ => { }, QuickMatch);
    }

    /// <summary>Opens the code entry (what was typed before stays).</summary>
    public void OpenJoin()
    {
        if (!Ready()) return;
        Show(LobbyPage.Join);
        View.ShowTyped(_typed, null);
    }

    /// <summary>Joins the room of the code typed so far; a code not yet whole says so and sends nothing.</summary>
    public void JoinTyped()
    {
        if (!Ready()) return;
        if (RoomCode.Normalize(_typed) is not { } code)
        {
            Show(LobbyPage.Join);
            View.ShowTyped(_typed, LocalizeManager.TextOf(EnumLocalizeName.Online_CodeLengthText, _typed.Length));
            return;
        }
        _joiningCode = code;
        ShowWait(WaitKind.Joining);
        Ask((s, done) => s.JoinRoom(code, _fighter, done), _ => { }, JoinTyped);
    }

    /// <summary>One character typed or picked for the code; one outside the code's alphabet is refused with a hint.</summary>
    public void TypeCharacter(char c)
    {
        if (_page != LobbyPage.Join) return;
        if (c is ' ' or '-' or '\t') return; // a code read out in two halves
        var upper = char.ToUpperInvariant(c);
        if (RoomCode.Alphabet.IndexOf(upper) < 0)
        {
            View.ShowTyped(_typed, LocalizeManager.TextOf(EnumLocalizeName.Online_BadCharacterText, c.ToString()));
            return;
        }
        if (_typed.Length >= RoomCode.Length)
        {
            View.ShowTyped(_typed, LocalizeManager.TextOf(EnumLocalizeName.Online_CodeLengthText, _typed.Length));
            return;
        }
        _typed += upper;
        View.ShowTyped(_typed, null);
    }

    public void EraseCharacter()
    {
        if (_page != LobbyPage.Join || _typed.Length == 0) return;
        _typed = _typed[..^1];
        View.ShowTyped(_typed, null);
    }

    /// <summary>Steps to the next fighter the player has unlocked (<paramref name="step"/> 1) or the one before (−1).</summary>
    public void StepFighter(int step)
    {
        if (_page != LobbyPage.Home) return;
        Click();
        var unlocked = CharacterManager.Instance.GetAllUnlockedCharacter();
        if (unlocked.Count == 0) return;
        var at = unlocked.IndexOf(_fighter);
        at = at < 0 ? 0 : ((at + step) % unlocked.Count + unlocked.Count) % unlocked.Count;
        _fighter = unlocked[at];
        Runtime.Prefs.SetInt(FighterKey, _fighter);
        View.ShowFighter(_fighter);
    }

    private int StoredFighter()
    {
        var stored = Runtime.Prefs.GetInt(FighterKey, (int)EnumCharacter.Frog);
        return CharacterManager.Instance.GetAllUnlockedCharacter().Contains(stored) ? stored : (int)EnumCharacter.Frog;
    }

    // Only from the choice (or its code entry), connected and with nothing on its way.
    private bool Ready() => !_leaving && !_asking && _session is { Phase: OnlinePhase.Lobby };

    /// <summary>
    /// Sends a question to the service; an accepted answer goes to <paramref name="accepted"/>, a refusal
    /// to its message (with <paramref name="retry"/> as Try again). An answer to a question the player
    /// has walked away from is dropped (the service is told to forget a room or queue it made).
    /// </summary>
    private void Ask(Action<OnlineSession, Action<RoomAnswer>> ask, Action<RoomAnswer> accepted, Action retry)
    {
        if (_session is not { } session) return;
        Click();
        _asking = true;
        var question = ++_question;
        ask(session, answer =>
        {
            if (question != _question)
            {
                if (answer.Ok && !IsDestroyed) session.Cancel();
                return;
            }
            _asking = false;
            if (IsDestroyed) return;
            if (answer.Ok) { accepted(answer); return; }
            Refused(answer.Error ?? OnlineTexts.Offline, retry);
        });
    }

    private void Refused(string code, Action retry)
    {
        switch (code)
        {
            case DuelErrors.NoProfile:
                AskForName(retry);
                break;
            case OnlineTexts.Offline when _session is not { Phase: OnlinePhase.Lobby }:
                ShowMessage(EnumLocalizeName.Online_Error_Lost, retry: () => Connect(null), back: LeaveToMenu);
                break;
            case DuelErrors.NoRoom or DuelErrors.RoomFull or DuelErrors.OwnRoom or DuelErrors.BadCode:
                ShowMessage(MessageFor(code), retry: OpenJoin, back: ShowHome);
                break;
            case DuelErrors.Barred or DuelErrors.BadFighter:
                ShowMessage(MessageFor(code), retry: null, back: ShowHome);
                break;
            default:
                ShowMessage(MessageFor(code), retry: retry, back: ShowHome, code);
                break;
        }
    }

    /// <summary>The message of a refusal or notice code; a code this game does not know is named in a plain one.</summary>
    public static EnumLocalizeName MessageFor(string code) => code switch
    {
        OnlineTexts.Offline => EnumLocalizeName.Online_Error_Offline,
        DuelErrors.NoRoom => EnumLocalizeName.Online_Error_NoRoom,
        DuelErrors.RoomFull => EnumLocalizeName.Online_Error_RoomFull,
        DuelErrors.OwnRoom => EnumLocalizeName.Online_Error_OwnRoom,
        DuelErrors.BadCode => EnumLocalizeName.Online_Error_BadCode,
        DuelErrors.BadFighter => EnumLocalizeName.Online_Error_BadFighter,
        DuelErrors.Busy => EnumLocalizeName.Online_Error_Busy,
        DuelErrors.NoProfile => EnumLocalizeName.Online_Error_NoProfile,
        DuelErrors.Barred => EnumLocalizeName.Online_Error_Barred,
        DuelErrors.RoomExpired => EnumLocalizeName.Online_Error_RoomExpired,
        DuelErrors.NoMatch => EnumLocalizeName.Online_Error_NoMatch,
        DuelErrors.Refused => EnumLocalizeName.Online_Error_Barred,
        _ => EnumLocalizeName.Online_Error_Other,
    };

    // The service knows no name for the player: with a name kept here it is sent again, else the
    // profile popup asks for one. The duel hub reads the name when the connection opens, so once the
    // name has reached the service the lobby connects afresh and tries the same way again.
    private void AskForName(Action retry)
    {
        ShowWait(WaitKind.Profile);
        void SendThenRetry()
        {
            var question = ++_question;
            var send = ServiceRankings.SendProfileIfChanged(Runtime);
            StartCoroutine(AfterTask(send, () =>
            {
                if (question != _question || _page != LobbyPage.Wait || _leaving) return;
                Connect(retry);
            }));
        }
        if (Player.HasName && !_askedForName)
        {
            // Once: a name the service keeps refusing is asked for again below.
            _askedForName = true;
            SendThenRetry();
            return;
        }
        _askedForName = true;
        var popup = ProfilePopupLayout.Template.Instantiate().GetComponent<PopUpPlayerUpdate>();
        if (popup is null)
        {
            ShowMessage(EnumLocalizeName.Online_Error_NoProfile, retry: null, back: ShowHome);
            return;
        }
        popup.SetCallback(() =>
        {
            View.ShowPlayer(Player.Name, Player.CodeCountry);
            SendThenRetry();
        });
        popup.Closed += ShowHome;
    }

    private bool _askedForName;

    private System.Collections.IEnumerator AfterTask(Task task, Action then)
    {
        var limit = 10.0;
        while (!task.IsCompleted && limit > 0)
        {
            limit -= Runtime.Time.UnscaledDeltaTime;
            yield return null;
        }
        then();
    }

    // ---- backing out ---------------------------------------------------------------------------

    /// <summary>One level back: a wait or a room is cancelled, the code entry closed, the choice left for the menu.</summary>
    public void Back()
    {
        if (_leaving) return;
        switch (_page)
        {
            case LobbyPage.Home:
                Click();
                LeaveToMenu();
                break;
            case LobbyPage.Wait when _wait == WaitKind.Connecting:
                Click();
                LeaveToMenu();
                break;
            case LobbyPage.Wait or LobbyPage.Room:
                Click();
                CancelWait();
                break;
            case LobbyPage.Join:
                Click();
                ShowHome();
                break;
            case LobbyPage.Message:
                Click();
                (_backFromMessage ?? ShowHome)();
                break;
            case LobbyPage.Matched:
                break; // the match is starting: it is left from the battle
        }
    }

    /// <summary>Leaves the room or the queue (or drops the question on its way) and shows the choice again.</summary>
    public void CancelWait()
    {
        _question++;
        var wasAsking = _asking;
        _asking = false;
        if (_session is { } session && (session.Phase == OnlinePhase.Waiting || wasAsking)) session.Cancel();
        ShowHome();
    }

    public void TryAgain()
    {
        if (_page != LobbyPage.Message || _retry is not { } retry) return;
        Click();
        ShowHome();
        retry();
    }

    private void LeaveToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        _question++;
        Detach();
        OnlineVisit.End();
        ChangeScene(GameScenes.Menu);
    }

    private void ChangeScene(int scene)
    {
        if (SceneChangerManager.Instance is { } changer) changer.ChangeScene(scene);
        else Runtime.Scenes.LoadSceneAsync(scene);
    }

    // ---- the match -----------------------------------------------------------------------------

    private void OnMatched(MatchInfo match)
    {
        if (_leaving) return;
        _question++;
        _asking = false;
        Show(LobbyPage.Matched);
        View.ShowMatched(match);
        Sound?.PlaySfx("SfxEngageTavrik");
        Runtime.Log.Info($"online match {match.Code}: {match.Opponent.Name} ({match.Opponent.Country})");
        StartCoroutine(ToBattle());
    }

    private System.Collections.IEnumerator ToBattle()
    {
        yield return Tavrik.Engine.Wait.Unscaled(MatchedSeconds);
        if (_leaving || _page != LobbyPage.Matched) yield break;
        _leaving = true;
        Detach();
        ChangeScene(GameScenes.OnlineBattle);
    }

    // ---- pages ---------------------------------------------------------------------------------

    private void Show(LobbyPage page)
    {
        _page = page;
        _since = Runtime.Time.UnscaledTime;
        if (page != LobbyPage.Message) { _retry = null; _backFromMessage = null; MessageId = null; }
        View.ShowPage(page);
    }

    private void ShowHome()
    {
        if (_leaving) return;
        Show(LobbyPage.Home);
    }

    private void ShowWait(WaitKind kind)
    {
        _wait = kind;
        Show(LobbyPage.Wait);
        View.ShowWait(kind switch
        {
            WaitKind.Connecting => LocalizeManager.TextOf(EnumLocalizeName.Online_ConnectingText),
            WaitKind.Joining => LocalizeManager.TextOf(EnumLocalizeName.Online_JoiningText, _joiningCode),
            WaitKind.Profile => LocalizeManager.TextOf(EnumLocalizeName.Online_Error_NoProfile),
            _ => LocalizeManager.TextOf(EnumLocalizeName.Online_QuickWaitText),
        }, kind == WaitKind.Quick ? Elapsed() : "", kind == WaitKind.Connecting);
    }

    private void ShowMessage(EnumLocalizeName id, Action? retry, Action back, params object?[] args)
    {
        if (_leaving) return;
        _question++;
        _asking = false;
        Show(LobbyPage.Message);
        MessageId = id;
        _retry = retry;
        _backFromMessage = back;
        View.ShowMessage(LocalizeManager.TextOf(id, args), retry is not null, back == LeaveToMenu);
    }

    private void Click() => Sound?.PlaySfx("SfxClickTavrik");

    /// <summary>How long the room stays open, as m:ss.</summary>
    private string TimeLeft() => Clock(Math.Max(0, _roomExpiresAt - Runtime.Time.UnscaledTime));

    private string Elapsed() => Clock(Runtime.Time.UnscaledTime - _since);

    /// <summary>Seconds as m:ss (whole seconds, cut down).</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    protected override void Update()
    {
        if (_leaving) return;
        var input = Runtime.Input;
        if (_page == LobbyPage.Join) ReadTyping(input);
        if (input.GetKeyDown(Key.Escape) && Runtime.Scenes.FindComponent<PopUpPlayerUpdate>() is null) Back();

        switch (_page)
        {
            case LobbyPage.Room when RoomCodeShown is { } code:
                View.ShowRoom(code, TimeLeft());
                break;
            case LobbyPage.Wait when _wait == WaitKind.Quick:
                View.ShowElapsed(Elapsed());
                break;
        }
    }

    // The code entry takes typed characters, Backspace and Enter (an Enter that worked a focused
    // control on the screen is that control's).
    private void ReadTyping(InputState input)
    {
        var keys = input.KeyEvents;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.Text is { } text)
            {
                foreach (var c in text)
                    if (!char.IsControl(c)) TypeCharacter(c);
            }
            else if (k.Down && k.Key == Key.Backspace) EraseCharacter();
            else if (k.Down && k.Key == Key.Enter) JoinTyped();
            if (_page != LobbyPage.Join) return;
        }
    }
}
