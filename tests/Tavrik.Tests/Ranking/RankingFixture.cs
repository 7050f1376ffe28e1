using System.Collections.Concurrent;
using Game.Platform;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Services.Ranking;
using Tavrik.Tests.Results;

namespace Tavrik.Tests.Ranking;

/// <summary>A device in a given time zone, whose clock says <see cref="Utc"/>.</summary>
internal sealed class ZonedDevice(TimeZoneInfo zone, DateTime utc) : DeviceInfo
{
    public DateTime Utc { get; set; } = utc;
    public override TimeZoneInfo TimeZone => zone;
    public override DateTime UtcNow => Utc;
    public override DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Utc, zone);

    public static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");
}

/// <summary>A headless runtime with the rankings installed over <paramref name="provider"/> (the embedded file when none is given).</summary>
internal sealed class RankingFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public ZonedDevice Device { get; }
    public TreeDatabase Database { get; }

    public RankingFixture(ITreeDatabase? provider = null, double zoneHours = 9, DateTime? utc = null, IServerDateSource? dateSource = null)
    {
        Device = new ZonedDevice(ZonedDevice.Zone(zoneHours), utc ?? new DateTime(2026, 12, 17, 23, 30, 5, DateTimeKind.Utc));
        Host = new HeadlessHost(device: Device);
        Database = new TreeDatabase(provider ?? new SqliteTreeDatabase(Path.Combine(Host.DataFolder, SqliteTreeDatabase.FileName)), Host.Runtime,
            new PushKeyGenerator(() => new DateTimeOffset(Device.Utc).ToUnixTimeMilliseconds()));
        TreeDatabase.Install(Database);
        EndlessRanking.DateSource = dateSource;
        Rankings.Install(new EndlessRankingRequests());
    }

    /// <summary>A pending score with its three flags raised, as the end of a run leaves it.</summary>
    public string Pending(int score, string name = "Rizoda")
    {
        Player.SetName(name);
        HighScore.SetHighScore(score);
        foreach (var t in AllTypes) HighScore.SetSendRank(t, true);
        return HighScore.GetHighScoreHash();
    }

    public static readonly RankingType[] AllTypes = [RankingType.All, RankingType.Daily, RankingType.Weekly];

    public bool Flag(RankingType t) => HighScore.GetSendRank(t);

    public DataSnapshot Read(params string[] path) => Database.Provider.ReadAsync(path).WaitAsync(Patience.Reply).GetAwaiter().GetResult();

    public bool PumpUntil(Func<bool> condition) => Pump.Until(Host, condition);

    public void Dispose()
    {
        using (Runtime.Use(Host.Runtime)) TreeDatabase.Install(null); // closes the database file
        Host.Dispose();
    }
}

/// <summary>A provider that records every operation and lets the test finish each write when and how it likes.</summary>
internal sealed class ScriptedTreeDatabase : ITreeDatabase
{
    public readonly ConcurrentQueue<(string Op, string Path, TaskCompletionSource Done)> Ops = new();
    public bool FinishAtOnce { get; set; }

    public string Description => "scripted";
    public Task CheckAsync() => Task.CompletedTask;
    public Task SetJsonAsync(IReadOnlyList<string> path, string json) => Record("set", path);
    public Task SetMapAsync(IReadOnlyList<string> path, IReadOnlyDictionary<string, object?> map) => Record("map", path);
    public async Task<DataSnapshot> ReadAsync(IReadOnlyList<string> path)
    {
        await Record("read", path);
        return new DataSnapshot(path[^1], null, DataSnapshot.NoChildren);
    }
    public Task RemoveAsync(IReadOnlyList<string> path) => Record("remove", path);
    public Task RemoveChildrenAsync(IReadOnlyList<string> path, IReadOnlyCollection<string> keys) => Record("removeChildren " + string.Join(",", keys), path);

    private Task Record(string op, IReadOnlyList<string> path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Ops.Enqueue((op, string.Join('/', path), done));
        if (FinishAtOnce) done.SetResult();
        return done.Task;
    }

    public void Dispose() { }
}
