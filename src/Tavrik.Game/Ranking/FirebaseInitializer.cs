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
        if (TreeDatabase.DefaultInstance is { } db)
        {
            var description = db.Provider.Description;
            db.CheckDependenciesAsync((status, reason) =>
            {
                if (status == DependencyStatus.Available) log.Info("rankings ready: " + description);
                else log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status) + (reason is null ? "" : " (" + reason + ")"));
            });
        }
        Destroy(GameObject);
    }
}
