using Game.Platform;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// At start-up, asks the ranking database to check that it can work, and removes its own object at
/// once without waiting. The answer may come later, on another thread: it only writes the log.
/// </summary>
public sealed class FirebaseInitializer : Component
{
    protected override void Awake()
    {
        var log = Runtime.Log;
        var runtime = Runtime;
        if (TreeDatabase.DefaultInstance is { } db)
        {
            var description = db.Provider.Description;
            db.CheckDependenciesAsync((status, error) =>
            {
                if (status == DependencyStatus.Available) log.Info("rankings ready: " + description);
                // The terminal gets plain words once; the status and the client's own account go to the file.
                else RankingTrouble.Report(runtime, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status), error);
            });
        }
        Destroy(GameObject);
    }
}
