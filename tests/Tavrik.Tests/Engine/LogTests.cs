using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Engine;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-log").FullName;
    private string LogPath => Path.Combine(_dir, "tavrik.log");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_file_is_rotated_at_its_size_keeping_one_old_file()
    {
        File.WriteAllText(LogPath, new string('o', 5000) + "\n"); // a full file left by an earlier run
        // Each line is at least 49 characters, so 100 of them need over 4900 bytes. Two files of
        // 2000 cannot hold that, so the log must rotate repeatedly and drop the oldest lines.
        using (var log = new Log(LogPath, echo: false, maxBytes: 2000))
            for (var i = 0; i < 100; i++) log.Info($"line {i:000} " + new string('x', 40));
        // Sorted because the order in which a folder lists its files is not guaranteed.
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(_dir).Order());
        var current = File.ReadAllText(LogPath);
        var old = File.ReadAllText(LogPath + ".1");
        Assert.InRange(new FileInfo(LogPath).Length, 1, 2000);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 2000);
        Assert.Contains("line 099", current);
        Assert.DoesNotContain("ooo", old + current); // the earlier run's file went first
        // Nothing between the old file and the current one is lost.
        var first = int.Parse(current.Split("line ")[1][..3]);
        // The number of the first line in the current file, less one, must be in the old file,
        // which shows that rotation falls between two lines.
        Assert.Contains($"line {first - 1:000}", old);
    }

    [Fact]
    public void A_line_written_after_the_log_has_closed_is_kept_in_memory_and_not_thrown()
    {
        // Work on pool threads (a database check, a date question) can finish after the game has closed its log.
        var log = new Log(LogPath, echo: false);
        log.Info("before");
        log.Dispose();
        log.Error("after");
        Assert.Contains("ERROR after", log.Lines);
        Assert.DoesNotContain("after", File.ReadAllText(LogPath));
    }

    [Fact]
    public void The_terminal_gets_errors_and_notices_and_the_file_gets_everything_masked()
    {
        var terminal = new StringWriter();
        using (var log = new Log(LogPath, echo: true, terminal: terminal))
        {
            log.AddAddressSecrets("redis://alice:hunter 2@127.0.0.1:6379");
            log.Info("Event :ShowSetting");
            log.Notice("no audio device; the game runs silently");
            log.Error("ranking database redis://alice:hunter 2@127.0.0.1:6379 refused; also mongodb://x:y@db");
            // A login given as a parameter, in an address or in a client's configuration text.
            log.Error("also redis://db:6379/?user=bob&password=swordfish1 and 10.0.0.5:6379,user=u,PASSWORD=swordfish2,ssl=true");
        }
        var file = File.ReadAllText(LogPath);
        Assert.Contains("Event :ShowSetting", file);
        Assert.DoesNotContain("Event :", terminal.ToString());
        Assert.Contains("no audio device", terminal.ToString());
        Assert.Contains("refused", terminal.ToString());
        foreach (var text in new[] { file, terminal.ToString() })
        {
            Assert.DoesNotContain("hunter", text);
            Assert.DoesNotContain("x:y@", text);
            Assert.Contains("mongodb://***@db", text);
            Assert.DoesNotContain("swordfish", text);
            Assert.Contains("PASSWORD=***,ssl=true", text);
        }
    }
}
