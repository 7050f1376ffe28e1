using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// The rankings on a ranking service (a <c>rankingDatabase</c> of https://…): sends, reads of the top
/// and feedback go to the installed <see cref="IRankingService"/> off the main thread, and every answer
/// comes back on it. The service keeps the order and the rules, so nothing is ever removed from here.
/// The player's name and country go to their profile before the first send of a run and after each
/// change; a day's or week's entry refused because its period is over is dropped with a log line.
/// </summary>
public static class ServiceRankings
{
    /// <summary>The service installed in <paramref name="runtime"/>; null when the rankings are a database (the embedded file or a Redis).</summary>
    public static IRankingService? Of(Runtime runtime) => runtime.Services.Get<IRankingService>();

    /// <summary>The ranking type as the service names it.</summary>
    public static string TypeName(RankingType type) => type switch
    {
        RankingType.Daily => "daily",
        RankingType.Weekly => "weekly",
        _ => "all",
    };

    // The profile as last sent in this running game, and the send under way.
    private sealed class ProfileState
    {
        public (string Name, string Country)? Sent;
        public Task Sending = Task.CompletedTask;
    }

    private static ProfileState Profile(Runtime runtime) => runtime.Services.GetOrAdd(static () => new ProfileState());

    /// <summary>Makes the anonymous player now (the game does this at its start), so that its age counts from the first start with a network.</summary>
    public static void Start(Runtime runtime, IRankingService service)
    {
        var log = runtime.Log;
        Task.Run(service.EnsurePlayerAsync).ContinueWith(t =>
        {
            if (t.Exception?.GetBaseException() is { } e) log.Info("the ranking service has no player for this game yet: " + e.Message);
            else log.Info("rankings ready: " + service.Description);
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The player's profile goes to the service unless it went already in this running game; the task
    /// ends when that send has (never faulted: a refused or failed profile is logged, and the entries
    /// still go out under the profile the service has).
    /// </summary>
    public static Task SendProfileIfChanged(Runtime runtime)
    {
        var service = Of(runtime);
        if (service is null) return Task.CompletedTask;
        var state = Profile(runtime);
        var profile = (Player.Name, Player.CodeCountry);
        lock (state)
        {
            if (!Player.HasName || state.Sent == profile) return state.Sending;
            state.Sent = profile;
        }
        var log = runtime.Log;
        var previous = state.Sending;
        state.Sending = previous.ContinueWith(_ => service.SetProfileAsync(profile.Name, profile.CodeCountry), TaskScheduler.Default).Unwrap()
            .ContinueWith(t =>
            {
                if (t.Exception?.GetBaseException() is not { } e) return;
                log.Error("the player's name and country did not reach the ranking service: " + e.Message);
                // Not sent: the next send tries again.
                lock (state)
                    if (state.Sent == profile) state.Sent = null;
            }, TaskScheduler.Default);
        return state.Sending;
    }

    /// <summary>The profile was changed (the profile popup's OK): it goes out again before the next send, and now.</summary>
    public static void ProfileChanged(Runtime runtime)
    {
        if (Of(runtime) is null) return;
        var state = Profile(runtime);
        lock (state) state.Sent = null;
        _ = SendProfileIfChanged(runtime);
    }

    /// <summary>
    /// Adds the score to one ranking. <paramref name="done"/> gets, on the main thread, success when the
    /// service stored it (or had it already), and also when the entry can never go in (its day or week
    /// is over, or the service refuses it for good; both logged), so that the flag comes down; a
    /// failure when the service could not be reached or did not answer in time, or has no name for the
    /// player yet (the score stays pending).
    /// </summary>
    public static void Send(Runtime runtime, RankingType type, string period, string scoreId, int score, Action<DatabaseTask> done)
    {
        var service = Of(runtime) ?? throw new InvalidOperationException("no ranking service is installed");
        var profile = SendProfileIfChanged(runtime);
        var name = TypeName(type);
        var work = profile.ContinueWith(_ => service.AddEntryAsync(name, period, scoreId, score), TaskScheduler.Default).Unwrap();
        InOrder(runtime, name + "/" + period, work, t =>
            {
                var error = t.Exception?.GetBaseException();
                if (error is null && t.Result == EntryOutcome.PeriodOver && type != RankingType.All)
                {
                    runtime.Log.Info($"the {type} ranking {period} is over for the ranking service; the score of {score} goes to the others only");
                    done(DatabaseTask.Success);
                }
                else if (error is null && t.Result == EntryOutcome.Stored) done(DatabaseTask.Success);
                else if (error is RankingServiceException { IsUnreachable: false, Status: not 401 and not 408 } refused && refused.Code != "no_profile")
                {
                    runtime.Log.Error($"the ranking service refused the score of {score} for the {type} ranking, which is not sent again: {refused.Message}");
                    done(DatabaseTask.Success);
                }
                else
                {
                    // The service has no name for this player (a new player after a refused token):
                    // the profile goes again before the next try.
                    if (error is RankingServiceException { Code: "no_profile" })
                    {
                        var state = Profile(runtime);
                        lock (state) state.Sent = null;
                    }
                    done(DatabaseTask.Failed(error ?? new RankingServiceException($"the {type} ranking answered that its period {period} is over")));
                }
            });
    }

    /// <summary>Reads the top of one ranking; <paramref name="done"/> gets it (or the failure) on the main thread.</summary>
    public static void ReadTop(Runtime runtime, RankingType type, string period, Action<DatabaseTask<RankingTop>> done)
    {
        var service = Of(runtime) ?? throw new InvalidOperationException("no ranking service is installed");
        var name = TypeName(type);
        InOrder(runtime, name + "/" + period, Task.Run(() => service.ReadTopAsync(name, period)), t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                done(new DatabaseTask<RankingTop>(t.Result, null));
                return;
            }
            var error = t.Exception?.GetBaseException();
            runtime.Log.Error($"reading the {type} ranking failed: {error?.Message}");
            done(DatabaseTask<RankingTop>.Failed(error));
        });
    }

    // The last hand-off of each ranking, in the running game.
    private sealed class Tails
    {
        public readonly Dictionary<string, Task> ByRanking = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Hands <paramref name="work"/>'s outcome to <paramref name="deliver"/> on the main thread after
    /// every earlier request to the same ranking was handed over: a read asked before a send is answered
    /// first, as from a database, whichever the service finished first (so that the game-over popup's
    /// read does not find the score already sent and no longer pending, and yet not in what it read).
    /// </summary>
    private static void InOrder<T>(Runtime runtime, string ranking, Task<T> work, Action<Task<T>> deliver)
    {
        var tails = runtime.Services.GetOrAdd(static () => new Tails());
        var delivered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task previous;
        lock (tails)
        {
            previous = tails.ByRanking.GetValueOrDefault(ranking) ?? Task.CompletedTask;
            tails.ByRanking[ranking] = delivered.Task;
        }
        Task.WhenAll(previous, work.ContinueWith(static _ => { }, TaskScheduler.Default)).ContinueWith(_ => runtime.Post(() =>
        {
            try { deliver(work); }
            finally { delivered.TrySetResult(); }
        }), TaskScheduler.Default);
    }

    /// <summary>Files a line of feedback; a failure is logged, not retried.</summary>
    public static void SendFeedback(Runtime runtime, string text)
    {
        var service = Of(runtime) ?? throw new InvalidOperationException("no ranking service is installed");
        var log = runtime.Log;
        Task.Run(() => service.SendFeedbackAsync(text)).ContinueWith(t =>
        {
            if (t.Exception?.GetBaseException() is { } e) log.Error("the feedback did not reach the ranking service: " + e.Message);
        }, TaskScheduler.Default);
    }

    /// <summary>An entry of the service's answer as the game's rows show it.</summary>
    public static RankNode ToNode(RankedEntry entry) => new(entry.Name, entry.Score, entry.ScoreId, entry.CountryCode);
}
