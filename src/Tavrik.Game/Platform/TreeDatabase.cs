using Tavrik.Engine;

namespace Game.Platform;

/// <summary>
/// The game's client of the shared tree database: node references, generated entry keys, and the
/// hand-off that runs every completion on the main thread. All I/O runs on pool threads, so no
/// database call ever holds a frame. The executable installs one with <see cref="Install"/>.
/// </summary>
public sealed class TreeDatabase : IDisposable
{
    private readonly Action<Action> _post;

    /// <summary>The database the game uses (in the running game's services); null until one is installed (operations then fail).</summary>
    public static TreeDatabase? DefaultInstance => Runtime.Current.Services.Get<TreeDatabase>();

    public static void Install(TreeDatabase? database)
    {
        var services = Runtime.Current.Services;
        var old = services.Get<TreeDatabase>();
        services.Set(database);
        if (old is not null && !ReferenceEquals(old, database)) old.Dispose();
    }

    public ITreeDatabase Provider { get; }
    public PushKeyGenerator Keys { get; }

    /// <param name="post">Runs an action on the main thread (the runtime's <see cref="Runtime.Post"/>).</param>
    public TreeDatabase(ITreeDatabase provider, Action<Action> post, PushKeyGenerator? keys = null)
    {
        Provider = provider;
        _post = post;
        Keys = keys ?? new PushKeyGenerator();
    }

    /// <summary>A client whose completions run on <paramref name="runtime"/>'s main thread.</summary>
    public TreeDatabase(ITreeDatabase provider, Runtime runtime, PushKeyGenerator? keys = null)
        : this(provider, runtime.Post, keys) { }

    public DatabaseReference RootReference => new(this, []);

    /// <summary>
    /// The start-up check. <paramref name="done"/> gets the outcome on the pool thread the check ends
    /// on; it must touch nothing but the client and the log.
    /// </summary>
    public void CheckDependenciesAsync(Action<DependencyStatus, Exception?> done) =>
        Task.Run(Provider.CheckAsync).ContinueWith(t =>
            done(t.IsCompletedSuccessfully ? DependencyStatus.Available : DependencyStatus.Unavailable,
                t.Exception?.GetBaseException()), TaskScheduler.Default);

    // The last hand-off of each node: completions of operations on one node reach the main thread
    // in the order the operations were started (a read asked before a write to the same node is
    // answered first), whatever order the pool threads finish them in.
    private readonly Dictionary<string, Task> _tails = new(StringComparer.Ordinal);

    internal void Run(string node, Func<Task> operation, Action<DatabaseTask>? done)
    {
        var work = Task.Run(operation);
        InOrder(node, work, () =>
        {
            var result = work.IsCompletedSuccessfully ? DatabaseTask.Success : DatabaseTask.Failed(work.Exception?.GetBaseException());
            if (done is not null) _post(() => done(result));
        });
    }

    internal void Run<T>(string node, Func<Task<T>> operation, Action<DatabaseTask<T>>? done)
    {
        var work = Task.Run(operation);
        InOrder(node, work, () =>
        {
            var result = work.IsCompletedSuccessfully ? new DatabaseTask<T>(work.Result, null) : DatabaseTask<T>.Failed(work.Exception?.GetBaseException());
            if (done is not null) _post(() => done(result));
        });
    }

    private void InOrder(string node, Task work, Action handOff)
    {
        lock (_tails)
        {
            var before = _tails.GetValueOrDefault(node) ?? Task.CompletedTask;
            Task tail = null!;
            tail = Task.WhenAll(before, work.ContinueWith(static _ => { }, TaskScheduler.Default)).ContinueWith(_ =>
            {
                handOff();
                lock (_tails)
                {
                    if (_tails.TryGetValue(node, out var t) && ReferenceEquals(t, tail)) _tails.Remove(node);
                }
            }, TaskScheduler.Default);
            _tails[node] = tail;
        }
    }

    public void Dispose() => Provider.Dispose();
}

/// <summary>The outcome of the start-up check.</summary>
public enum DependencyStatus
{
    Available = 0,
    Unavailable = 1,
}

/// <summary>
/// A finished write or remove. A failure carries an <see cref="AggregateException"/> whose inner
/// error says what went wrong.
/// </summary>
public class DatabaseTask
{
    public static readonly DatabaseTask Success = new(null);

    protected DatabaseTask(AggregateException? exception) => Exception = exception;

    public bool IsFaulted => Exception is not null;
    public bool IsCompletedSuccessfully => Exception is null;
    public AggregateException? Exception { get; }

    public static DatabaseTask Failed(Exception? inner) => new(Wrap(inner));

    protected static AggregateException Wrap(Exception? inner) =>
        inner as AggregateException ?? new AggregateException(inner ?? new InvalidOperationException("the database operation failed"));

    /// <summary>True when the failure's inner error is of type <typeparamref name="TError"/>.</summary>
    public bool FailedWith<TError>() where TError : Exception =>
        Exception?.InnerExceptions.Any(e => e is TError) ?? false;
}

/// <summary>A finished read: the node read, or a failure.</summary>
public sealed class DatabaseTask<T> : DatabaseTask
{
    internal DatabaseTask(T? result, AggregateException? exception) : base(exception) => Result = result;

    /// <summary>The value read; default when the read failed.</summary>
    public T? Result { get; }

    public static new DatabaseTask<T> Failed(Exception? inner) => new(default, Wrap(inner));
}
