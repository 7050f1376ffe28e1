using Game.Platform;
using Tavrik.Engine;

namespace Tavrik.Services.Ranking;

/// <summary>
/// Installs the rankings' providers from the settings: the tree database (the embedded file unless a
/// shared one is set) and where the date comes from (the time server, else a shared database's
/// clock, else none: the device). The game connects its rankings to them.
/// </summary>
public static class RankingsSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        var provider = CreateProvider(runtime, settings);
        runtime.Services.Set(provider);
        runtime.Services.Set(CreateDateSource(settings, provider));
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
