using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// The leaderboard opened in the real window on a ranking service whose Daily ranking holds 100 and
/// then a million entries, the player's own far below the best 100: every frame's interval from the
/// first second on (the board is opened 2 s in) until 3 s after its rows were built (the screenshot
/// comes later), and the game's memory once the board is up. The
/// service runs as its own process on loopback on an embedded store; the million entries are written
/// straight into its store (as the service keeps them: rows, the count, the count per score), and its
/// play-time bound is off so that the player's one entry can be sent at once.
/// </summary>
internal static class ServiceBoardBench
{
    private static readonly Regex FirstFrame = new("first frame drawn", RegexOptions.Compiled);
    private static readonly Regex BoardShown = new(@"leaderboard: the Daily ranking shows (\d+) rows of (\d+) entries", RegexOptions.Compiled);

    private sealed record Run(int Entries, double MaxInterval, double P99, int Over33, int Frames, double RssMb, string Shown, string Shot);

    public static bool Measure(int large)
    {
        Console.WriteLine($"== service-board: the leaderboard on a ranking service, over 100 and over {large:N0} Daily entries (opened 2 s in)");
        var runs = new List<Run>();
        foreach (var entries in new[] { 100, large })
        {
            var run = Once(entries);
            if (run is null) return false;
            runs.Add(run);
            Console.WriteLine($"  {entries,9:N0} entries: {run.Shown}; {run.Frames} frames, interval p99 {run.P99:0.0} / max {run.MaxInterval:0.0} ms, {run.Over33} over 33 ms; RSS {run.RssMb:0.0} MB   (what it showed: {run.Shot})");
        }
        var (small, big) = (runs[0], runs[1]);
        var ok = big.Over33 == 0 && small.Over33 == 0 && big.RssMb - small.RssMb <= 10;
        Console.WriteLine($"service-board: longest frame {big.MaxInterval:0.0} ms over {large:N0} entries ({small.MaxInterval:0.0} over 100), memory {big.RssMb - small.RssMb:+0.0;-0.0} MB against 100 entries   (goal: no frame over 33 ms, within 10 MB)");
        return ok;
    }

