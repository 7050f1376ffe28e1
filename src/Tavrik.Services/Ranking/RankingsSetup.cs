using Game.Platform;
using Tavrik.Engine;

namespace Tavrik.Services.Ranking;

/// <summary>Picks the tree database from the settings and installs it: the embedded file unless a shared one is set.</summary>
public static class RankingsSetup
{
    public static void Install(Runtime runtime, GameSettings settings)
    {
        var provider = CreateProvider(runtime, settings);
        runtime.Log.Info("rankings: " + provider.Description);
        TreeDatabase.Install(new TreeDatabase(provider, runtime));
    }

    public static ITreeDatabase CreateProvider(Runtime runtime, GameSettings settings) =>
        new SqliteTreeDatabase(Path.Combine(runtime.DataFolder, SqliteTreeDatabase.FileName));
}
