using System.Globalization;
using Game.Core.Ads;
using Game.Core.Menu;
using Game.Infra.Utility;
using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ads;
using Game.Scripts.Battle;
using Game.Scripts.Results;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;
using Tavrik.Tests.Analytics;
using Tavrik.Tests.Duel;

namespace Tavrik.Tests.Results;

/// <summary>An ad front that only records what it was asked; the test answers each request.</summary>
internal sealed class RecordingAdsManager : IAdsManager
{
    public readonly List<(EnumAdType Type, Action<EnumAdStatus>? Callback)> Requests = new();

    public void LoadThenPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd) => Requests.Add((adType, onPlayAd));
    public bool IsAdPlaying() => false;
    public void LoadOrPlayAd(EnumAdType adType, Action<EnumAdStatus>? onPlayAd) => Requests.Add((adType, onPlayAd));

    /// <summary>Answers the latest request.</summary>
    public void Answer(EnumAdStatus status) => Requests[^1].Callback?.Invoke(status);
}

/// <summary>Rankings that record the sends and reads; the test delivers each read's answer.</summary>
internal sealed class RecordingRankings(string name = "") : IRankingRequests
{
    public readonly List<RankingType> Sent = new();
    public readonly List<(RankingType Type, Action<RankingSnapshot> Callback)> Reads = new();
    public string PlayerName { get; set; } = name;
    public bool PlayerHasName => !string.IsNullOrWhiteSpace(PlayerName);
    public string PlayerCountryCode => "JP";

    public bool TrySendRank(RankingType type)
    {
        Sent.Add(type);
        return true;
    }

    public void TryRetrieveRanks(RankingType type, Action<RankingSnapshot> snapshotCallback) => Reads.Add((type, snapshotCallback));
}

/// <summary>A device whose clock stands still at a known moment, in English number and date formatting.</summary>
internal sealed class FixedClockDevice : DeviceInfo
{
    public static readonly DateTime Moment = new(2026, 3, 4, 17, 6, 9);
    public FixedClockDevice() => Culture = CultureInfo.GetCultureInfo("en-US");
    public override DateTime Now => Moment;
}

/// <summary>A screen capture that remembers the requested files; the test decides when each is written.</summary>
internal sealed class RecordingCapture : IScreenCapture
{
    public readonly List<string> Paths = new();
    public void Capture(string path, Action<bool>? done) => Paths.Add(path);
}

/// <summary>
/// The real menu and battle scenes in a headless host, with the duel, ads, rankings, share and
/// analytics started afresh: the menu is loaded first, so the process-wide scene changer is there as
/// it is in play. Ads go to <see cref="Ads"/>, analytics to <see cref="Analytics"/>.
/// </summary>
internal sealed class EndOfRunFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public ScriptedRng Rng { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAdsManager Ads { get; } = new();
    public RecordingCapture Capture { get; } = new();
    public BattleManager Manager => BattleManager.Instance;

    public EndOfRunFixture(bool endless = false)
    {
        Host = new HeadlessHost(random: Rng, device: new FixedClockDevice());
        AnalyticsService.Service = Analytics;
        Host.Runtime.Capture = Capture;
        Host.Runtime.Prefs.SetInt(BattleManager.SHOW_RULE, 1);
        AdsManager.Set(Ads);
        GameScenes.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        Host.Tick();
        Manager.IsEndless = endless;
        Manager.IsTwoPlayer = false;
        Manager.GameEnded = false;
    }

    public SceneChangerManager Changer => SceneChangerManager.Instance!;

    /// <summary>Loads the battle; unless <paramref name="play"/>, the run is held so that nothing starts on its own.</summary>
    public BattleView LoadBattle(bool play = false)
    {
        Host.Runtime.Scenes.LoadScene(GameScenes.Battle);
        Host.Tick();
        if (!play) Manager.GameEnded = true;
        return Host.Runtime.Scenes.FindComponent<BattleView>()!;
    }

    /// <summary>The clips played so far with that name.</summary>
    public int Played(string clip) => Host.Audio.Played.Count(p => p.Path.EndsWith(clip + ".wav", StringComparison.Ordinal));

    public List<string> Events => Analytics.Lines;

    public void Dispose()
    {
        Host.Dispose();
    }
}
