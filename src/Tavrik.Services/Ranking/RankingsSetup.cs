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
    /// <summary>Where the player's token for a ranking service is kept in the stored settings: one per service.</summary>
    public static string TokenKey(Uri service) => "RankingServiceToken " + service.GetLeftPart(UriPartial.Authority);

    public static void Install(Runtime runtime, GameSettings settings)
    {
        if (CreateService(runtime, settings) is { } service)
        {
            runtime.Services.Set<IRankingService>(service);
            runtime.Services.Set<IOnlineDuelSource>(new Duel.ServiceDuelSource(service));
            runtime.Services.Set(settings.TimeServer.Length > 0 ? new DaytimeClient(settings.TimeServer)
                : (IServerDateSource)new ServerClockDateSource(service, "the clock of " + service.Description));
            return;
        }
        var provider = CreateProvider(runtime, settings);
        runtime.Services.Set(provider);
        runtime.Services.Set(CreateDateSource(settings, provider));
    }

    /// <summary>
    /// The ranking service when the setting names one (https://, or http:// on loopback) and it can be
    /// used; null otherwise (an unusable one is logged, and the rankings stay on this machine). The
    /// player's token is read from the stored settings and kept there when the service makes one; the
    /// log masks it either way.
    /// </summary>
    public static RankingServiceClient? CreateService(Runtime runtime, GameSettings settings, RankingServiceClient.Options? options = null)
    {
        if (!RankingServiceClient.IsServiceAddress(settings.RankingDatabase)) return null;
        try
        {
            var key = TokenKey(RankingServiceClient.ParseAddress(settings.RankingDatabase));
            var prefs = runtime.Prefs;
            var token = prefs.GetString(key, "");
            runtime.Log.AddSecret(token);
            if (token.Length > 0) KeepPrivate(prefs.FilePath);
            var log = runtime.Log;
            return new RankingServiceClient(settings.RankingDatabase, token, made =>
            {
                log.AddSecret(made);
                runtime.Post(() =>
                {
                    runtime.Prefs.SetString(key, made);
                    runtime.Prefs.Save();
                    KeepPrivate(runtime.Prefs.FilePath);
                });
            }, (options ?? new RankingServiceClient.Options()) with { CaFile = settings.RankingServiceCa.Length > 0 ? settings.RankingServiceCa : options?.CaFile });
        }
        catch (FormatException e)
        {
            runtime.Log.Error(e.Message + "; the rankings stay on this machine");
            return null;
        }
    }

    /// <summary>
    /// The stored settings hold the player's token from now on: their file (and SQLite's side files)
    /// readable and writable by the user alone, where the system has such modes. A file that cannot be
    /// changed is left as it is.
    /// </summary>
    public static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            try { if (File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The shared Redis when one is set and usable; else (with one error line) the embedded file.</summary>
    public static ITreeDatabase CreateProvider(Runtime runtime, GameSettings settings)
    {
        if (settings.RankingDatabase.Length > 0 && !RankingServiceClient.IsServiceAddress(settings.RankingDatabase))
        {
            try { return new RedisTreeDatabase(settings.RankingDatabase, settings.RankingKeyPrefix); }
            catch (FormatException e) { runtime.Log.Error(e.Message + "; the rankings stay on this machine"); }
        }
        var log = runtime.Log;
        return new SqliteTreeDatabase(Path.Combine(runtime.DataFolder, SqliteTreeDatabase.FileName), report: log.Error);
    }

    public static IServerDateSource? CreateDateSource(GameSettings settings, ITreeDatabase provider)
    {
        if (settings.TimeServer.Length > 0) return new DaytimeClient(settings.TimeServer);
        return provider is IServerClock clock ? new ServerClockDateSource(clock, "the clock of " + provider.Description) : null;
    }
}
