using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Tavrik.Engine.Platform;
using Tavrik.Engine.Storage;

namespace Tavrik.Bench;

/// <summary>
/// The end-of-frame write of one changed setting: alone, and while another copy of the game holds the
/// file's write lock (the frame must give up at once, not wait for the lock).
/// </summary>
[MemoryDiagnoser]
public class PrefsBenchmark
{
    private string _dir = null!;
    private Prefs _prefs = null!;
    private SqliteConnection? _other;
    private int _value;

    [Params(false, true)]
    public bool AnotherCopyWrites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("tavrik-prefs-bench").FullName;
        var path = Path.Combine(_dir, "save.db");
        _prefs = new Prefs(path, new Log(null, echo: false));
        _prefs.SetInt("HighScore", 1);
        _prefs.Save();
        if (!AnotherCopyWrites) return;
        _other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _other.Open();
        using var cmd = _other.CreateCommand();
        cmd.CommandText = "BEGIN IMMEDIATE; UPDATE prefs SET ival = ival;";
        cmd.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _other?.Dispose();
        _prefs.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public bool EndOfFrameWithOneChange()
    {
        _prefs.SetInt("HighScore", ++_value);
        return _prefs.Save();
    }
}
