using System.Globalization;
using System.Text;
using Game.Core.Menu;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Rules;

namespace Game.Core.History;

/// <summary>
/// The player's reaction history for the whole process: the duel reports every decided single-player
/// and Endless exchange here, each is queued for the store's writer, which adds it to history.db off the
/// main thread (what is queued is written before a clean exit, and read with the rest), and the run keeps track of whether it beat the personal best it
/// started with. The Stats screen reads it and exports it.
/// </summary>
public static class ReactionHistory
{
    public const string ExportFileName = "history.csv";

    // The store and the run's figures live as long as the running game (in its services).
    private sealed class State
    {
        public HistoryStore? Store;
        public float? BestBeforeRun;
        public float? RunBest;
    }

    private static State Current => StateOf(Runtime.Current);

    private static State StateOf(Runtime runtime) => runtime.Services.GetOrAdd(static () => new State());

    /// <summary>The store of the running game's data folder.</summary>
    public static HistoryStore Store
    {
        get
        {
            var runtime = Runtime.Current;
            var path = Path.Combine(runtime.DataFolder, HistoryStore.FileName);
            var state = StateOf(runtime);
            if (state.Store is null || state.Store.FilePath != path)
            {
                state.Store?.Dispose();
                var store = new HistoryStore(runtime.DataFolder, runtime.Log);
                runtime.AtExit(store.Dispose);
                state.Store = store;
            }
            return state.Store;
        }
    }

    /// <summary>
    /// Opens the running game's history file on a pool thread (its first opening checks the whole
    /// file and may make or migrate it: milliseconds to tens of them), so that the first run's start,
    /// which reads the best from it, does not wait for the disk.
    /// </summary>
    public static void OpenInBackground()
    {
        var store = Store;
        Task.Run(store.Open);
    }

    /// <summary>A run begins: its strikes are measured against the best from before it.</summary>
    public static void BeginRun()
    {
        Current.BestBeforeRun = Store.Best();
        Current.RunBest = null;
    }

    /// <summary>The run's best strike when it beat the personal best the run started with; null otherwise.</summary>
    public static float? NewBestThisRun => Current.RunBest is { } b && (Current.BestBeforeRun is not { } before || b < before) ? b : null;

    /// <summary>One decided exchange of the player's. <paramref name="playerTime"/> is set only for a win.</summary>
    public static void Record(bool endless, int stage, EnumCharacter opponent, float? playerTime, float opponentTime, EnumExchangeOutcome outcome)
    {
        Runtime runtime;
        try { runtime = Runtime.Current; }
        catch (InvalidOperationException) { return; }
        var time = outcome == EnumExchangeOutcome.Win ? playerTime : null;
        var record = new ExchangeRecord(runtime.Device.UtcNow, DateOnly.FromDateTime(runtime.Device.Now),
            endless ? EnumGameMenuPlayerType.Endless : EnumGameMenuPlayerType.SinglePlayer, stage, opponent,
            time, opponentTime, outcome, time is { } t && ReactionRules.IsGuess(t));
        var state = StateOf(runtime);
        if (record.IsStrike && record.PlayerTime is { } strike && (state.RunBest is not { } best || strike < best)) state.RunBest = strike;
        Store.Enqueue(record);
    }

    /// <summary>
    /// One decided online exchange: the player's reaction (a win only), the other player's (null:
    /// they had none), against the other player's fighter and name.
    /// </summary>
    public static void RecordOnline(string opponentName, EnumCharacter opponent, float? playerTime, float? opponentTime, EnumExchangeOutcome outcome)
    {
        Runtime runtime;
        try { runtime = Runtime.Current; }
        catch (InvalidOperationException) { return; }
        var time = outcome == EnumExchangeOutcome.Win ? playerTime : null;
        var record = new ExchangeRecord(runtime.Device.UtcNow, DateOnly.FromDateTime(runtime.Device.Now), EnumGameMenuPlayerType.Online, 0, opponent,
            time, opponentTime ?? 0, outcome, time is { } t && ReactionRules.IsGuess(t), opponentName);
        Store.Enqueue(record);
    }

    /// <summary>
    /// Writes every kept exchange to history.csv in the data folder (through a temporary file, so a
    /// failed export never leaves half a file) and returns its path; null when it could not be written.
    /// </summary>
    public static string? ExportCsv()
    {
        var runtime = Runtime.Current;
        var path = Path.Combine(runtime.DataFolder, ExportFileName);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, ToCsv(Store.All()), new UTF8Encoding(false));
            File.Move(temp, path, true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"could not export the reaction history to {path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
            return null;
        }
    }

    /// <summary>
    /// The history as CSV: a header, then one line per exchange, oldest first, in invariant numbers; a
    /// won exchange whose strike was a guess says so in the last column.
    /// </summary>
    // A name as one CSV field: quoted when it holds a comma, a quote or a line break; a leading
    // formula character is defused, so a spreadsheet never runs a name as a formula.
    private static string CsvField(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text[0] is '=' or '+' or '-' or '@') text = "'" + text;
        return text.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }

    public static string ToCsv(IEnumerable<ExchangeRecord> records)
    {
        var sb = new StringBuilder("played_at_utc,day,mode,stage,opponent,player_time_s,opponent_time_s,outcome,guess,opponent_name\n");
        foreach (var r in records)
        {
            sb.Append(r.PlayedAtUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)).Append(',')
              .Append(r.LocalDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append(',')
              .Append(r.Mode).Append(',')
              .Append(r.Stage.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(r.Opponent).Append(',')
              .Append(r.PlayerTime is { } t ? t.ToString("0.000", CultureInfo.InvariantCulture) : "").Append(',')
              .Append(r.OpponentTime.ToString("0.000", CultureInfo.InvariantCulture)).Append(',')
              .Append(r.Outcome switch { EnumExchangeOutcome.Win => "win", EnumExchangeOutcome.Lose => "miss", _ => "early" }).Append(',')
              .Append(r.Guess ? "yes" : "no").Append(',')
              .Append(CsvField(r.OpponentName))
              .Append('\n');
        }
        return sb.ToString();
    }
}
