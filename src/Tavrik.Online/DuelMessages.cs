namespace Tavrik.Online;

/// <summary>
/// The names of the duel hub's methods (what a client calls) and of the client's (what the service
/// sends), one list for both ends. Every time in a message is in milliseconds; a "service time" is
/// the service's clock (Unix milliseconds), which a client learns through <see cref="Clock"/>.
/// </summary>
public static class DuelHub
{
    /// <summary>The hub's path on the service.</summary>
    public const string Path = "/v1/duel";

    /// <summary>A client sends something at least this often (SignalR's keep-alive), so that the service notices a cut link within seconds.</summary>
    public const int ClientKeepAliveMs = 1000;

    /// <summary>The largest message a client may send, in bytes.</summary>
    public const int MaxMessageBytes = 2048;

    // Client → service.
    public const string CreateRoom = "CreateRoom";       // (int fighter) → RoomAnswer
    public const string JoinRoom = "JoinRoom";           // (string code, int fighter) → RoomAnswer
    public const string QuickMatch = "QuickMatch";       // (int fighter) → RoomAnswer
    public const string Cancel = "Cancel";               // () → nothing
    public const string Clock = "Clock";                 // (double clientSent) → ClockReading
    public const string ProbeBack = "ProbeBack";         // (ProbeEcho)
    public const string Report = "Report";               // (StrikeReport)
    public const string Rematch = "Rematch";             // ()
    public const string Leave = "Leave";                 // () forfeits a match in progress

    // Service → client.
    public const string OnMatched = "Matched";           // (MatchInfo)
    public const string OnProbe = "Probe";               // (ProbeMessage)
    public const string OnExchange = "Exchange";         // (ExchangeStart)
    public const string OnSignal = "Signal";             // (SignalMessage)
    public const string OnOutcome = "Outcome";           // (OutcomeMessage)
    public const string OnOpponentAway = "OpponentAway"; // (AwayMessage)
    public const string OnOpponentBack = "OpponentBack"; // ()
    public const string OnRematch = "RematchAsked";      // () the other side asks for a rematch
    public const string OnNotice = "Notice";             // (Notice)
}

/// <summary>Codes of <see cref="RoomAnswer.Error"/> and <see cref="Notice.Code"/>.</summary>
public static class DuelErrors
{
    public const string NoRoom = "no_room";              // the code names no open room
    public const string RoomFull = "room_full";          // somebody joined it first
    public const string OwnRoom = "own_room";            // the player made this room
    public const string BadCode = "bad_code";            // not six characters of the code's alphabet
    public const string BadFighter = "bad_fighter";
    public const string Busy = "busy";                   // already waiting or in a match
    public const string NoProfile = "no_profile";        // the player has no name yet
    public const string Barred = "barred";               // too many refused reports: no quick match
    public const string RoomExpired = "room_expired";    // nobody joined in time
    public const string NoMatch = "no_match";            // quick match: nobody answered in time
    public const string Refused = "reports_refused";     // reports again and again faster than the link allows
    public const string OpponentLeft = "opponent_left";  // the other side left after the match
}

/// <summary>The answer to making, joining or queueing for a room.</summary>
public sealed record RoomAnswer(bool Ok, string? Code, string? Error, long ExpiresInMs);

/// <summary>A player as the other sees them before the match.</summary>
public sealed record DuelPlayerView(string Name, string Country, int Fighter);

/// <summary>The match is made: who the opponent is, and which seat this client has.</summary>
public sealed record MatchInfo(string Code, Side You, DuelPlayerView Me, DuelPlayerView Opponent);

/// <summary>The service's answer to a client's clock probe (the three times the client needs for a <see cref="ClockSample"/>).</summary>
public sealed record ClockReading(double ClientSent, double ServiceReceived, double ServiceSent);

/// <summary>The service's probe of the link: the client echoes it at once with its own times.</summary>
public sealed record ProbeMessage(int Id, double ServiceSent);

public sealed record ProbeEcho(int Id, double ServiceSent, double ClientReceived, double ClientSent);

/// <summary>An exchange begins: the client plays its lead-in, then judges taps until its signal shows.</summary>
public sealed record ExchangeStart(int Exchange, int WinsYou, int WinsOpponent, int EarlyYou, int EarlyOpponent, int LeadInMs);

/// <summary>The attack signal: show it on the next frame and time the player from that frame.</summary>
public sealed record SignalMessage(int Exchange);

/// <summary>
/// A client's result for an exchange: its player's reaction from the presented signal, or an early
/// tap (a press before its own signal showed). <see cref="ShownAt"/> is when the signal showed, in
/// service time (0 for an early tap).
/// </summary>
public sealed record StrikeReport(int Exchange, bool Early, int ReactionMs, double ShownAt);

/// <summary>What an exchange came to, from this client's side.</summary>
public sealed record OutcomeMessage(
    int Exchange,
    OutcomeKind Kind,
    bool? YouWon,
    SideResult You,
    SideResult Opponent,
    int WinsYou,
    int WinsOpponent,
    bool MatchOver,
    bool YourReportRefused,
    int NextInMs);

public sealed record AwayMessage(int GraceMs);

public sealed record Notice(string Code, string Message);
