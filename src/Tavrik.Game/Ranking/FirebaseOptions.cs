using Game.Platform;

namespace Game.Scripts.Ranking;

/// <summary>One database operation: the path from the root, the value to write and the completion.</summary>
public sealed class FirebaseOptions
{
    public List<string> Childs = new();
    /// <summary>Not applied: every read returns the whole node (the leaderboard sorts and prunes by itself).</summary>
    public int LimitToLast = -1;
    public int LimitToFirst = -1;
    public string OrderByChild = "";
    public Action<DatabaseTask>? Callback;
    public Action<DatabaseTask<DataSnapshot>>? CallbackSnapshot;
    public object? Node;
}
