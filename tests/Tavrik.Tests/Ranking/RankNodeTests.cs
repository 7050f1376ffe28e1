using System.Text.Json;
using Game.Platform;
using Game.Scripts.Ranking;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Ranking;

public sealed class RankNodeTests
{
    [Fact]
    public void The_record_is_written_in_field_order_with_an_empty_uuid_and_reads_back()
    {
        var node = new RankNode("たろう \"T\"", 12, "0f8fad5b-d9cb-469f-a165-70867728950e", "JP") { UUID = "key-not-written" };
        var json = node.ToJson();
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(["UUID", "RankName", "RankScore", "UHash", "CountryCode"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("", doc.RootElement.GetProperty("UUID").GetString());
        var back = RankNode.FromJson(json);
        Assert.Equal(("たろう \"T\"", 12, "0f8fad5b-d9cb-469f-a165-70867728950e", "JP"), (back.RankName, back.RankScore, back.UHash, back.CountryCode));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_others_are_ignored()
    {
        var node = RankNode.FromJson("{\"RankName\":\"A\",\"RankScore\":5,\"Extra\":{\"deep\":[1,2]},\"UHash\":null}");
        Assert.Equal(("A", 5, (string?)null, (string?)null), (node.RankName, node.RankScore, node.UHash, node.CountryCode));
    }

    [Fact]
    public void Damaged_or_hostile_children_are_skipped_with_one_line_each_and_the_rest_is_read()
    {
        var good = new RankNode("ok", 7, "h", "FR").ToJson();
        var snapshot = new DataSnapshot("All", null,
        [
            DataSnapshot.Leaf("k1", good),
            DataSnapshot.Leaf("k2", "not json at all"),
            DataSnapshot.Leaf("k3", "[1,2,3]"),
            DataSnapshot.Leaf("k4", "{\"RankName\":\"cheat\",\"RankScore\":1000001}"),
            DataSnapshot.Leaf("k5", "{\"RankName\":\"neg\",\"RankScore\":-1}"),
            DataSnapshot.Leaf("k6", "{\"RankName\":\"str\",\"RankScore\":\"9\"}"),
            DataSnapshot.Leaf("k7", "{\"RankName\":5}"),
            DataSnapshot.Leaf("k8", "{\"RankScore\":1000000}"),
            // Valid JSON that still is no entry: an escape that decodes to half a surrogate pair, a
            // number past 32 bits, a nesting deeper than the reader goes, a text where a number stands.
            DataSnapshot.Leaf("ka", "{\"RankName\":\"\\ud800x\",\"RankScore\":3}"),
            DataSnapshot.Leaf("kb", "{\"CountryCode\":\"\\udfff\",\"RankScore\":3}"),
            DataSnapshot.Leaf("kc", "{\"RankScore\":99999999999999999999}"),
            DataSnapshot.Leaf("kd", "{\"Extra\":" + new string('[', 200) + new string(']', 200) + ",\"RankScore\":1}"),
            DataSnapshot.Leaf("ke", "{\"UHash\":{\"a\":1}}"),
            DataSnapshot.Leaf("k9", good),
        ]);
        using var log = new Log(null, echo: false);
        var entries = RankNode.ReadAll(snapshot, log);
        Assert.Equal(["k1", "k8", "k9"], entries.Select(e => e.UUID));
        Assert.Equal(11, log.Lines.Count(l => l.StartsWith("ERROR skipped ranking entry", StringComparison.Ordinal)));
        Assert.Contains(log.Lines, l => l.Contains("k4") && l.Contains("outside"));
    }

    [Fact]
    public void A_skipped_child_whose_key_holds_line_breaks_cannot_forge_a_line_of_its_own()
    {
        // The keys of a shared database are anyone's to write.
        var snapshot = new DataSnapshot("All", null, [DataSnapshot.Leaf("k1\r\n2026-12-24 00:00:00.000 INFO forged", "not json")]);
        using var log = new Log(null, echo: false);
        Assert.Empty(RankNode.ReadAll(snapshot, log));
        var line = Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.Contains("k1", line);
    }
}

public sealed class RankTests
{
    private sealed record E(string Name, int Score);

    [Fact]
    public void Higher_scores_first_and_among_equals_the_later_entry_first()
    {
        // Read order A 5, B 7, C 5, then the local entry L 5.
        var read = new List<E> { new("A", 5), new("B", 7), new("C", 5), new("L", 5) };
        Assert.Equal("BLCA", string.Concat(Rank<E>.SortDesc(read, e => e.Score).Select(e => e.Name)));
        Assert.Equal("ACLB", string.Concat(Rank<E>.SortAsc(read, e => e.Score).Select(e => e.Name)));
        Assert.Equal("BLCA", string.Concat(Rank<E>.SortDesc(read, e => (long)e.Score).Select(e => e.Name)));
        Assert.Equal("ABCL", string.Concat(read.Select(e => e.Name))); // the input keeps its order
    }

    [Theory]
    [InlineData(103, true, 0, 3)]
    [InlineData(103, false, 3, 3)]
    [InlineData(100, true, 0, 0)]
    [InlineData(40, false, 0, 0)]
    public void Trims_keep_the_limit_and_hand_back_the_rest_in_order(int count, bool fromLast, int firstKept, int removed)
    {
        var items = Enumerable.Range(0, count).ToList();
        var kept = fromLast ? Rank<int>.RemoveToLimitFromLast(items, out var gone, 100) : Rank<int>.RemoveToLimitFromFirst(items, out gone, 100);
        Assert.Same(items, kept);
        Assert.Equal(Math.Min(count, 100), kept.Count);
        Assert.Equal(firstKept, kept[0]);
        var expectedGone = fromLast ? Enumerable.Range(100, removed) : Enumerable.Range(0, removed);
        Assert.Equal(expectedGone, gone);
    }
}
