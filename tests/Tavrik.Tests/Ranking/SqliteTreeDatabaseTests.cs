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

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }
}
