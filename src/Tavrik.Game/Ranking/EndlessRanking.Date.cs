using System.Globalization;
using System.Text.Json;
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.Platform;

namespace Game.Scripts.Ranking;

/// <summary>
/// The date of the rankings, learnt once per running game and then kept (in its services): from the time server when one
/// is set, else from the shared database's clock, else (the embedded rankings) from the device clock.
/// The question runs off the main thread and at most once every <see cref="MinAskInterval"/> seconds
/// however often it is asked; the answer is applied on the main thread. A request made while it is on
/// its way waits for it; once a question has failed, requests report the missing network.
/// </summary>
public sealed partial class EndlessRanking
{
    /// <summary>Public time servers refuse clients that ask more often than this.</summary>
    public const double MinAskInterval = 4;

    private sealed class DateState
    {
        public DateTime Current = DateTime.MinValue;
        public DateTime Daily = DateTime.MinValue;
        public DateTime StartWeekly = DateTime.MinValue;
        public DateTime EndWeekly = DateTime.MinValue;
        public double NextAskAt = double.NegativeInfinity;
        public bool Asking;
        public IServerDateSource? Source;
        public int Questions;
        // Requests made while a question is on its way, run once its answer is in.
        public readonly List<Action> Waiting = new();
        // The source was found unreachable and said so once; reset when it answers.
        public bool ToldUnreachable;
    }

    private static DateState Dates => Runtime.Current.Services.GetOrAdd(static () => new DateState());

    // One instance for every read: each new options object builds its own metadata cache afresh.
    private static readonly JsonSerializerOptions ServerDateJson = new() { IncludeFields = true };

    /// <summary>Where the date comes from; null for the device clock. The executable installs it.</summary>
    public static IServerDateSource? DateSource
    {
        get => Dates.Source;
        set => Dates.Source = value;
    }

    /// <summary>How many questions went to <see cref="DateSource"/> in this running game (for tests and the log).</summary>
    public static int Questions => Dates.Questions;

    /// <summary>A question is under way; no other goes out until its answer is in.</summary>
    public static bool IsAsking => Dates.Asking;

    public static bool HasDate => Dates.Current != DateTime.MinValue;

    public static string DailyChildKey => PeriodKeys.Daily(Dates.Daily);

    public static string WeeklyChildKey => PeriodKeys.Weekly(Dates.StartWeekly, Dates.EndWeekly);

    /// <summary>The date as learnt, in the device's local time; the minimum while none is known.</summary>
    public static DateTime CurrentDate => Dates.Current;

    /// <summary>Asks for the date unless a question is under way or the last one went out less than 4 s ago.</summary>
    public static void RetrieveDateTime()
    {
        var runtime = Runtime.Current;
        var state = Dates;
        var source = state.Source;
        if (source is null)
        {
            var local = ToLocal(runtime, runtime.Device.UtcNow);
            try { CheckKeyable(local); }
            catch (FormatException e)
            {
                if (!state.ToldUnreachable) runtime.Log.Error($"the device clock's date was refused: {e.Message}; scores wait for a date");
                state.ToldUnreachable = true;
                DefaultDateTime();
                return;
            }
            SetDateTime(local);
            return;
        }
        var now = runtime.Time.UnscaledTime;
        if (state.Asking || now < state.NextAskAt) return;
        state.Asking = true;
        state.NextAskAt = now + MinAskInterval;
        state.Questions++;
        Task.Run(source.AskUtcTextAsync).ContinueWith(t => runtime.Post(() =>
        {
            // An answer to a game whose services have been started afresh since changes nothing.
            if (!ReferenceEquals(runtime.Services.Get<DateState>(), state)) return;
            state.Asking = false;
            ApplyAnswer(runtime, state, t);
            var waiting = state.Waiting.ToArray();
            state.Waiting.Clear();
            foreach (var request in waiting) request();
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Runs <paramref name="proceed"/> now when the date is known; while a question is on its way,
    /// once its answer is in (the question's own time-outs bound the wait), then with the date or,
    /// had the question failed, <paramref name="missing"/>; with neither, <paramref name="missing"/> at once.
    /// </summary>
    private static void WhenDated(Action proceed, Action missing)
    {
        if (HasDate)
        {
            proceed();
            return;
        }
        var state = Dates;
        if (!state.Asking)
        {
            missing();
            return;
        }
        state.Waiting.Add(() =>
        {
            if (HasDate) proceed();
            else missing();
        });
    }

    private static void ApplyAnswer(Runtime runtime, DateState state, Task<string> answer)
    {
        var error = answer.Exception?.GetBaseException();
        var source = LogText.Printable(state.Source?.Description ?? "the time server", 120);
        // Unreachable: the date stays as it was and the next request asks again; one line per outage.
        if (error is ServerUnreachableException)
        {
            if (state.ToldUnreachable) return;
            state.ToldUnreachable = true;
            runtime.Log.Info($"{source} cannot be reached ({LogText.Printable(error.Message, 300)}); the rankings wait for a date");
            return;
        }
        state.ToldUnreachable = false;
        try
        {
            if (error is not null) throw error;
            var local = ConvertStringDate(answer.Result);
            CheckKeyable(local);
            SetDateTime(local);
            if (TreeDatabase.DefaultInstance is { } db)
                db.Keys.CorrectTo(new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, runtime.Device.TimeZone)).ToUnixTimeMilliseconds());
        }
        catch (Exception e)
        {
            // Scores stay pending: no request reaches the database under a day that cannot be right.
            runtime.Log.Error($"the date from {source} was refused: {LogText.Printable(e.Message, 300)}; scores wait for a date");
            DefaultDateTime();
        }
    }

    /// <summary>
    /// The period keys write the year in two digits, so they hold only the days of 2000 to 2099: a
    /// date whose day or week reaches outside them throws <see cref="FormatException"/> saying why.
    /// </summary>
    public static void CheckKeyable(DateTime local)
    {
        var d = (int)local.DayOfWeek;
        var sunday = local.Date.AddDays(-d);
        var saturday = local.Date.AddDays(6 - d);
        if (local.Year is < 2000 or > 2099)
            throw new FormatException($"{local:yyyy-MM-dd HH:mm:ss} is outside 2000 to 2099, which the ranking keys can hold");
        if (sunday.Year < 2000 || saturday.Year > 2099)
            throw new FormatException($"the week of {local:yyyy-MM-dd} ({sunday:yyyy-MM-dd} to {saturday:yyyy-MM-dd}) reaches outside 2000 to 2099, which the ranking keys can hold");
    }

    /// <summary>A "yy-MM-dd HH:mm:ss" UTC text (year 20yy) in the device's local time; a text that does not match throws <see cref="FormatException"/>.</summary>
    public static DateTime ConvertStringDate(string utcDateTimeString)
    {
        if (!DateTime.TryParseExact(utcDateTimeString, "yy-MM-dd HH:mm:ss", PeriodKeys.Culture, DateTimeStyles.None, out var utc))
            throw new FormatException($"the time server's answer '{Printable(utcDateTimeString)}' is not a yy-MM-dd HH:mm:ss date");
        return ToLocal(Runtime.Current, DateTime.SpecifyKind(utc, DateTimeKind.Utc));
    }

    private static DateTime ToLocal(Runtime runtime, DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), runtime.Device.TimeZone), DateTimeKind.Unspecified);

