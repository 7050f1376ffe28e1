/*
 * Exercises an ITreeDatabase through its public calls: nodes are written, read back and compared
 * by children, counts and raw JSON text. A derived class supplies the provider through Create, and
 * the tests reach it through Db, which opens it on first use. Paths are built by P, which puts a
 * random root in front; xUnit builds a new instance for each test case, so the root changes with
 * it. Dispose closes the provider if it was opened.
 */
using System.Text.Json;
using Game.Platform;

namespace Tavrik.Tests.Ranking;

/// <summary>
/// What every tree-database provider must do, the same for each: run against the embedded file and
/// against Redis (one node and a cluster). Each test works under its own root key, so providers that
/// are shared by several tests keep them apart.
/// </summary>
public abstract class TreeDatabaseContract : IDisposable
{
    /// <summary>
    /// Lazy, so that Create runs in the test body, after the derived constructor has finished;
    /// calling it from this constructor would run the override on a half-built object.
    /// </summary>
    private readonly Lazy<ITreeDatabase> _db;
    /// <summary>
    /// "T" and the first 12 hex digits of a new GUID, 13 characters in all.
    /// </summary>
    private readonly string _root = "T" + Guid.NewGuid().ToString("N")[..12];

    protected TreeDatabaseContract() => _db = new Lazy<ITreeDatabase>(Create);

    /// <summary>A provider for one test; disposed with the test.</summary>
    protected abstract ITreeDatabase Create();

    /// <summary>The server clock that resolves timestamps, milliseconds since 1970.</summary>
    protected virtual long ServerNowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    protected ITreeDatabase Db => _db.Value;

    protected string[] P(params string[] keys) => [_root, .. keys];

    /// <summary>
    /// The name goes into the JSON unescaped, so it must hold no quote, backslash or line break.
    /// </summary>
    private static string Entry(string name, int score) => $"{{\"UUID\":\"\",\"RankName\":\"{name}\",\"RankScore\":{score},\"UHash\":\"h-{name}\",\"CountryCode\":\"JP\"}}";

    [SkippableFact]
    public async Task Children_come_back_whole_in_key_order_with_their_count()
    {
        var keys = new PushKeyGenerator();
        // One generator makes the keys in turn, and the order in which it made them is the order
        // the read is expected to return.
        var made = Enumerable.Range(0, 250).Select(_ => keys.Next()).ToArray();
        // Written in a shuffled order and all at once: the read sorts them by key.
        var shuffled = made.OrderBy(k => k.GetHashCode()).ToArray();
        // The name holds the key's place in the generated order and the score its place in the
        // shuffled one, so the first child read must be "n0" whichever write came first.
        await Task.WhenAll(shuffled.Select((k, i) => Db.SetJsonAsync(P("Daily", "26-12-17", k), Entry("n" + Array.IndexOf(made, k), i))));
        var node = await Db.ReadAsync(P("Daily", "26-12-17"));
        Assert.Equal(250, node.ChildrenCount);
        Assert.Equal(made, node.Children.Select(c => c.Key));
        Assert.Equal("n0", JsonDocument.Parse(node.Children[0].GetRawJsonValue()!).RootElement.GetProperty("RankName").GetString());
        // A node that holds children has no text of its own.
        Assert.Null(node.GetRawJsonValue());
        Assert.Equal("26-12-17", node.Key);
    }

    [SkippableFact]
    public async Task A_node_of_ten_thousand_children_reads_whole()
    {
        var keys = new PushKeyGenerator();
        var made = Enumerable.Range(0, 10_000).Select(_ => keys.Next()).ToArray();
        // Twenty rounds of 500 writes, each awaited before the next, so at most 500 are in flight
        // at once.
        foreach (var chunk in made.Chunk(500))
            await Task.WhenAll(chunk.Select(k => Db.SetJsonAsync(P("All", "All", k), Entry("x", 1))));
        var node = await Db.ReadAsync(P("All", "All"));
        Assert.Equal(10_000, node.ChildrenCount);
        Assert.Equal(made, node.Children.Select(c => c.Key));
    }

