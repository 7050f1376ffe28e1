using System.Text.Json;
using Game.Platform;
using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>Path resolution of a database operation.</summary>
public static class Extensions
{
    /// <summary>From <paramref name="reference"/> (the root), one step into each key of <see cref="FirebaseOptions.Childs"/>.</summary>
    public static DatabaseReference SetFirebaseOptions(this DatabaseReference reference, FirebaseOptions options)
    {
        foreach (var key in options.Childs) reference = reference.Child(key);
        return reference;
    }
}

/// <summary>
/// Carries database operations out on the installed database; every completion is handed to its
/// callback on the main thread. Without a database, or with a path or key that names no node, the
/// callback gets a failure (in the next frame, as any completion).
/// </summary>
public static class FirebaseWrapper
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    public static void RetrieveData(FirebaseOptions options)
    {
        if (Resolve(options, e => Fail(options.CallbackSnapshot, DatabaseTask<DataSnapshot>.Failed(e))) is { } node) node.GetValueAsync(options.CallbackSnapshot);
    }

    /// <summary>Reads the node at the path; <paramref name="prepare"/> turns it into the answer on a pool thread.</summary>
    public static void RetrieveData<T>(FirebaseOptions options, Func<DataSnapshot, T> prepare, Action<DatabaseTask<T>> done)
    {
        if (Resolve(options, e => Fail(done, DatabaseTask<T>.Failed(e))) is { } node) node.GetValueAsync(prepare, done);
    }

    /// <summary>A new child under a generated key, set to <see cref="FirebaseOptions.Node"/> as JSON (public fields by name, in order).</summary>
    /// <returns>The generated key, or null when the path names no node (the callback is then told).</returns>
    public static string? SaveData(FirebaseOptions options)
    {
        if (Resolve(options, e => Fail(options.Callback, DatabaseTask.Failed(e))) is not { } node) return null;
        var child = node.Push();
        child.SetRawJsonValueAsync(ToJson(options.Node), options.Callback);
        return child.Key;
    }

    /// <summary>Sets the node itself to the map in <see cref="FirebaseOptions.Node"/>, which may hold the server timestamp.</summary>
    public static void SaveDataObject(FirebaseOptions options)
    {
        if (Resolve(options, e => Fail(options.Callback, DatabaseTask.Failed(e))) is { } node) node.SetValueAsync(Map(options.Node), options.Callback);
    }

    /// <summary>A new child under a generated key, set to the map in <see cref="FirebaseOptions.Node"/>.</summary>
    public static void SavePushDataObject(FirebaseOptions options)
    {
        if (Resolve(options, e => Fail(options.Callback, DatabaseTask.Failed(e))) is { } node) node.Push().SetValueAsync(Map(options.Node), options.Callback);
    }

    public static void RemoveData(FirebaseOptions options)
    {
        if (Resolve(options, e => Fail(options.Callback, DatabaseTask.Failed(e))) is { } node) node.RemoveValueAsync(options.Callback);
    }

    /// <summary>Removes these children of the node at the path in one request (the leaderboard prunes so).</summary>
    public static void RemoveChildren(FirebaseOptions options, IReadOnlyCollection<string> keys)
    {
        // The keys come from what was read, and a shared database may hold one that names no node:
        // the request then fails as a whole, through its callback.
        if (Resolve(options, e => Fail(options.Callback, DatabaseTask.Failed(e))) is { } node) node.RemoveChildrenAsync(keys, options.Callback);
    }

    public static string ToJson(object? value) => value switch
    {
        RankNode rank => rank.ToJson(),
        string json => json,
        null => "null",
        _ => JsonSerializer.Serialize(value, value.GetType(), Fields),
    };

    private static IReadOnlyDictionary<string, object?> Map(object? node) =>
        node as IReadOnlyDictionary<string, object?> ?? throw new ArgumentException("a map from text to value is needed");

    private static DatabaseReference? Resolve(FirebaseOptions options, Action<Exception> fail)
    {
        try
        {
            var db = TreeDatabase.DefaultInstance ?? throw new InvalidOperationException("no ranking database is installed");
            return db.RootReference.SetFirebaseOptions(options);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            fail(e);
            return null;
        }
    }

    // A failure found before any I/O reaches its callback in the next frame, as a completion would.
    private static void Fail<TTask>(Action<TTask>? callback, TTask failed)
    {
        if (callback is not null) Runtime.Current.Post(() => callback(failed));
    }
}
