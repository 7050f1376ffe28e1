/*
 * Follows the review prompt from being due to its three ways out: back, rate and feedback. A
 * fixture wraps the menu fixture, installs an embedded database and sets the due flag before the
 * menu scene loads, since the menu takes that flag at its start. The tests then advance the host's
 * time until the popup appears, tap its buttons and check the stored preferences, the opened
 * addresses and the records in the database.
 */
using Game.Scenes;
using System.Text.Json;
using Game.Core.Menu;
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Services.Ranking;

namespace Tavrik.Tests.Menu;

[Collection(RealThreads.Name)]
public class ReviewTests
{
    /// <summary>The menu with the embedded database installed, and the review prompt due or not.</summary>
    private sealed class ReviewFixture : IDisposable
    {
        public MenuFixture Menu { get; }
        public SqliteTreeDatabase Database { get; private set; } = null!;

        public ReviewFixture(bool due)
        {
            // The callback runs inside the menu fixture's constructor, after the host exists but
            // before the menu loads. Setting the flag or the database after construction would be
            // too late for the menu's start.
            Menu = new MenuFixture(host =>
            {
                Database = new SqliteTreeDatabase(Path.Combine(host.DataFolder, SqliteTreeDatabase.FileName));
                TreeDatabase.Install(new TreeDatabase(Database, host.Runtime));
                if (due) Review.ShowReview = true;
            });
        }

        /// <summary>
        /// Searched for anew on each read, so it turns null once the popup is gone.
        /// </summary>
        public PopUpReview? Popup => Menu.Host.Runtime.Scenes.FindComponent<PopUpReview>();

        public PopUpReview WaitForPopup()
        {
            Assert.True(Menu.Host.AdvanceUntil(() => Popup is not null, 3), "no review prompt");
            Menu.Host.Tick();
            return Popup!;
        }

        public GameObject Find(string name) => Menu.Find(ReviewPopupLayout.Name).Find(name)!;

        /// <summary>
        /// Blocks on the database read, with a time limit so that a stuck read fails the test, and
        /// parses each child of the feedback node as one record.
        /// </summary>
        public List<JsonElement> Feedback()
        {
            var node = Database.ReadAsync([Review.ParentFirebase]).WaitAsync(Patience.Reply).GetAwaiter().GetResult();
            return node.Children.Select(c => JsonDocument.Parse(c.GetRawJsonValue()!).RootElement).ToList();
        }

        /// <summary>
        /// The installed database is static state, so it is cleared before the host goes and cannot
        /// reach the next test.
        /// </summary>
        public void Dispose()
        {
            TreeDatabase.Install(null);
            Menu.Dispose();
        }
    }

    [Fact]
    public void A_due_prompt_shows_once_a_moment_after_the_menu_comes_up()
    {
        using var f = new ReviewFixture(due: true);
        Assert.False(Review.ShowReview); // taken by the menu at its start
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.Menu.Host.Runtime.Prefs.GetInt(Review.ShowReviewKey, -1));
        // One second in, the prompt must still be absent; the wait that follows allows it three
        // more.
        f.Menu.Host.Advance(1.0);
        Assert.Null(f.Popup);
        f.WaitForPopup();
        f.Menu.Host.Tap(f.Find("Back"));
        Assert.Null(f.Popup);
        Assert.Empty(f.Feedback());

        // Loading the menu again does not bring the prompt back, because its first start used up
        // the flag.
        f.Menu.LoadMenu();
        f.Menu.Host.Advance(3);
        Assert.Null(f.Popup);
    }

    [Fact]
    public void No_prompt_when_none_is_due()
    {
        using var f = new ReviewFixture(due: false);
        f.Menu.Host.Advance(3);
        Assert.Null(f.Popup);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_no_later_run_makes_the_prompt_due_again()
    {
        using var f = new ReviewFixture(due: true);
        GameSettings.Current = new GameSettings { StorePageUrl = "https://example.org/tavrik-store" };
        f.WaitForPopup();
        var clicks = f.Menu.Clicks;
        f.Menu.Host.Tap(f.Find("Rate"));
        Assert.Equal(["https://example.org/tavrik-store"], f.Menu.Host.Shell.Opened);
        Assert.Equal(clicks + 1, f.Menu.Clicks);
        Assert.True(Review.DoneReview);
        Assert.Equal(1, f.Menu.Host.Runtime.Prefs.GetInt(Review.DoneReviewKey, 0));
        Assert.Null(f.Popup);

        // Once the review is done, setting the flag has no effect: it still reads false.
        Review.ShowReview = true;
        Assert.False(Review.ShowReview);
        // A new launch forgets the visit: the prompt can be due again.
        f.Menu.Host.Runtime.Services.Reset();
        Review.ShowReview = true;
        Assert.True(Review.ShowReview);
    }

    [Fact]
    public void Feedback_is_sent_only_with_text_and_lands_under_its_own_key()
    {
        using var f = new ReviewFixture(due: true);
        var popup = f.WaitForPopup();
        var send = popup.feedbackButton!;
        Assert.False(send.Interactable);
        f.Menu.Host.Tap(f.Find("Feedback Input"));
        // Spaces alone do not count as feedback, so the button stays disabled.
        f.Menu.Host.Type("   ");
        f.Menu.Host.Tick();
        Assert.False(send.Interactable);
        f.Menu.Host.Tap(send.GameObject); // not pressable: the popup stays
        Assert.NotNull(f.Popup);

        f.Menu.Host.Tap(f.Find("Feedback Input"));
        // One Backspace for each of the three spaces, so that the stored message is exactly "abc".
        for (var i = 0; i < 3; i++) f.Menu.Host.Press(Key.Backspace);
        f.Menu.Host.Type("abc");
        f.Menu.Host.Tick();
        Assert.True(send.Interactable);
        f.Menu.Host.Tap(send.GameObject);
        Assert.Null(f.Popup);
        Assert.Equal("Thanks for your feedback!", f.Menu.Host.Runtime.Scenes.FindComponent<ScreenNote>()?.Text.Content);
        Assert.True(Ranking.Pump.Until(f.Menu.Host, () => f.Feedback().Count > 0)); // written on a pool thread
        var record = Assert.Single(f.Feedback());
        // Compares names in sequence, so the order of the record's fields matters as well as their
        // presence.
        Assert.Equal(["UUID", "Message"], record.EnumerateObject().Select(p => p.Name));
        Assert.Equal("", record.GetProperty("UUID").GetString());
        Assert.Equal("abc", record.GetProperty("Message").GetString());
    }
}
