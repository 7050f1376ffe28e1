/*
 * Checks the path of an analytics event from the manager to the installed service, and that a
 * broken service never reaches the game. The manager tests take their host and a recording service
 * from DuelFixture, and set Throw to make that service fail. One of them plays the same duel twice
 * and compares what the view was told. The local provider is tested on its own by reading back the
 * JSON lines it writes, and once through the manager with a folder that cannot be used.
 */
using System.Text.Json;
using Game.Platform;
using Game.Scripts.Ads;
using Tavrik.Engine.Hosts;
using Tavrik.Services.Analytics;
using Tavrik.Tests.Duel;

namespace Tavrik.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public void Events_reach_the_service_with_their_parameters_in_order_and_are_logged_by_name()
    {
        using var duel = new DuelFixture(); // resets the analytics state and installs a recording service
        AnalyticsManager.Instance.SendEvent("Play1P");
        AnalyticsManager.Instance.SendEvent("End1P", new Dictionary<string, string> { ["stage"] = "3", ["mode"] = "solo" });

        Assert.Equal(["Play1P", "End1P stage=3 mode=solo"], duel.Analytics.Lines);
        // Two events were sent but collection was enabled once, so enabling belongs to the service
        // and not to each event.
        Assert.Equal(1, duel.Analytics.Enables);
        Assert.True(duel.Host.Runtime.Log.Contains("INFO Event :Play1P"));
        Assert.True(duel.Host.Runtime.Log.Contains("INFO Event :End1P"));
        // Parameters go to the service only; the log keeps the event name, so "mode" must not turn
        // up there.
        Assert.False(duel.Host.Runtime.Log.Contains("mode"));
    }

    [Fact]
    public void A_failing_service_is_contained_and_a_working_one_installed_later_is_enabled()
    {
        using var duel = new DuelFixture();
        // Set before the first event, because it is sending that makes the manager try to enable
        // collection.
        duel.Analytics.Throw = true; // enabling collection fails too
        AnalyticsManager.Instance.SendEvent("ShowRanking");
        AnalyticsManager.Instance.SendEvent("Continue1P", new Dictionary<string, string> { ["stage"] = "2" });
        // These calls throw inside the service as well; the test passes only if neither exception
        // gets out.
        FirebaseAnalyticsManager.Instance.SetUserId("someone");
        FirebaseAnalyticsManager.Instance.SetUserProperty("country", "JP");
        Assert.True(duel.Host.Runtime.Log.Contains("analytics collection could not be enabled"));
        Assert.True(duel.Host.Runtime.Log.Contains("analytics failed to log event Continue1P"));

        var working = new RecordingAnalytics();
        AnalyticsService.Service = working;
        AnalyticsManager.Instance.SendEvent("ShowSetting");
        // The failed attempt on the old service must not count for the new one, which is enabled
        // once. Its list holds only the later event: those lost earlier are not sent again.
        Assert.Equal(1, working.Enables);
        Assert.Equal(["ShowSetting"], working.Lines);
    }

    // The same duel is played with a working and with a failing service: the screen sees the same
    // calls at the same times.
    [Fact]
    public void A_failing_service_changes_nothing_the_player_sees()
    {
        // Plays one fixed duel: win, lose, continue, lose again, give up. It returns the view's
        // calls with their times, so two runs can be compared directly.
        List<(double, string)> Play(bool failing)
        {
            using var duel = new DuelFixture();
            duel.Analytics.Throw = failing;
            var view = duel.Attach();
            duel.WinExchange();
            duel.LoseExchange();
            Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
            view.OnLoseOutcome!(true);
            // Cleared by hand so that the second AdvanceUntil waits for a new callback; with the
            // old one left in place it would return at once.
            view.OnLoseOutcome = null;
            view.AfterAds!();
            duel.LoseExchange();
            Assert.True(duel.Host.AdvanceUntil(() => view.OnLoseOutcome is not null, 2));
            view.OnLoseOutcome!(false);
            duel.Host.Advance(3);
            // The failing service throws before it records anything, so its list stays empty; the
            // working one shows that the duel really sent events along the way.
            Assert.Equal(failing ? [] : ["ClearStage1", "Continue1P stage=2", "End1P stage=2"], duel.Analytics.Lines);
            return view.Calls;
        }

        var working = Play(false);
        // Guards the comparison below: two runs that both stopped early would be equal as well.
        Assert.Contains(working, c => c.Item2.StartsWith("NormalBattleResult", StringComparison.Ordinal));
        Assert.Equal(working, Play(true));
    }

    [Fact]
    public void The_local_provider_writes_one_json_line_per_event()
    {
        using var host = new HeadlessHost();
        // A fixed UTC clock with 250 ms makes the written time predictable, down to its ".250Z"
        // ending.
        var at = new DateTime(2025, 3, 1, 12, 30, 15, 250, DateTimeKind.Utc);
        var local = new LocalAnalytics(host.DataFolder, () => at);
        local.LogEvent("ClearStage1");
        local.LogEvent("EndEndless", [new AnalyticsParameter("stage", "7")]);
        local.SetAnalyticsCollectionEnabled(false);
        local.LogEvent("Dropped");
        local.SetAnalyticsCollectionEnabled(true);
        local.SetUserId("u-1");
        local.LogEvent("Share_Endless");
        // Whatever a name or a text holds reads back as it was: quotes, backslashes, line breaks, controls, any script.
        const string awkward = "say \"hi\" \\ C:\\x\n\ttab \u0001 速い \U0001F600";
        local.SetUserProperty("country", awkward);
        local.LogEvent("Odd \"name\"", [new AnalyticsParameter("who\n", awkward)]);

        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, "analytics.jsonl"));
        // Six events were not written as six lines: "Dropped" fell while collection was off, and
        // setting a user id or property writes no line. That leaves ClearStage1, EndEndless,
        // Share_Endless and the odd one, at indexes 0 to 3.
        Assert.Equal(4, lines.Length);
        using (var odd = JsonDocument.Parse(lines[3]))
        {
            Assert.Equal("Odd \"name\"", odd.RootElement.GetProperty("name").GetString());
            Assert.Equal(awkward, odd.RootElement.GetProperty("parameters").GetProperty("who\n").GetString());
            Assert.Equal(awkward, odd.RootElement.GetProperty("userProperties").GetProperty("country").GetString());
        }
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("EndEndless", second.RootElement.GetProperty("name").GetString());
        Assert.Equal("7", second.RootElement.GetProperty("parameters").GetProperty("stage").GetString());
        Assert.Equal("2025-03-01T12:30:15.250Z", second.RootElement.GetProperty("time").GetString());
        using var first = JsonDocument.Parse(lines[0]);
        // An event without parameters still has the property, as an empty object, so a reader need
        // not test for it.
        Assert.Empty(first.RootElement.GetProperty("parameters").EnumerateObject());
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("u-1", third.RootElement.GetProperty("userId").GetString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_contained_by_the_adapter()
    {
        using var duel = new DuelFixture();
        var blocked = Path.Combine(duel.Host.DataFolder, "blocked");
        // A file now stands where the provider expects its folder, so writing the log beneath it
        // must fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        AnalyticsService.Service = new LocalAnalytics(blocked);
        AnalyticsManager.Instance.SendEvent("Fin1P");
        Assert.True(duel.Host.Runtime.Log.Contains("analytics failed to log event Fin1P"));
    }
}
