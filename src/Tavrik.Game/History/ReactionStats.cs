using Game.Scripts.Battle;

namespace Game.Core.History;

/// <summary>
/// What the Stats screen shows, worked out from the kept exchanges: the personal best, the median and
/// spread (the middle half, from the first to the third quartile) of the last 50 strikes, a histogram of
/// every strike by opponent, the median strike of each day and the win rate against each opponent.
/// </summary>
public sealed class ReactionStats
{
    /// <summary>The median reaction time of people taking a simple web reaction test, drawn for comparison.</summary>
    public const float HumanMedian = 0.273f;
    public const int RecentCount = 50;
    /// <summary>Histogram bins: 20 ms wide from 0.10 s; the last bin takes everything slower.</summary>
    public const float BinStart = 0.10f;
    public const float BinWidth = 0.02f;
    public const int BinCount = 25;
    /// <summary>The trend shows at most this many of the latest days that had strikes.</summary>
    public const int TrendDays = 14;

    public readonly record struct DayPoint(DateOnly Day, float Median, int Strikes);
    public readonly record struct OpponentRate(EnumCharacter Opponent, int Won, int Fought)
    {
        public float Rate => Fought == 0 ? 0 : (float)Won / Fought;
    }

    public int Exchanges { get; }
    /// <summary>Online exchanges won, and decided, against other players.</summary>
    public int OnlineWins { get; }
    public int OnlineExchanges { get; }
    public int Strikes { get; }
    public float? PersonalBest { get; }
    public float? RecentMedian { get; }
    public float? RecentLowerQuartile { get; }
    public float? RecentUpperQuartile { get; }
    public int RecentStrikes { get; }
    /// <summary>Per bin, the strikes against each opponent (index = fighter value).</summary>
    public int[,] Histogram { get; } = new int[BinCount, Enum.GetValues<EnumCharacter>().Length];
    public IReadOnlyList<DayPoint> Trend { get; }
    public IReadOnlyList<OpponentRate> WinRates { get; }

    public ReactionStats(IReadOnlyList<ExchangeRecord> history)
    {
        Exchanges = history.Count;
        OnlineExchanges = history.Count(r => r.Mode == Game.Core.Menu.EnumGameMenuPlayerType.Online);
        OnlineWins = history.Count(r => r.Mode == Game.Core.Menu.EnumGameMenuPlayerType.Online && r.Outcome == EnumExchangeOutcome.Win);
        var strikes = history.Where(r => r.IsStrike).ToList();
        Strikes = strikes.Count;
        if (strikes.Count > 0) PersonalBest = strikes.Min(r => r.PlayerTime!.Value);

        var recent = strikes.Skip(Math.Max(0, strikes.Count - RecentCount)).Select(r => r.PlayerTime!.Value).ToArray();
        RecentStrikes = recent.Length;
        if (recent.Length > 0)
        {
            Array.Sort(recent);
            RecentMedian = Quantile(recent, 0.5f);
            RecentLowerQuartile = Quantile(recent, 0.25f);
            RecentUpperQuartile = Quantile(recent, 0.75f);
        }

        foreach (var s in strikes) Histogram[Bin(s.PlayerTime!.Value), (int)s.Opponent]++;

        Trend = strikes
            .GroupBy(s => s.LocalDay)
            .OrderBy(g => g.Key)
            .Select(g => new DayPoint(g.Key, Median(g.Select(s => s.PlayerTime!.Value)), g.Count()))
            .TakeLast(TrendDays)
            .ToList();

        // The rates are against the computer's fighters: an online opponent is a person, whatever fighter they chose.
        WinRates = history
            .Where(r => r.Mode != Game.Core.Menu.EnumGameMenuPlayerType.Online)
            .GroupBy(r => r.Opponent)
            .OrderBy(g => (int)g.Key)
            .Select(g => new OpponentRate(g.Key, g.Count(r => r.Outcome == EnumExchangeOutcome.Win), g.Count()))
            .ToList();
    }

    public static int Bin(float seconds)
    {
        var i = (int)MathF.Floor((seconds - BinStart) / BinWidth + 1e-4f);
        return Math.Clamp(i, 0, BinCount - 1);
    }

    /// <summary>How many strikes fell into a bin, against every opponent.</summary>
    public int BinTotal(int bin)
    {
        var total = 0;
        for (var c = 0; c < Histogram.GetLength(1); c++) total += Histogram[bin, c];
        return total;
    }

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Quantile(sorted, 0.5f);
    }

    // Linear interpolation between the closest ranks, over sorted values.
    private static float Quantile(float[] sorted, float q)
    {
        if (sorted.Length == 1) return sorted[0];
        var pos = q * (sorted.Length - 1);
        var lo = (int)MathF.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
