using Game.Platform;
using Game.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Ranking;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Services.Ranking;
using Tavrik.Tests.Ranking;
using Tavrik.Tests.Results;

namespace Tavrik.Tests.Service;

/// <summary>
/// The game on a ranking service, on the real screens: the end of a run, the service down and back,
/// the leaderboard, against the real service on a loopback port; a period the service says is over
/// and the feedback against the small fake, which can say so and keeps what it was sent.
/// </summary>
[Collection(RealThreads.Name)]
public sealed class ServiceRankingsTests
{
    private static readonly RankingServiceClient.Options Quick = new() { Timeout = TimeSpan.FromSeconds(3), ConnectTimeout = TimeSpan.FromSeconds(2) };

    /// <summary>Installs the service from the settings as the executable does, and waits for the date from the service's clock.</summary>
    private static void Connect(Runtime runtime, string address)
    {
        var settings = new GameSettings { RankingDatabase = address };
        GameSettings.Current = settings;
        var client = RankingsSetup.CreateService(runtime, settings, Quick)!;
        runtime.Services.Set<IRankingService>(client);
        runtime.Services.Set<IServerDateSource>(new ServerClockDateSource(client, "the clock of " + client.Description));
        GameServices.Connect(runtime);
        // Dated by the service's clock alone, not by whatever the device said before.
        EndlessRanking.DefaultDateTime();
        EndlessRanking.RetrieveDateTime();
    }

    /// <summary>A game in UTC+9 on the service, dated by its clock.</summary>
    private static Tavrik.Engine.Hosts.HeadlessHost ConnectedHost(string address)
    {
        var host = new Tavrik.Engine.Hosts.HeadlessHost(device: new ZonedDevice(ZonedDevice.Zone(9), DateTime.UtcNow));
        Connect(host.Runtime, address);
        Assert.True(Pump.Until(host, () => EndlessRanking.HasDate));
        return host;
    }

