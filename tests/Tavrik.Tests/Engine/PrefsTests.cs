/*
 * Tests the settings store on real SQLite files in a temporary folder: what survives a restart, a
 * kill, a damaged file, a lock or a full disk. Values change in memory first and reach the file
 * when a frame ends, so most tests set a value, call EndOfFrame, then open a second Prefs on the
 * same path to see what was stored. Failures are judged by the lines kept in the shared in-memory
 * log. Tests of retries drive time by hand through the _now field.
 */
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;
using Tavrik.Engine.Storage;

namespace Tavrik.Tests.Engine;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-prefs").FullName;
    /// <summary>
    /// Has no file, so the tests read its messages through Lines and Contains.
    /// </summary>
    private readonly Log _log = new(null, echo: false);
    private string DbPath => Path.Combine(_dir, "save.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Settings_opened_in_the_background_hold_what_the_last_run_stored_and_keep_this_run_s_changes()
    {
        using (var p = new Prefs(DbPath, _log))
        {
            p.SetInt("HighScore", 12);
            p.EndOfFrame();
        }
        var options = new Tavrik.Engine.RuntimeOptions { DataFolder = _dir, AssetFolder = _dir, Headless = true, EchoLog = false, OpenPrefsInBackground = true };
        using (var runtime = new Tavrik.Engine.Runtime(options))
        {
            // Asked for straight after construction, while the store may still be opening in the
            // background, so the read must not answer with a default.
            Assert.Equal(12, runtime.Prefs.GetInt("HighScore"));
            // No frame ends after this change, so the 13 read back below shows that disposing the
            // runtime stores pending values.
            runtime.Prefs.SetInt("HighScore", 13);
        }
        using var again = new Prefs(DbPath, _log);
        Assert.Equal(13, again.GetInt("HighScore"));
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
            // Three changed settings in one frame count as a single write.
            Assert.Equal(1, p.Writes);
            // Setting the value already held leaves nothing to store, so the count stays at 1
            // after the next frame.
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
        // Not in a using block: disposal could store the pending 4, so it must wait until the
        // files have been copied and checked.
        var p = new Prefs(DbPath, _log);
        p.SetInt("HighScore", 3);
        p.EndOfFrame();
        p.SetInt("HighScore", 4); // changed in memory; the frame never ends
        // Take the files exactly as they are on disk now, as a kill would leave them.
        var killed = Path.Combine(_dir, "killed");
        Directory.CreateDirectory(killed);
        // The pattern also takes SQLite's side files, such as a write-ahead log, which can hold
        // committed data that is not yet in the main file.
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
        // The damaged file is kept under a new name, while a fresh store at the old path takes the
        // 9.
        Assert.Single(Directory.GetFiles(_dir, "save.db.unreadable-*"));
        Assert.True(_log.Contains("moved to " + DbPath + ".unreadable-"));
        using var fresh = new Prefs(DbPath, _log);
        Assert.Equal(9, fresh.GetInt("HighScore"));
    }

    /// <summary>
    /// Time in seconds as seen by each Prefs made with Open. Tests move it forward themselves, so
    /// waits of several seconds pass at once.
    /// </summary>
    private double _now;
    private Prefs Open() => new(DbPath, _log, () => _now);
    /// <summary>
    /// Counts the error lines that hold a fragment, to show that a lasting fault is reported once
    /// and not at every frame.
    /// </summary>
    private int Errors(string fragment) => _log.Lines.Count(l => l.StartsWith("ERROR") && l.Contains(fragment));
    /// <summary>
    /// Plays another program using the same file. Pooling is off so that disposing the connection
    /// really closes it and drops its locks, and the timeout keeps a blocked command from waiting
    /// longer than about a second.
    /// </summary>
    private SqliteConnection Other()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void StoreHighScore(int value)
    {
        using var p = Open();
        p.SetInt("HighScore", value);
        p.EndOfFrame();
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("locked by another program")]
    public void A_store_that_cannot_be_opened_is_left_alone_and_said_once(string how)
    {
        SqliteConnection? locker = null;
        if (how == "a folder in its place") Directory.CreateDirectory(DbPath);
        else
        {
            StoreHighScore(8);
            locker = Other();
            // The update sets each value to itself: it makes the transaction a writing one without
            // altering the data. It is never committed, so disposing the connection rolls it back
            // and frees the file.
            Exec(locker, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET ival = ival;");
        }
        using (var p = Open())
        {
            Assert.False(p.IsKept);
            // What could be read is used: the locked file is read as it stands on disk.
            Assert.Equal(locker is null ? 0 : 8, p.GetInt("HighScore"));
            p.SetInt("HighScore", 9);
            // Fifty seconds of frames with an unsaved change, time enough for repeated attempts to
            // show up as repeated errors.
            for (var i = 0; i < 100; i++) { _now += 0.5; p.EndOfFrame(); }
        }
        Assert.Equal(1, Errors("settings will not be kept this time"));
        Assert.False(_log.Contains("moved to"));
        // Looks for folders as well as files, since in the first case the thing that might have
        // been moved is a folder.
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "save.db.unreadable-*"));
        if (locker is null) { Assert.True(Directory.Exists(DbPath)); return; }
        locker.Dispose();
        using var again = Open();
        // The 9 set while the file was locked was never stored, so the earlier 8 is still there.
        Assert.Equal(8, again.GetInt("HighScore"));
    }

    [Fact]
    public void A_full_disk_is_logged_once_retried_with_a_back_off_and_its_recovery_logged()
    {
        StoreHighScore(5);
        using (var p = Open())
        {
            using (var cmd = p.Connection!.CreateCommand())
            {
                // Capping the database at its present page count makes SQLite report it as full.
                // The cap belongs to one connection, so it has to be set on the one that Prefs
                // itself uses.
                cmd.CommandText = "PRAGMA page_count";
                var pages = (long)cmd.ExecuteScalar()!;
                cmd.CommandText = $"PRAGMA max_page_count = {pages}";
                cmd.ExecuteNonQuery();
            }
            // Too long for the pages in use, so the write fails. HighScore changes in the same
            // frame and must wait with it, as the unchanged write count shows.
            p.SetString("Name", new string('x', 20_000));
            p.SetInt("HighScore", 6);
            var writesBefore = p.Writes;
            for (var i = 0; i < 5000; i++) { _now += 0.001; p.EndOfFrame(); } // five seconds of frames
            Assert.Equal(1, Errors("could not be written"));
            Assert.Equal(writesBefore, p.Writes);

            using (var cmd = p.Connection!.CreateCommand()) { cmd.CommandText = "PRAGMA max_page_count = 1000000"; cmd.ExecuteNonQuery(); }
            // Tries so far at 0, 1, 3 s; the next is due at 7 s, not at the next frame.
            p.EndOfFrame();
            Assert.Equal(writesBefore, p.Writes);
            // Waits of 1, 2 and 4 seconds after the first try at 0.001 put the next one at about
            // 7.001, just before this moment.
            _now = 7.01;
            p.EndOfFrame();
            Assert.Equal(writesBefore + 1, p.Writes);
            Assert.Equal(1, Errors("could not be written"));
            Assert.True(_log.Contains("written again"));
        }
        using var again = Open();
        Assert.Equal(6, again.GetInt("HighScore"));
        Assert.Equal(20_000, again.GetString("Name").Length);
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_skipped_and_the_rest_is_kept()
    {
        StoreHighScore(4);
        // Adds three bad rows, with a null key, an unknown kind and a binary key, and one good
        // row. The error checked below must count exactly those three.
        using (var other = Other())
            Exec(other, "INSERT INTO prefs (key, kind, ival) VALUES (NULL, 0, 1), ('Odd', 7, 1), (x'00ff', 0, 2); " +
                        "INSERT INTO prefs (key, kind, sval) VALUES ('Name', 2, 'Rizoda')");
        using (var p = Open())
        {
            Assert.True(p.IsKept);
            Assert.Equal(4, p.GetInt("HighScore"));
            Assert.Equal("Rizoda", p.GetString("Name"));
            Assert.False(p.HasKey("Odd"));
            p.SetInt("HighScore", 5);
            p.EndOfFrame();
        }
        Assert.Equal(1, Errors("3 entries could not be read"));
        Assert.Empty(Directory.GetFiles(_dir, "save.db.unreadable-*"));
        using var again = Open();
        Assert.Equal(5, again.GetInt("HighScore"));
    }

    [Fact]
    public void A_store_busy_with_another_writer_gives_up_the_frame_and_writes_at_a_later_one()
    {
        StoreHighScore(1);
        using var p = Open();
        using (var other = Other())
        {
            // Takes the write lock after p has opened, so p can load its values but cannot store
            // new ones.
            Exec(other, "BEGIN IMMEDIATE; UPDATE prefs SET ival = ival;");
            p.SetInt("HighScore", 2);
            _now += 0.001;
            p.EndOfFrame();
            // Counts only the writes of this instance; the one made by StoreHighScore belonged to
            // another.
            Assert.Equal(0, p.Writes);
            Assert.True(p.HasUnsavedChanges);
            Assert.Equal(0, Errors("could not be written")); // a short wait is no failure
            // Two seconds on, the wait is long enough to be reported, once, as busy.
            _now += 2;
            p.EndOfFrame();
            Assert.Equal(1, Errors("busy"));
            Exec(other, "COMMIT");
        }
        _now += 0.001;
        p.EndOfFrame(); // the very next frame, no back-off for a busy file
        Assert.Equal(1, p.Writes);
        using var again = Open();
        Assert.Equal(2, again.GetInt("HighScore"));
    }
}