    private static Run? Once(int entries)
    {
        using var service = LocalService.Start();
        if (service is null) return null;
        var address = service.Address;
        var period = Tavrik.Rules.PeriodKeys.Daily(DateTime.Now);
        var (token, scoreId) = MakeViewer(service, period);
        FillRanking(service.Store, period, entries - 1);
        // The writing is over before the game starts: on disk, and nothing of it left to collect here.
        Process.Start("sync")?.WaitForExit();
        GC.Collect();
        Thread.Sleep(3000);

        var frameLog = Path.Combine(Path.GetTempPath(), $"tavrik-service-board-{entries}-{Environment.ProcessId}.tsv");
        var shot = Path.Combine(Path.GetTempPath(), $"tavrik-service-board-{entries}-{Environment.ProcessId}.png");
        var script = Path.Combine(Path.GetTempPath(), $"tavrik-service-board-{Environment.ProcessId}.txt");
        File.WriteAllText(script, "2 tap 960 500\n");
        using var game = GameProcess.Game(["--ranking-database", address, "--autoplay", script, "--screenshot", $"6:{shot}"],
            new Dictionary<string, string> { ["TAVRIK_FRAME_LOG"] = frameLog },
            data => Prepare(data, address, token, scoreId));
        var first = game.WaitFor(FirstFrame, 60);
        if (first is null) { Console.WriteLine("the game drew no frame"); return null; }
        var shown = game.WaitFor(BoardShown, 60);
        if (shown is null) { Console.WriteLine("the leaderboard did not show its rows; the game's last lines:"); foreach (var (_, l) in game.Lines.TakeLast(6)) Console.WriteLine("    " + l); return null; }
        // The board is up; its memory as it stays open, and every frame until then and a while after.
        var rss = new List<double>();
        for (var i = 0; i < 6; i++) { Thread.Sleep(500); rss.Add(game.RssMegabytes()); }
        for (var i = 0; i < 100 && !File.Exists(shot); i++) Thread.Sleep(100);
        var frames = File.ReadLines(frameLog).Skip(1).Select(l => l.Split('\t')).Where(f => f.Length >= 8)
            .Select(f => f.Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Where(f => f[0] > first.Value.At * 1000 + 1000 && f[0] < shown.Value.At * 1000 + 3000 && f[1] > 0).ToList();
        var intervals = frames.Select(f => f[1]).Order().ToList();
        if (intervals.Count == 0) { Console.WriteLine("no frames were logged"); return null; }
        var p99 = intervals[Math.Clamp((int)Math.Ceiling(0.99 * intervals.Count) - 1, 0, intervals.Count - 1)];
        var text = $"{shown.Value.Match.Groups[1].Value} rows of {int.Parse(shown.Value.Match.Groups[2].Value, CultureInfo.InvariantCulture):N0}";
        // Where the long frames fell, against the moment the rows were built.
        foreach (var f in frames.Where(f => f[1] > 33))
            Console.WriteLine($"    {f[1]:0.0} ms interval {(f[0] - shown.Value.At * 1000) / 1000:+0.00;-0.00} s from the rows: draw {f[2]:0.0} ms, {f[4]:0} ticks in {f[5]:0.0} ms");
        return new Run(entries, intervals[^1], p99, intervals.Count(v => v > 33), intervals.Count, rss.Max(), text, shot);
    }

    /// <summary>The player whose game opens the board, with one entry of 1 today: far down a large ranking.</summary>
    private static (string Token, string ScoreId) MakeViewer(LocalService service, string period)
    {
        var token = service.MakePlayer("Viewer", "DE");
        var scoreId = Guid.NewGuid().ToString();
        service.Send(HttpMethod.Post, $"v1/rankings/daily/{period}/entries", token, new { scoreId, score = 1 });
        return (token, scoreId);
    }

    /// <summary>Other players' entries straight into the service's store, with its count and its count per score.</summary>
    private static void FillRanking(string store, string period, int others)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(store, "rankings-service.db")};Default Timeout=30");
        c.Open();
        long ranking;
        using (var find = c.CreateCommand())
        {
            find.CommandText = "SELECT id FROM rankings WHERE key LIKE '%' || $period AND key LIKE '%daily%'";
            find.Parameters.AddWithValue("$period", period);
            ranking = (long)find.ExecuteScalar()!;
        }
        using var tx = c.BeginTransaction();
        using var add = c.CreateCommand();
        add.Transaction = tx;
        add.CommandText = "INSERT INTO entries (ranking, player_id, score_id, score, at_ms, name, country) VALUES ($r, $p, $s, $score, $at, $name, $country)";
        var (r, p, s, score, at, name, country) = (add.Parameters.Add("$r", SqliteType.Integer), add.Parameters.Add("$p", SqliteType.Text), add.Parameters.Add("$s", SqliteType.Text),
            add.Parameters.Add("$score", SqliteType.Integer), add.Parameters.Add("$at", SqliteType.Integer), add.Parameters.Add("$name", SqliteType.Text), add.Parameters.Add("$country", SqliteType.Text));
        var random = new Random(20);
        string[] countries = ["JP", "FR", "US", "GB", "DE", "BR", "KR", "IN"];
        var start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - others;
        for (var i = 0; i < others; i++)
        {
            r.Value = ranking;
            p.Value = i.ToString("x32", CultureInfo.InvariantCulture);
            s.Value = Guid.NewGuid().ToString();
            // Few high scores and many low ones, as a real ranking has.
            score.Value = 2 + (int)(Math.Pow(random.NextDouble(), 6) * 5000);
            at.Value = start + i;
            name.Value = "Player " + i.ToString(CultureInfo.InvariantCulture);
            country.Value = countries[i % countries.Length];
            add.ExecuteNonQuery();
        }
        using (var counts = c.CreateCommand())
        {
            counts.Transaction = tx;
            counts.CommandText = """
                UPDATE rankings SET total = (SELECT COUNT(*) FROM entries WHERE ranking = $r) WHERE id = $r;
                DELETE FROM score_counts WHERE ranking = $r;
                INSERT INTO score_counts (ranking, score, n) SELECT ranking, score, COUNT(*) FROM entries WHERE ranking = $r GROUP BY score;
                """;
            counts.Parameters.AddWithValue("$r", ranking);
            counts.ExecuteNonQuery();
        }
        tx.Commit();
        using var checkpoint = c.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }

    /// <summary>The viewer's game: its name, the rules seen, the token its service made for it and its latest score's id.</summary>
    private static void Prepare(string data, string address, string token, string scoreId)
    {
        using var prefs = new Tavrik.Engine.Storage.Prefs(Path.Combine(data, "save.db"), new Log(null, echo: false));
        prefs.SetInt("showrule", 1);
        prefs.SetString("Name", "Viewer");
        prefs.SetString("CountryCode", "DE");
        prefs.SetString(Tavrik.Services.Ranking.RankingsSetup.TokenKey(new Uri(address)), token);
        prefs.SetString(Game.Scripts.Results.HighScore.HIGH_SCORE_HASH, scoreId);
        prefs.Save();
    }
}
