/*
 * Serves players, profiles, rankings, feedback, the time and a health check over HTTP, with the
 * data kept behind IRankingStore. Map ties each route to its handler, whose store, clock, settings
 * and metrics arrive as parameters; the class itself holds no state between requests. The helpers
 * hand back either what was asked for or a ready refusal, and a handler returns the first refusal
 * it meets, so the order of its checks decides which error a client sees. Adding an entry is the
 * longest path: token, ranking, body, period, score check, then the store.
 */
using System.Text.Json;
using Tavrik.Rules;
using Tavrik.Server.Store;

namespace Tavrik.Server.Api;

/// <summary>The service's routes under /v1, and /health.</summary>
public static class Routes
{
    /// <summary>How many places a top read answers.</summary>
    public const int TopSize = 100;

    /// <summary>
    /// Counted in UTF-16 units of the cleaned text, so an emoji outside the basic plane takes two.
    /// The body cap, in bytes, applies before it.
    /// </summary>
    public const int FeedbackLimit = 500;

    public sealed record NewPlayerReply(string PlayerId, string Token);
    public sealed record ProfileReply(string? Name, string? Country);
    /// <summary>
    /// The body is the same for a first send and a repeat of an entry; the status tells them apart,
    /// 201 or 200.
    /// </summary>
    public sealed record StoredReply(bool Stored);
    public sealed record TopEntry(long Place, string ScoreId, string Name, string Country, int Score);
    /// <summary>
    /// Me is null for a caller without a token, and when the store has no entry of the caller's to
    /// give.
    /// </summary>
    public sealed record TopReply(long Total, IReadOnlyList<TopEntry> Entries, TopEntry? Me);
    public sealed record TimeReply(long UnixMs);

    public static void Map(WebApplication app, ServiceSettings settings)
    {
        app.MapGet("/health", Health);
        var v1 = app.MapGroup("/v1");
        // Limited names a policy only while the rate limits are on, the same switch under which
        // the policies are registered, so the routes do not name a policy that does not exist.
        v1.MapPost("/players", CreatePlayer).Limited(settings, RateLimits.NewPlayer);
        v1.MapGet("/players/me/profile", GetProfile);
        v1.MapPut("/players/me/profile", PutProfile);
        v1.MapPost("/rankings/{type}/{period}/entries", AddEntry).Limited(settings, RateLimits.Entries);
        v1.MapGet("/rankings/{type}/{period}/top", Top);
        // Needs no token. It reads the same TimeProvider that AddEntry uses to judge whether a
        // period is current.
        v1.MapGet("/time", (TimeProvider clock) => Results.Ok(new TimeReply(clock.GetUtcNow().ToUnixTimeMilliseconds())));
        v1.MapPost("/feedback", Feedback).Limited(settings, RateLimits.Feedback);
    }