    /// <summary>Sets the day, the Sunday and Saturday of its week, and the date itself from one local date-time.</summary>
    public static void SetDateTime(DateTime localDateTime)
    {
        var d = (int)localDateTime.DayOfWeek;
        var state = Dates;
        state.Daily = localDateTime.Date;
        state.StartWeekly = localDateTime.AddDays(-d);
        state.EndWeekly = localDateTime.AddDays(6 - d);
        state.Current = localDateTime;
    }

    /// <summary>No date: every request reports a missing network until one is learnt.</summary>
    public static void DefaultDateTime()
    {
        var state = Dates;
        state.Current = state.Daily = state.StartWeekly = state.EndWeekly = DateTime.MinValue;
    }

    /// <summary>1 January 1970 plus <paramref name="utcUnixTime"/> milliseconds, in UTC.</summary>
    public static DateTime ConvertUnixDate(double utcUnixTime) => DateTime.UnixEpoch.AddMilliseconds(utcUnixTime);

    /// <summary>Dates by the database's server timestamp: writes it to "ServerTime", then reads it back.</summary>
    public static void FirebaseSetDateTime() =>
        FirebaseWrapper.SaveDataObject(new FirebaseOptions
        {
            Childs = [FirebaseServerDate.ServerBaseName],
            Node = FirebaseServerDate.StaticToDictionary(),
            Callback = task =>
            {
                if (task.IsFaulted)
                {
                    ServerDateFailed(task);
                    return;
                }
                FirebaseRetrieveDateTime();
            },
        });

    public static void FirebaseRetrieveDateTime() =>
        FirebaseWrapper.RetrieveData(new FirebaseOptions
        {
            Childs = [FirebaseServerDate.ServerBaseName],
            CallbackSnapshot = task =>
            {
                if (task.IsFaulted || task.Result?.GetRawJsonValue() is not { } json)
                {
                    ServerDateFailed(task);
                    return;
                }
                try
                {
                    var date = JsonSerializer.Deserialize<FirebaseServerDate>(json, ServerDateJson);
                    SetDateTime(ConvertUnixDate(date?.TimeValue ?? throw new JsonException("no TimeValue")));
                }
                catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
                {
                    Runtime.Current.Log.Info("ERROR RETRIEVING DATE " + e.Message);
                    DefaultDateTime();
                }
            },
        });

    private static void ServerDateFailed(DatabaseTask task)
    {
        if (task.Exception?.InnerException is { } e) Runtime.Current.Log.Info("ERROR RETRIEVING DATE " + e.Message);
        DefaultDateTime();
    }

    private static string Printable(string text) => LogText.Printable(text, 40);
}
