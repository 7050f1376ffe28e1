/*
 * Checks what a HeadlessHost leaves on disk: its data folder goes when it is disposed, and changed
 * settings are written by the tick that ends the frame. Both tests use real files in the temporary
 * folder.
 */
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Engine.Storage;

namespace Tavrik.Tests.Engine;

public class HeadlessHostTests
{
    [Fact]
    public void A_host_removes_the_data_folder_it_made_and_nothing_of_it_is_left_in_the_temporary_folder()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            // The path is kept outside the using block because it is checked after the host is
            // gone. The setting and the log line put content in the folder, so its removal is not
            // tried on an empty one.
            folder = host.DataFolder;
            host.Runtime.Prefs.SetInt("HighScore", 1);
            host.Tick();
            host.Runtime.Log.Info("a line in the log file");
        }
        Assert.False(Directory.Exists(folder));
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetTempPath()), Path.GetDirectoryName(folder));
    }

    [Fact]
    public void The_frame_loop_writes_changed_settings_at_the_end_of_the_frame_not_only_at_exit()
    {
        using var host = new HeadlessHost();
        host.Runtime.Prefs.SetInt("HighScore", 5);
        Assert.Equal(0, host.Runtime.Prefs.Writes);
        host.Tick();
        Assert.Equal(1, host.Runtime.Prefs.Writes);
        // Read by another store while the game still runs, as after a crash.
        using var reader = new Prefs(host.Runtime.Prefs.FilePath, new Log(null, echo: false));
        Assert.Equal(5, reader.GetInt("HighScore"));
        // Pooled SQLite connections can hold the database file open after they are closed.
        // Clearing the pools releases them before the host, disposed last, deletes its folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