    private static async Task<IResult> Health(IRankingStore store, CancellationToken cancel)
    {
        try
        {
            // Cancelled by the caller going away or by the two-second limit, whichever comes
            // first, so a store that hangs is answered as store_down instead of holding the check
            // open.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(TimeSpan.FromSeconds(2));
            await store.PingAsync(limit.Token);
            return Results.Ok(new { status = "ok", store = store.Kind });
        }
        catch (Exception e) when (StoreFailures.IsStoreFailure(e) || e is OperationCanceledException)
        {
            return Results.Json(new { status = "store_down", store = store.Kind }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> CreatePlayer(IRankingStore store, TimeProvider clock, ServiceMetrics metrics)
    {
        // The token goes out only in this reply: the store is given its hash, so the token cannot
        // be read back later. The player id is derived from the same hash and needs no answer from
        // the store.
        var token = Tokens.NewToken();
        var hash = Tokens.Hash(token)!;
        await metrics.Time("create_player", store.CreatePlayerAsync(hash, clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return Results.Json(new NewPlayerReply(PlayerIds.Of(hash), token), statusCode: StatusCodes.Status201Created);
    }

    /// <summary>The calling player, or the 401 that refuses the request.</summary>
    private static async Task<(PlayerRecord? Player, IResult? Refused)> Caller(HttpContext context, IRankingStore store, ServiceMetrics metrics, bool optional = false)
    {
        var token = Tokens.FromHeader(context.Request);
        // With optional set, no token means an anonymous caller, shown by both results being null.
        // A token that was sent but is not known is refused even then.
        if (string.IsNullOrEmpty(token))
            return optional ? (null, null) : (null, Refusal.Answer(context, StatusCodes.Status401Unauthorized, "no_token", "Send the player's token as Authorization: Bearer <token>."));
        var hash = Tokens.Hash(token);
        // A token that cannot be hashed skips the store and gets the same answer as one that no
        // player has.
        var player = hash is null ? null : await metrics.Time("find_player", store.FindPlayerAsync(hash));
        return player is null ? (null, UnknownToken(context)) : (player, null);
    }

    private static IResult UnknownToken(HttpContext context) =>
        Refusal.Answer(context, StatusCodes.Status401Unauthorized, "bad_token", "The token is not one this service made.");

    /// <summary>
    /// Used where AddEntry looks the player up by itself; on its main path the store reports a
    /// missing profile as a null check.
    /// </summary>
    private static bool HasProfile(PlayerRecord player) => !string.IsNullOrEmpty(player.Name) && !string.IsNullOrEmpty(player.Country);

    private static IResult NoProfile(HttpContext context) =>
        Refusal.Answer(context, StatusCodes.Status409Conflict, "no_profile", "Set the player's name and country before sending a score.");

    private static async Task<IResult> GetProfile(HttpContext context, IRankingStore store, ServiceMetrics metrics)
    {
        var (player, refused) = await Caller(context, store, metrics);
        // Caller was not told that the token is optional, so no refusal means there is a player.
        return refused ?? Results.Ok(new ProfileReply(player!.Name, player.Country));
    }

    /// <summary>
    /// Name and country are both checked before the store is called, so a bad one of the two leaves
    /// the profile as it was. The reply carries the name as kept, which can differ from the one
    /// sent: a name of 20 letters is cut to its first 16, not refused.
    /// </summary>
    private static async Task<IResult> PutProfile(HttpContext context, IRankingStore store, ServiceSettings settings, ServiceMetrics metrics)
    {
        var (player, refused) = await Caller(context, store, metrics);
        if (refused is not null) return refused;
        var (json, bad) = await JsonBody.ReadAsync(context, settings.MaxBodyBytes);
        if (bad is not null) return bad;
        using (json)
        {
            var root = json!.RootElement;
            if (PlayerNames.Normalize(JsonBody.Text(root, "name")) is not { } name)
                return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_name", "The name is missing or has nothing left once cleaned.");
            var country = JsonBody.Text(root, "country");
            // A code off the list is refused here, not replaced as CountryCodes.Normalize would
            // do. The match is case-sensitive, a missing country fails, and CountryCodes.Unknown
            // itself passes.
            if (!CountryCodes.IsKnown(country))
                return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_country", "The country is not a code of the shipped country list.");
            await metrics.Time("set_profile", store.SetProfileAsync(player!.Id, name, country!));
            return Results.Ok(new ProfileReply(name, country));
        }
    }

    /// <summary>
    /// Returns null when the ranking is good; after a refusal the out value is only a default. The
    /// type is read first because it sets the form of the period: 26-03-01_26-03-07 is fine for
    /// weekly and refused for daily. Whether the period is current is not asked here, so Top can
    /// read past ones and AddEntry checks it separately.
    /// </summary>
    private static IResult? BadRanking(HttpContext context, string type, string period, out RankingId ranking)
    {
        ranking = default;
        if (!PeriodKeys.TryParseType(type, out var kind))
            return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_type", "The ranking type is daily, weekly or all.");
        if (!PeriodKeys.IsWellFormed(kind, period))
            return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_period",
                "The period is a day yy-MM-dd, a week yy-MM-dd_yy-MM-dd from its Sunday to its Saturday, or All.");
        ranking = new RankingId(kind, period);
        return null;
    }

    /// <summary>
    /// The score id makes a send repeatable: a new entry answers 201, the same id with the same
    /// score 200, and the same id with another score 409. Whatever can be refused without the store
    /// is refused first, so a token that no player has comes to light only after the body has been
    /// read.
    /// </summary>
    private static async Task<IResult> AddEntry(HttpContext context, string type, string period, IRankingStore store, ServiceSettings settings,
        TimeProvider clock, ServiceMetrics metrics)
    {
        // The token is looked up together with the score's check, in one step of the store.
        var token = Tokens.FromHeader(context.Request);
        if (string.IsNullOrEmpty(token))
            return Refusal.Answer(context, StatusCodes.Status401Unauthorized, "no_token", "Send the player's token as Authorization: Bearer <token>.");
        if (Tokens.Hash(token) is not { } hash) return UnknownToken(context);
        if (BadRanking(context, type, period, out var ranking) is { } badRanking) return badRanking;
        var (json, bad) = await JsonBody.ReadAsync(context, settings.MaxBodyBytes);
        if (bad is not null) return bad;
        string scoreId;
        int score;
        using (json)
        {
            var root = json!.RootElement;
            if (JsonBody.Text(root, "scoreId") is not { } id || !Guid.TryParseExact(id, "D", out _))
                return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_score_id", "The score id is a UUID of 36 characters.");
            // One spelling for each id: sent again in capitals, it must still match the entry
            // already stored.
            scoreId = id.ToLowerInvariant();
            // The kind is tested first because TryGetInt32 throws on anything but a number. The
            // raw text is tested too, so 10.0 and 1e1 are refused although both equal 10. The
            // bounds 0 and MaxScore themselves pass.
            if (!root.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out score)
                || score is < 0 or > RankingEntry.MaxScore || s.GetRawText().Contains('.') || s.GetRawText().Contains('e', StringComparison.OrdinalIgnoreCase))
                return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_score", $"The score is a whole number from 0 to {RankingEntry.MaxScore:N0}.");
        }
        // Read once, so that the period check, the score check and the stored time all go by the
        // same moment.
        var now = clock.GetUtcNow();
        PlayerRecord? player;
        // The day 26-03-01 is current from 10:00 UTC on 28 February, when it begins at UTC+14,
        // until noon UTC on 2 March, when it ends at UTC−12.
        if (!PeriodKeys.IsCurrentSomewhere(ranking.Type, ranking.Period, now))
        {
            // Nothing is stored on this path, so the score check is passed over. The player is
            // still needed, because entries are looked up by player id.
            player = await metrics.Time("find_player", store.FindPlayerAsync(hash));
            if (player is null) return UnknownToken(context);
            if (!HasProfile(player)) return NoProfile(context);
            // A retry of an entry that went in while its period was current answers as the first send did.
            if (await metrics.Time("find_entry", store.FindEntryAsync(ranking, player.Id, scoreId)) == score) return Results.Ok(new StoredReply(true));
            return Refusal.Answer(context, StatusCodes.Status409Conflict, "period_over", $"The period {ranking.Period} is not current anywhere on Earth (UTC-12 to UTC+14) by the service's clock.");
        }
        // A negative setting counts as 0. At 6 seconds per duel this is 6000 ms per point, so a
        // score of 10 stands for 60,000 ms of play.
        var minMsPerPoint = Math.Max(0, settings.MinSecondsPerDuel) * 1000;
        (player, var check) = await metrics.Time("check_score", store.FindPlayerAndCheckScoreAsync(hash, scoreId, score, now.ToUnixTimeMilliseconds(), minMsPerPoint));
        if (player is null) return UnknownToken(context);
        // A verdict not listed here leaves the switch and the entry goes on to be stored. The null
        // case must return, since the entry below relies on the name and country being set.
        switch (check)
        {
            case null:
                return NoProfile(context);
            case ScoreCheck.Conflict:
                return Refusal.Answer(context, StatusCodes.Status409Conflict, "score_id_taken", "This score id was sent before with another score.");
            case ScoreCheck.Implausible:
                return Refusal.Answer(context, StatusCodes.Status422UnprocessableEntity, "implausible",
                    $"A score of {score} takes longer to play than the time since this player's previous score.");
        }
        // Carries the name and country the player has at this moment; Shown takes them from the
        // entry, not from the profile.
        var entry = new StoredEntry(player.Id, scoreId, score, player.Name!, player.Country!, now.ToUnixTimeMilliseconds());
        var outcome = await metrics.Time("add_entry", store.AddEntryAsync(ranking, entry, ExpiresAt(ranking, settings)));
        // Same is a repeat of a send that already succeeded, perhaps because its reply was lost,
        // so it counts as success.
        switch (outcome)
        {
            case AddOutcome.Added:
                metrics.Stored();
                return Results.Json(new StoredReply(true), statusCode: StatusCodes.Status201Created);
            case AddOutcome.Same:
                return Results.Ok(new StoredReply(true));
            default:
                return Refusal.Answer(context, StatusCodes.Status409Conflict, "score_id_taken", "This score id is in the ranking with another score.");
        }
    }

    /// <summary>When a ranking may go: its period's end everywhere on Earth plus its keeping time; 0 for the all-time one.</summary>
    public static long ExpiresAt(RankingId ranking, ServiceSettings settings)
    {
        // A day ends everywhere when it ends at UTC−12: at noon UTC of the next day.
        static DateTimeOffset EndEverywhere(DateOnly lastDay) =>
            new DateTimeOffset(lastDay.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) - PeriodKeys.EarliestOffset;
        // With DailyKeepDays at 2, the day 26-03-01 ends everywhere at noon UTC on 2 March and may
        // go at noon on 4 March. Subtracting the negative offset is what adds the twelve hours. A
        // key that does not parse falls through to 0, like the all-time ranking.
        switch (ranking.Type)
        {
            case RankingType.Daily when PeriodKeys.TryParseDaily(ranking.Period, out var day):
                return (EndEverywhere(day) + TimeSpan.FromDays(settings.DailyKeepDays)).ToUnixTimeMilliseconds();
            // The parse gives the week's Sunday, while the week ends with the Saturday six days
            // later.
            case RankingType.Weekly when PeriodKeys.TryParseWeekly(ranking.Period, out var sunday):
                return (EndEverywhere(sunday.AddDays(6)) + TimeSpan.FromDays(7 * settings.WeeklyKeepWeeks)).ToUnixTimeMilliseconds();
            default:
                return 0;
        }
    }

    private static async Task<IResult> Top(HttpContext context, string type, string period, IRankingStore store, TimeProvider clock, ServiceMetrics metrics)
    {
        // Anyone may read a ranking; a token only adds the caller's own place. A bad token is
        // still refused, not treated as none.
        var (player, refused) = await Caller(context, store, metrics, optional: true);
        if (refused is not null) return refused;
        if (BadRanking(context, type, period, out var ranking) is { } badRanking) return badRanking;
        var page = await metrics.Time("read_top", store.ReadTopAsync(ranking, TopSize, player?.Id, clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return Results.Ok(new TopReply(page.Total, page.Entries.Select(Shown).ToList(), page.Me is { } me ? Shown(me) : null));
    }

    /// <summary>
    /// Leaves out the player id and the time that the stored entry also holds, so other players do
    /// not get them.
    /// </summary>
    private static TopEntry Shown(RankedEntry e) => new(e.Place, e.Entry.ScoreId, e.Entry.Name, e.Entry.Country, e.Entry.Score);

    private static async Task<IResult> Feedback(HttpContext context, IRankingStore store, ServiceSettings settings, TimeProvider clock, ServiceMetrics metrics)
    {
        var (player, refused) = await Caller(context, store, metrics);
        if (refused is not null) return refused;
        var (json, bad) = await JsonBody.ReadAsync(context, settings.MaxBodyBytes);
        if (bad is not null) return bad;
        // Clean drops control characters, line feeds among them, so the text is split first and
        // joined again after. Carriage returns do go, along with blanks at line ends: "a \r\nb"
        // becomes "a\nb". A missing text counts as empty.
        string text;
        using (json)
        {
            // Cleaned as a name is, line by line: its line breaks stay.
            text = string.Join('\n', (JsonBody.Text(json!.RootElement, "text") ?? "").Split('\n').Select(l => PlayerNames.Clean(l).TrimEnd())).Trim();
            // Measured after cleaning, so blanks and removed characters do not count towards the
            // limit, and a text made only of them is refused as empty.
            if (text.Length == 0 || text.Length > FeedbackLimit)
                return Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_text", $"Feedback is a text of 1 to {FeedbackLimit} characters.");
        }
        await metrics.Time("add_feedback", store.AddFeedbackAsync(player!.Id, text, clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return Results.Json(new StoredReply(true), statusCode: StatusCodes.Status201Created);
    }
}
