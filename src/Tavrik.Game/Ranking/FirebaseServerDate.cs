using Game.Platform;

namespace Game.Scripts.Ranking;

/// <summary>The node that dates by the database's clock: "ServerTime" holding the server timestamp as "TimeValue".</summary>
public sealed class FirebaseServerDate
{
    public const string ServerBaseName = "ServerTime";

    /// <summary>Milliseconds since 1 January 1970 UTC, as the database stores a resolved server timestamp.</summary>
    public double TimeValue;

    public Dictionary<string, object?> ToDictionary() => StaticToDictionary();

    public static Dictionary<string, object?> StaticToDictionary() => new(StringComparer.Ordinal) { ["TimeValue"] = ServerValue.Timestamp };
}
