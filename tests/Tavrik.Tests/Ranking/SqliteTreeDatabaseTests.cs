using Game.Platform;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Ranking;

public sealed class SqliteTreeDatabaseTests : TreeDatabaseContract
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-rankings").FullName;

    protected override ITreeDatabase Create() => new SqliteTreeDatabase(Path.Combine(_dir, SqliteTreeDatabase.FileName));

    [Fact]
    public async Task Entries_survive_a_new_process_in_a_write_ahead_log_file()
    {
        var file = Path.Combine(_dir, "again", SqliteTreeDatabase.FileName);
        using (var first = new SqliteTreeDatabase(file)) await first.SetJsonAsync(["TavrikRanking", "All", "All", "k1"], "{\"RankScore\":4}");
        using var second = new SqliteTreeDatabase(file);
        var node = await second.ReadAsync(["TavrikRanking", "All", "All"]);
        Assert.Equal("{\"RankScore\":4}", Assert.Single(node.Children).GetRawJsonValue());
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", q.ExecuteScalar());
    }

    [Fact]
    public async Task A_file_that_cannot_be_opened_fails_the_check_and_every_operation()
    {
        // A folder where the file should be.
        var file = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(file);
        using var db = new SqliteTreeDatabase(file);
        await Assert.ThrowsAnyAsync<Exception>(db.CheckAsync);
        await Assert.ThrowsAnyAsync<Exception>(() => db.ReadAsync(["TavrikRanking"]));
    }

    [Theory]
    [InlineData(false)] // not a database at all
    [InlineData(true)]  // a database whose pages were overwritten
    public async Task A_damaged_file_is_moved_aside_and_the_pending_score_goes_to_a_fresh_one(bool pages)
    {
        var file = Path.Combine(_dir, "damaged", SqliteTreeDatabase.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (pages)
        {
            using (var earlier = new SqliteTreeDatabase(file))
                for (var i = 0; i < 200; i++) await earlier.SetJsonAsync(["TavrikRanking", "All", "All", $"k{i:000}"], new string('x', 400));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(file);
            for (var i = 4096; i < bytes.Length; i += 7) bytes[i] = 0x5A;
            File.WriteAllBytes(file, bytes);
            foreach (var side in new[] { "-wal", "-shm" }) File.Delete(file + side);
        }
        else File.WriteAllText(file, new string('#', 9000));
        var damaged = File.ReadAllBytes(file);
        var said = new List<string>();
        using var f = new RankingFixture(new SqliteTreeDatabase(file, report: said.Add));
        f.Pending(3);
        var sender = Game.Scripts.Ranking.PendingScores.Of(f.Host.Runtime);
        Assert.True(sender.SendAll());
        Assert.True(f.PumpUntil(() => sender.UnderWay == 0));
        Assert.All(RankingFixture.AllTypes, t => Assert.False(f.Flag(t)));
        var line = Assert.Single(said);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, SqliteTreeDatabase.FileName + ".unreadable-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Contains(aside, line);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(f.Read("TavrikRanking", "All", "All").Children);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }
}