    [SkippableFact]
    public async Task Texts_round_trip_exactly_and_a_set_replaces()
    {
        var tricky = JsonSerializer.Serialize(new Dictionary<string, object> { ["RankName"] = "たろう \"\\\n🐸", ["RankScore"] = 3 });
        await Db.SetJsonAsync(P("Daily", "d", "a"), Entry("first", 1));
        await Db.SetJsonAsync(P("Daily", "d", "a"), tricky);
        var node = await Db.ReadAsync(P("Daily", "d"));
        Assert.Equal(tricky, Assert.Single(node.Children).GetRawJsonValue());
    }

    [SkippableFact]
    public async Task A_node_set_whole_from_a_map_resolves_the_server_timestamp()
    {
        var before = ServerNowMs;
        await Db.SetMapAsync(P("ServerTime"), new Dictionary<string, object?> { ["TimeValue"] = ServerValue.Timestamp, ["Note"] = "x" });
        var after = ServerNowMs;
        var node = await Db.ReadAsync(P("ServerTime"));
        // The map is stored as one JSON value: its fields are not children, and both come back in
        // the node's raw text.
        Assert.Equal(0, node.ChildrenCount);
        using var json = JsonDocument.Parse(node.GetRawJsonValue()!);
        var t = json.RootElement.GetProperty("TimeValue").GetDouble();
        // The two clock readings bracket the write; a second is allowed on either side.
        Assert.InRange(t, before - 1000, after + 1000);
        Assert.Equal("x", json.RootElement.GetProperty("Note").GetString());
    }

    [SkippableFact]
    public async Task A_remove_takes_one_entry_and_nothing_above_or_beside_it()
    {
        await Db.SetJsonAsync(P("Daily", "d1", "a"), Entry("a", 1));
        await Db.SetJsonAsync(P("Daily", "d1", "b"), Entry("b", 2));
        await Db.SetJsonAsync(P("Daily", "d2", "a"), Entry("a2", 3));
        await Db.RemoveAsync(P("Daily", "d1", "a"));
        // Two neighbours could be hit by mistake: the sibling "b", and the same key "a" under
        // another parent.
        Assert.Equal(["b"], (await Db.ReadAsync(P("Daily", "d1"))).Children.Select(c => c.Key));
        Assert.Equal(["a"], (await Db.ReadAsync(P("Daily", "d2"))).Children.Select(c => c.Key));
        await Db.RemoveAsync(P("Daily", "d1", "missing")); // nothing there: no error
    }

    [SkippableFact]
    public async Task Several_children_go_in_one_request_and_a_whole_node_can_go()
    {
        foreach (var k in new[] { "a", "b", "c", "d" }) await Db.SetJsonAsync(P("Weekly", "w", k), Entry(k, 1));
        // A name that does not exist must not stop the others from being removed.
        await Db.RemoveChildrenAsync(P("Weekly", "w"), ["a", "c", "not-there"]);
        Assert.Equal(["b", "d"], (await Db.ReadAsync(P("Weekly", "w"))).Children.Select(c => c.Key));
        await Db.RemoveAsync(P("Weekly", "w"));
        var gone = await Db.ReadAsync(P("Weekly", "w"));
        Assert.False(gone.Exists);
        Assert.Equal(0, gone.ChildrenCount);
    }

    [SkippableFact]
    public async Task A_missing_node_reads_empty()
    {
        var node = await Db.ReadAsync(P("Daily", "never"));
        Assert.False(node.Exists);
        Assert.Empty(node.Children);
        Assert.Null(node.GetRawJsonValue());
    }

    [SkippableTheory]
    [InlineData("a/b")]
    [InlineData("{x}")]
    [InlineData("")]
    [InlineData("line\nbreak")]
    public async Task Keys_that_would_break_the_layout_are_refused(string key)
    {
        // The bad key is tried as a path segment and then as a child name. ThrowsAsync wants
        // exactly ArgumentException; a derived type would fail.
        await Assert.ThrowsAsync<ArgumentException>(() => Db.SetJsonAsync(P("Daily", key), "{}"));
        await Assert.ThrowsAsync<ArgumentException>(() => Db.RemoveChildrenAsync(P("Daily"), [key]));
    }

    [SkippableFact]
    public async Task The_check_passes_on_a_working_database() => await Db.CheckAsync();

    public virtual void Dispose()
    {
        // Asking for Value in a test that never used Db would open a provider just to close it,
        // and after a failed Create it would throw the same exception again.
        if (_db.IsValueCreated) _db.Value.Dispose();
        GC.SuppressFinalize(this);
    }
}