    /// <summary>The menu's leaderboard button pressed; the Daily tab once it has its answer.</summary>
    private static RankingView OpenDailyBoard(Tavrik.Engine.Hosts.HeadlessHost host)
    {
        GameScenes.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameScenes.Menu);
        host.Tick();
        host.Tap(host.Runtime.Scenes.FindComponent<Game.Core.Menu.PartMenuLeaderboard>()!.GameObject);
        host.Tick();
        var board = host.Runtime.Scenes.FindComponent<LeaderboardController>()!;
        Assert.True(Pump.Until(host, () => board.DailyView is { Answered: true }));
        return board.DailyView!;
    }

    private static string Key(RankingType type) => EndlessRanking.CreateInstance(type).RankingTypeChildKey();

    /// <summary>Another player's score, sent through the service as their game would.</summary>
    private static async Task Seed(string address, string type, string period, string name, int score)
    {
        using var other = new RankingServiceClient(address, null, _ => { }, Quick);
        await other.SetProfileAsync(name, "FR");
        Assert.Equal(EntryOutcome.Stored, await other.AddEntryAsync(type, period, Guid.NewGuid().ToString(), score));
    }

    /// <summary>The top as another player reads it.</summary>
    private static async Task<RankingTop> Top(string address, string type, string period)
    {
        using var reader = new RankingServiceClient(address, null, _ => { }, Quick);
        return await reader.ReadTopAsync(type, period);
    }

    private static void NoTokenLogged(Runtime runtime)
    {
        var token = runtime.Prefs.GetString(RankingsSetup.TokenKey(RankingServiceClient.ParseAddress(GameSettings.Current.RankingDatabase)), "");
        Assert.Equal(43, token.Length);
        Assert.False(runtime.Log.Contains(token), "the token reached the log");
        // The file that keeps it is the user's alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(runtime.Prefs.FilePath));
        // Masked is not enough: nothing tried to write it.
        Assert.False(runtime.Log.Contains("***"));
    }

    [Fact]
    public async Task A_run_end_sends_the_score_to_all_three_rankings_under_the_profile_and_shows_the_top_percentage()
    {
        await using var service = await LocalRankingService.StartedAsync();
        using var f = new EndOfRunFixture(endless: true);
        Connect(f.Host.Runtime, service.Address);
        Assert.True(Pump.Until(f.Host, () => EndlessRanking.HasDate));
        for (var i = 0; i < 9; i++) await Seed(service.Address, "all", "All", "p" + i, 10 + i);
        Player.SetName("Rizoda");
        Player.SetCountryCode("JP");

        var view = f.LoadBattle();
        view.EndlessBattleResult("Game Over!", 5, EnumCharacter.Frog, EnumCharacter.Turtle);
        var id = HighScore.GetHighScoreHash();
        var popup = view.ResultPopup!;
        Assert.True(Pump.Until(f.Host, () => HighScore.GetHighScore() == 0 && popup.percentageText.GameObject.ActiveSelf));

        foreach (var (type, name) in new[] { (RankingType.All, "all"), (RankingType.Daily, "daily"), (RankingType.Weekly, "weekly") })
        {
            var entry = Assert.Single((await Top(service.Address, name, Key(type))).Entries, e => e.ScoreId == id);
            Assert.Equal((5, "Rizoda", "JP"), (entry.Score, entry.Name, entry.CountryCode));
        }
        // Last of ten: place index 9 of 10.
        Assert.Contains("top 90%", popup.percentageText.Content);
        NoTokenLogged(f.Host.Runtime);
    }

    [Fact]
    public void A_day_that_is_over_lowers_its_flag_with_a_log_line_while_the_week_and_all_time_get_the_score()
    {
        using var service = new FakeRankingService();
        using var f = new EndOfRunFixture(endless: true);
        Connect(f.Host.Runtime, service.Address);
        Assert.True(Pump.Until(f.Host, () => EndlessRanking.HasDate));
        service.OverPeriods.Add(Key(RankingType.Daily));
        Player.SetName("Rizoda");

        f.LoadBattle().EndlessBattleResult("Game Over!", 4, EnumCharacter.Frog, EnumCharacter.Turtle);
        Assert.True(Pump.Until(f.Host, () => RankingFixture.AllTypes.All(t => !HighScore.GetSendRank(t))));
        Assert.Empty(service.Ranking("daily", Key(RankingType.Daily)));
        Assert.Single(service.Ranking("weekly", Key(RankingType.Weekly)));
        Assert.Single(service.Ranking("all", "All"));
        Assert.True(f.Host.Runtime.Log.Contains("is over for the ranking service"));
    }

    [Fact]
    public async Task A_score_made_while_the_service_is_down_stays_pending_and_goes_out_once_it_is_back()
    {
        await using var service = await LocalRankingService.StartedAsync();
        using var f = new EndOfRunFixture(endless: true);
        Connect(f.Host.Runtime, service.Address);
        Assert.True(Pump.Until(f.Host, () => EndlessRanking.HasDate));
        Player.SetName("Rizoda");
        await service.StopAsync();

        f.LoadBattle().EndlessBattleResult("Game Over!", 6, EnumCharacter.Frog, EnumCharacter.Turtle);
        var id = HighScore.GetHighScoreHash();
        Assert.True(Pump.Until(f.Host, () => f.Host.Runtime.Log.Contains("sending the score to the Weekly ranking failed")));
        f.Host.Advance(0.5);
        Assert.All(RankingFixture.AllTypes, t => Assert.True(HighScore.GetSendRank(t)));
        Assert.Equal(6, HighScore.GetHighScore());

        await service.StartAsync();
        foreach (var type in RankingFixture.AllTypes) EndlessRanking.CreateInstance(type).TrySendRank();
        Assert.True(Pump.Until(f.Host, () => HighScore.GetHighScore() == 0));
        Assert.Single((await Top(service.Address, "all", "All")).Entries, e => e.ScoreId == id && e.Score == 6 && e.Name == "Rizoda");
        Assert.Single((await Top(service.Address, "daily", Key(RankingType.Daily))).Entries);
        NoTokenLogged(f.Host.Runtime);
    }

    [Fact]
    public async Task The_leaderboard_shows_the_best_100_as_answered_and_the_players_own_place_below_them()
    {
        await using var service = await LocalRankingService.StartedAsync();
        using var host = ConnectedHost(service.Address);
        var daily = Key(RankingType.Daily);
        for (var i = 0; i < 150; i++) await Seed(service.Address, "daily", daily, "P" + i, 200 - i / 2); // pairs of equal scores
        Player.SetName("Rizoda");
        // The player's earlier score, low in the ranking.
        var earlier = Guid.NewGuid().ToString();
        var client = (RankingServiceClient)ServiceRankings.Of(host.Runtime)!;
        await client.SetProfileAsync("Rizoda", "JP");
        await client.AddEntryAsync("daily", daily, earlier, 3);

        var view = OpenDailyBoard(host);

        Assert.Equal(101, view.Rows.Count);
        Assert.Equal(151, view.Total);
        // Equal scores share a place, the newer entry first.
        Assert.Equal("P1 1. 200,P0 1. 200,P3 3. 199", string.Join(",", view.Rows.Take(3).Select(r => $"{r.rankName!.Content} {r.rank!.Content} {r.rankScore!.Content}")));
        var own = view.Rows[100];
        Assert.Equal(("151.", "Rizoda", "3"), (own.rank!.Content, own.rankName!.Content, own.rankScore!.Content));
        Assert.Same(own, view.OwnRow);
        // Nothing was removed: the service still holds every entry.
        Assert.Equal(151, (await Top(service.Address, "daily", daily)).Total);
    }

    [Fact]
    public async Task A_pending_score_stands_where_it_will_and_moves_the_places_below_it()
    {
        await using var service = await LocalRankingService.StartedAsync();
        using var host = ConnectedHost(service.Address);
        var daily = Key(RankingType.Daily);
        foreach (var (name, score) in new[] { ("Top", 12), ("Early", 7), ("Later", 7), ("Low", 2) }) await Seed(service.Address, "daily", daily, name, score);
        Player.SetName("Rizoda");
        HighScore.SetHighScore(7);
        foreach (var t in RankingFixture.AllTypes) HighScore.SetSendRank(t, true);

        var view = OpenDailyBoard(host);
        Assert.Equal("Top 1.,Rizoda 2.,Later 2.,Early 2.,Low 5.", string.Join(",", view.Rows.Select(r => r.rankName!.Content + " " + r.rank!.Content)));
        Assert.Same(view.Rows[1], view.OwnRow);
        Assert.True(Pump.Until(host, () => HighScore.GetHighScore() == 0));
        Assert.Equal(5, (await Top(service.Address, "daily", daily)).Total);
    }

    [Theory]
    [InlineData(EnumLangaugeSetting.English, 1, "1.")]
    [InlineData(EnumLangaugeSetting.English, 9_999, "9999.")]
    [InlineData(EnumLangaugeSetting.English, 10_000, "10k.")]
    [InlineData(EnumLangaugeSetting.English, 999_999, "999k.")]
    [InlineData(EnumLangaugeSetting.English, 1_000_000, "1.0M.")]
    [InlineData(EnumLangaugeSetting.English, 12_345_678, "12.3M.")]
    [InlineData(EnumLangaugeSetting.Japanese, 9_999, "9999位")]
    [InlineData(EnumLangaugeSetting.Japanese, 19_999, "1万位")]
    [InlineData(EnumLangaugeSetting.Japanese, 1_000_000, "100万位")]
    public void A_place_deep_in_a_large_ranking_is_written_short_enough_for_its_seal(EnumLangaugeSetting language, int place, string shown)
    {
        using var host = new Tavrik.Engine.Hosts.HeadlessHost();
        LocalizeManager.ChangeSetting(language);
        Assert.Equal(shown, RankingItem.PlaceText(place));
    }

    [Fact]
    public void Feedback_goes_to_the_service()
    {
        using var service = new FakeRankingService();
        using var host = new Tavrik.Engine.Hosts.HeadlessHost();
        Connect(host.Runtime, service.Address);
        ServiceRankings.SendFeedback(host.Runtime, "The signal is lovely");
        Assert.True(Pump.Until(host, () => !service.Feedback.IsEmpty));
        Assert.Equal("The signal is lovely", Assert.Single(service.Feedback));
        Assert.Equal(1, service.Requests.Count(r => r.Path == "/v1/players"));
    }
}
