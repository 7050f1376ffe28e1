using Tavrik.Engine.Platform;
using Tavrik.Engine.Storage;

namespace Tavrik.Tests.Engine;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-prefs").FullName;
    private readonly Log _log = new(null, echo: false);
    private string DbPath => Path.Combine(_dir, "save.db");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_new_process_and_unchanged_values_write_nothing()
    {
        using (var p = new Prefs(DbPath, _log))
        {
            Assert.Equal(7, p.GetInt("missing", 7));
            p.SetInt("HighScore", 12);
            p.SetFloat("SfxVolume", 0.25f);
            p.SetString("Name", "Rizoda たろう");
            p.EndOfFrame();
            Assert.Equal(1, p.Writes);
            p.SetInt("HighScore", 12);
            p.EndOfFrame();
            Assert.Equal(1, p.Writes);
        }
        using var again = new Prefs(DbPath, _log);
        Assert.Equal(12, again.GetInt("HighScore"));
        Assert.Equal(0.25f, again.GetFloat("SfxVolume", 0.5f));
        Assert.Equal("Rizoda たろう", again.GetString("Name"));
        Assert.Equal("fallback", again.GetString("HighScore", "fallback")); // a number is not a text
    }

    [Fact]
    public void A_process_killed_before_the_end_of_its_frame_leaves_the_old_value_readable()
    {
        var p = new Prefs(DbPath, _log);
        p.SetInt("HighScore", 3);
        p.EndOfFrame();
        p.SetInt("HighScore", 4); // changed in memory; the frame never ends
        // Take the files exactly as they are on disk now, as a kill would leave them.
        var killed = Path.Combine(_dir, "killed");
        Directory.CreateDirectory(killed);
        foreach (var f in Directory.GetFiles(_dir, "save.db*")) File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
        using (var reopened = new Prefs(Path.Combine(killed, "save.db"), _log))
            Assert.Equal(3, reopened.GetInt("HighScore"));
        p.Dispose();
    }

    [Fact]
    public void An_unreadable_store_is_moved_aside_with_an_error_and_defaults_are_used()
    {
        File.WriteAllText(DbPath, "this is not a database, it is a note from a disk that went bad");
        using (var p = new Prefs(DbPath, _log))
        {
            Assert.Equal(0, p.GetInt("HighScore"));
            p.SetInt("HighScore", 9);
            p.EndOfFrame();
        }
        Assert.Single(Directory.GetFiles(_dir, "save.db.unreadable-*"));
        Assert.True(_log.Contains("could not be read"));
        using var fresh = new Prefs(DbPath, _log);
        Assert.Equal(9, fresh.GetInt("HighScore"));
    }
}
