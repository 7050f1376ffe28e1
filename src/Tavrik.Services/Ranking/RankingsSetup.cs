using Game.Platform;
using Game.Scripts.Ranking;
using Tavrik.Engine;

namespace Tavrik.Services.Ranking;

/// <summary>
/// Installs the rankings from the settings: the tree database (the embedded file unless a shared one
/// is set), where the date comes from (the time server, else a shared database's clock, else the
/// device), and the requests that the end of a run makes.
/// </summary>
public static class RankingsSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        var provider = CreateProvider(runtime, settings);
        runtime.Log.Info("rankings: " + provider.Description);
        TreeDatabase.Install(new TreeDatabase(provider, runtime));
        EndlessRanking.DateSource = CreateDateSource(settings, provider);
        runtime.Log.Info("rankings dated by " + (EndlessRanking.DateSource?.Description ?? "the device clock"));
        Game.Platform.Rankings.Install(new EndlessRankingRequests());
    }

    /// <summary>The shared Redis when one is set and usable; else (with one error line) the embedded file.</summary>
    public static ITreeDatabase CreateProvider(Runtime runtime, GameSettings settings)
    {
        if (settings.RankingDatabase.Length > 0)
        {
            try { return new RedisTreeDatabase(settings.RankingDatabase, settings.RankingKeyPrefix); }
            catch (FormatException e) { runtime.Log.Error(e.Message + "; the rankings stay on this machine"); }
        }
        return new SqliteTreeDatabase(Path.Combine(runtime.DataFolder, SqliteTreeDatabase.FileName));
    }

    public static IServerDateSource? CreateDateSource(GameSettings settings, ITreeDatabase provider)
    {
        if (settings.TimeServer.Length > 0) return new DaytimeClient(settings.TimeServer);
        return provider is IServerClock clock ? new ServerClockDateSource(clock, "the clock of " + provider.Description) : null;
    }
}
