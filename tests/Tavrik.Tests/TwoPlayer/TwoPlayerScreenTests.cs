/*
 * Plays two-player matches on a headless host, from the ready taps through picks, countdown and
 * exchanges to the result panels. The nested Match loads the battle scene and offers the steps as
 * helpers, which other test classes use too. Their order matters: ReadyUp opens the fighter
 * choice, Pick for both sides starts the countdown, and WinExchange then waits for the signal and
 * strikes. Time moves only when a test advances the host, so the waits are chosen to land between
 * known events. BattleManager.Instance is shared state, set to two-player mode by Match before the
 * scene loads.
 */
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;
using Tavrik.Tests.BattleScreen;
using Tavrik.Tests.Engine;

namespace Tavrik.Tests.TwoPlayer;

/// <summary>The two-player screen in the real battle scene, driven by taps on the halves and the picker buttons.</summary>
public class TwoPlayerScreenTests
{
    /// <summary>
    /// Player 2 plays on the side called Enemy. Cast to int, the sides serve as indexes into the
    /// per-player arrays: 0 for player 1, 1 for player 2.
    /// </summary>
    private const EnumPlayerSide P1 = EnumPlayerSide.Player;
    private const EnumPlayerSide P2 = EnumPlayerSide.Enemy;

    /// <summary>
    /// Owns the scene fixture and disposes it, so a test holds it with using.
    /// </summary>
    internal sealed class Match : IDisposable
    {
        public BattleSceneFixture Scene { get; }
        public BattleView Battle { get; }
        public TwoPlayerBattleView View { get; }
        public TwoPlayerCharacterChoice Choice => View._twoPlayerCharacterChoice;

        /// <summary>
        /// Mode, unlocked fighters and the caller's own setup come after the fixture exists and
        /// before LoadBattle, so the scene starts with them in place. With unlocked null the stored
        /// fighters are left alone; otherwise it is a comma-separated row of flags in the order of
        /// EnumCharacter, 1 for unlocked.
        /// </summary>
        public Match(string? unlocked = null, Action<Tavrik.Engine.Hosts.HeadlessHost>? before = null)
        {
            Scene = new BattleSceneFixture();
            BattleManager.Instance.IsTwoPlayer = true;
            if (unlocked is not null) Scene.Host.Runtime.Prefs.SetString(CharacterManager.SaveCharacterConst, unlocked);
            before?.Invoke(Scene.Host);
            Battle = Scene.LoadBattle();
            View = (TwoPlayerBattleView)Battle._twoPlayerBattleView!;
        }

        public void Dispose() => Scene.Dispose();

        /// <summary>A press on a player's half of the screen.</summary>
        public void Half(EnumPlayerSide side, int finger = 0)
        {
            // The two heights lie equally far from the middle: 1500 - 960 and 960 - 420 are both
            // 540.
            var at = new Vector2(540, side == P1 ? 1500 : 420);
            Scene.Host.PointerDown(at, finger);
            // The frame between press and release lets the game see the finger down. The release
            // gets no frame here; the caller's next step runs it.
            Scene.Host.Tick();
            Scene.Host.PointerUp(at, finger);
        }

        /// <summary>
        /// Works too when player 1 is ready already, as a second ready tap does not take the first
        /// back. Fails if the fighter choice is not open within 2 s.
        /// </summary>
        public void ReadyUp()
        {
            Half(P1);
            Half(P2);
            Assert.True(Scene.Host.AdvanceUntil(() => Choice.ActiveInHierarchy(), 2));
            Scene.Host.Advance(1.3); // the panels slide in
        }

        /// <summary>
        /// The side selects the panel and the character the picture in it, so both arrays must keep
        /// the order of their enums. Nothing here checks that the pick was accepted: tests also use
        /// it on taken and locked fighters.
        /// </summary>
        public void Pick(EnumPlayerSide side, EnumCharacter character) =>
            Scene.Host.Tap(Choice._characterSelects[(int)side]._characterImages[(int)character].GameObject);

        /// <summary>
        /// Counts from the start of the host, so a test compares two readings to learn what one
        /// step played.
        /// </summary>
        public int Sounds(string name) => Scene.Host.Audio.Played.Count(p => p.Path.EndsWith(name + ".wav", StringComparison.Ordinal));

        /// <summary>
        /// Strikes 0.3 s after the signal, which is where the "0.30" in the result checks comes
        /// from. It returns 0.6 s after the strike, leaving 0.1 s to spare once the text is due at
        /// 0.5 s.
        /// </summary>
        public void WinExchange(EnumPlayerSide winner)
        {
            Assert.True(Scene.UntilPhase(EnumBattlePhase.Attack, 30));
            Scene.Host.Advance(0.3);
            Half(winner);
            Scene.Host.Advance(0.6); // the decision at 0.1 s, the result text 0.4 s after it
        }

        /// <summary>
        /// A colour that is neither of the two becomes "?", so a half-faded or wrongly tinted lamp
        /// fails the comparison instead of passing as off.
        /// </summary>
        public string[] Lamps(EnumPlayerSide side) =>
            (side == P1 ? View._player1WinIndicator : View._player2WinIndicator)
            .Select(l => l.Color == TwoPlayerBattleView.LampOn ? "on" : l.Color == TwoPlayerBattleView.LampOff ? "off" : "?").ToArray();

        /// <summary>
        /// A hidden text reads as empty, so words left over from an earlier exchange cannot satisfy
        /// a check.
        /// </summary>
        public string[] ResultTexts => View._winLoseResult.Select(t => t.ActiveInHierarchy() ? t.Content : "").ToArray();
    }

    [Fact]
    public void A_match_from_the_ready_taps_to_play_again()
    {
        using var m = new Match();
        var host = m.Scene.Host;
        Assert.False(m.View._twoPlayerReadyStates[0].ActiveSelf);
        m.Half(P1);
        Assert.True(m.View._twoPlayerReadyStates[0].ActiveSelf);
        Assert.False(m.View._twoPlayerHintTextsContainer[0].ActiveSelf);
        Assert.True(m.View._twoPlayerHintTextsContainer[1].ActiveSelf);
        m.ReadyUp();

        // Picks on the real buttons; the countdown ticks at 3, 2, 1 and 0 and starts the match 5 s later.
        m.Pick(P1, EnumCharacter.Turtle);
        m.Pick(P2, EnumCharacter.Frog);
        var ticksBefore = m.Sounds("SfxReadyTavrik");
        Assert.Equal("5", m.Choice._characterSelects[1]._countDown.Content);
        // With 0.1 s of the 5 s left the display still shows 1, and the ticks at 3, 2 and 1 have
        // sounded. The next 0.7 s passes zero, which adds the fourth tick and starts the match.
        host.Advance(4.9);
        Assert.Equal(EnumBattlePhase.ShowOff, BattleManager.Instance.Phase);
        Assert.Equal("1", m.Choice._characterSelects[0]._countDown.Content);
        Assert.Equal(3, m.Sounds("SfxReadyTavrik") - ticksBefore);
        host.Advance(0.7);
        Assert.Equal(4, m.Sounds("SfxReadyTavrik") - ticksBefore);
        Assert.False(m.Choice.ActiveInHierarchy()); // closed by the reset of the first exchange

        // Each half: its own fighter and the other's copy, mirrored and standing opposite.
        Assert.Equal(EnumCharacter.Turtle, m.Battle.GetPlayerContainer()!.Character);
        Assert.Equal(EnumCharacter.Turtle, m.View.ExtraPlayer!.Character);
        Assert.Equal(EnumCharacter.Frog, m.View.ExtraEnemy!.Character);
        Assert.True(m.View.ExtraEnemy.Transform.IsChildOf(m.View.PlayerContainer));
        Assert.Equal(m.View._playerEnemyPositions[0].Position, m.View.ExtraEnemy.Transform.Position);

        m.WinExchange(P1);
        Assert.Equal(["on", "off"], m.Lamps(P1));
        Assert.Equal(["off", "off"], m.Lamps(P2));
        Assert.Equal(["Win", "Lose"], m.ResultTexts);
        Assert.Equal(EnumCharacterAnimation.Attack, m.View.ExtraPlayer.Showing);
        Assert.Equal(EnumCharacterAnimation.Lose, m.View.ExtraEnemy.Showing);

        m.WinExchange(P1);
        Assert.Equal(["on", "on"], m.Lamps(P1));
        // The earlier exchange's fighters are gone: each half holds its fighter and one copy.
        Assert.Equal(2, m.View.PlayerContainer.ChildCount);
        Assert.Equal(2, m.View.EnemyContainer.ChildCount);

        Assert.True(host.AdvanceUntil(() => m.View._resultGameContainer.ActiveInHierarchy(), 3));
        var (win, lose) = (m.View._twoPlayerResult[0], m.View._twoPlayerResult[1]);
        Assert.Equal("VICTORY!", win._resultText.Content);
        Assert.Equal("DEFEAT.", lose._resultText.Content);
        Assert.Equal("0.30", win._timeText.Content); // the time of the winning strike, not of the decision 0.1 s later
        Assert.True(win._characterWinSprites[(int)EnumCharacter.Turtle].ActiveInHierarchy());
        host.Advance(1.1);

        var okBefore = m.Sounds("SfxReadyTavrik");
        // One player's OK only marks that player ready; the panels stay and the lamps keep the old
        // score. The second OK closes the result, clears the lamps and reopens the choice.
        host.Tap(win._okButton.GameObject);
        Assert.Equal(okBefore + 1, m.Sounds("SfxReadyTavrik"));
        Assert.True(win._readyStateText.ActiveInHierarchy());
        Assert.False(m.Choice.ActiveInHierarchy());
        Assert.Equal(["on", "on"], m.Lamps(P1));

        host.Tap(lose._okButton.GameObject);
        Assert.True(m.Choice.ActiveInHierarchy());
        Assert.False(m.View._resultGameContainer.ActiveInHierarchy());
        Assert.Equal(["off", "off"], m.Lamps(P1));
        Assert.Equal(["off", "off"], m.Lamps(P2));
        // -1 stands for no pick, so neither player's last fighter is carried into the new choice.
        Assert.Equal([-1, -1], m.Choice.PlayerCharacters);
    }

    // Either player's win is drawn alike, mirrored: the signals go, both halves slash, and both halves
    // say who won in what time.
    [Theory]
    [InlineData(EnumPlayerSide.Player, "1P · 0.30 s")]
    [InlineData(EnumPlayerSide.Enemy, "2P · 0.30 s")]
    public void A_win_of_either_player_is_drawn_alike_with_its_time_in_both_halves(EnumPlayerSide winner, string line)
    {
        using var m = new Match();
        m.ReadyUp();
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 30));
        m.Scene.Host.Advance(0.3);
        m.Half(winner);
        m.Scene.Host.Advance(0.25); // decided 0.1 s after the tap, drawn 0.1 s after that
        Assert.All(m.Battle._playerAttackSignalPopUp, s => Assert.False(s.ActiveSelf));
        Assert.True(m.Battle._player1SlashVfx.ActiveSelf && m.Battle._player2SlashVfx.ActiveSelf);
        m.Scene.Host.Advance(0.4);
        var times = m.View._winLoseResult.Select(r => r.GameObject.Find(TwoPlayerBattleView.ExchangeTimeName)!.GetComponent<Text>()!.Content);
        // Both halves carry the same line: it names the winner, not the player whose half it is.
        Assert.Equal([line, line], times);
        // Win and Lose differ at a glance, the loss in red.
        var won = winner == P1 ? 0 : 1;
        Assert.Equal((TwoPlayerBattleView.WinColor, TwoPlayerBattleView.LoseColor), (m.View._winLoseResult[won].Color, m.View._winLoseResult[1 - won].Color));
        // Both words and their time lines stand clear of the four fighters' pictures.
        var fighters = DrawnFrame.Of(m.Scene.Host.Runtime).Items.Where(i => i.Picture?.StartsWith("Fighters/", StringComparison.Ordinal) == true).ToList();
        // Two halves with a fighter and a copy each make four. Counting them first keeps the
        // overlap check below from passing on an empty list.
        Assert.Equal(4, fighters.Count);
        foreach (var word in m.View._winLoseResult)
            foreach (var text in new[] { word, word.GameObject.Find(TwoPlayerBattleView.ExchangeTimeName)!.GetComponent<Text>()! })
                Assert.DoesNotContain(fighters, f => Overlap(f.Bounds, ScreenBox(text)));
    }

    [Fact]
    public void The_match_result_comes_up_with_nothing_of_the_last_strike_drawn_over_it()
    {
        using var m = new Match();
        m.ReadyUp();
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);
        m.WinExchange(P2);
        m.WinExchange(P2);
        // The slash has to be seen here first, or its absence later would prove nothing.
        Assert.True(DrawnFrame.Of(m.Scene.Host.Runtime).HasPicture("Stage/Slash")); // the strike's slash is up
        Assert.True(m.Scene.Host.AdvanceUntil(() => m.View._resultGameContainer.ActiveInHierarchy(), 3));
        // Looked for at the moment the panels appear and again 1.1 s later, so a slash that
        // lingers or comes back is caught.
        Assert.False(DrawnFrame.Of(m.Scene.Host.Runtime).HasPicture("Stage/Slash"));
        m.Scene.Host.Advance(1.1);
        var frame = DrawnFrame.Of(m.Scene.Host.Runtime);
        Assert.True(frame.HasText("VICTORY!") && frame.HasText("DEFEAT."));
        Assert.False(frame.HasPicture("Stage/Slash"));
        Assert.False(frame.HasPicture("Stage/Signal"));
    }

    /// <summary>
    /// Builds the box from two opposite corners. On a half turned by 180 degrees these swap, so Min
    /// and Abs keep the size positive: corners (300, 200) and (100, 150) give x 100, y 150, width
    /// 200, height 50.
    /// </summary>
    private static Rect ScreenBox(Component c)
    {
        var (a, _, b, _) = c.Transform.WorldCorners;
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one ending at x 100
    /// and one starting there pass as clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // The first pad is player 1's, the second player 2's: each marks its own player ready and strikes for them alone.
    [Theory]
    [InlineData(0, EnumPlayerSide.Player)]
    [InlineData(1, EnumPlayerSide.Enemy)]
    public void Each_pads_A_is_its_own_players_ready_and_strike(int pad, EnumPlayerSide side)
    {
        using var m = new Match();
        var other = side == P1 ? P2 : P1;
        // Readies the players by pad instead of calling ReadyUp, whose taps would hide a pad wired
        // to the wrong player. The single press is checked before the other pad, 1 - pad, joins
        // in.
        m.Scene.Host.PadPress(pad, PadButton.A);
        Assert.True(m.View._twoPlayerReadyStates[(int)side].ActiveSelf);
        Assert.False(m.View._twoPlayerReadyStates[(int)other].ActiveSelf);
        m.Scene.Host.PadPress(1 - pad, PadButton.A);
        Assert.True(m.Scene.Host.AdvanceUntil(() => m.Choice.ActiveInHierarchy(), 2));
        m.Scene.Host.Advance(1.3);
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);

        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 30));
        m.Scene.Host.Advance(0.3);
        m.Scene.Host.PadPress(pad, PadButton.A);
        m.Scene.Host.Advance(0.6);
        Assert.Equal(["on", "off"], m.Lamps(side));
        Assert.Equal(["off", "off"], m.Lamps(other));
    }

    [Fact]
    public void A_draw_shows_DRAW_in_both_halves_and_lights_no_lamp()
    {
        using var m = new Match();
        m.ReadyUp();
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Turtle);
        Assert.True(m.Scene.UntilPhase(EnumBattlePhase.Attack, 30));
        m.Scene.Host.Advance(0.3);
        // Two fingers go down before one Tick, so both strikes fall in the same frame. Half cannot
        // be used for this, as it runs a frame between its press and release and one player would
        // be first.
        m.Scene.Host.PointerDown(new Vector2(540, 1500), 0);
        m.Scene.Host.PointerDown(new Vector2(540, 420), 1);
        m.Scene.Host.Tick();
        m.Scene.Host.Advance(0.5);
        Assert.Equal(["DRAW", "DRAW"], m.ResultTexts);
        Assert.Equal(["off", "off"], m.Lamps(P1));
        Assert.Equal(["off", "off"], m.Lamps(P2));
        // Neither fighter loses a draw, so both copies show the attack.
        Assert.Equal(EnumCharacterAnimation.Attack, m.View.ExtraPlayer!.Showing);
        Assert.Equal(EnumCharacterAnimation.Attack, m.View.ExtraEnemy!.Showing);
    }

    [Fact]
    public void The_ready_hints_pulse_in_step_up_and_half_down_in_0_6_s()
    {
        using var m = new Match();
        var hints = m.View._twoPlayerHintTexts;
        var seen = new List<(float, float)>();
        for (var i = 0; i < 4; i++)
        {
            // Each step of 0.6 s ends at a turning point of the pulse: full at 0.6 s, low at 1.2
            // s, full at 1.8 s, low at 2.4 s.
            m.Scene.Host.Advance(0.6);
            seen.Add((hints[0].Color.A, hints[1].Color.A));
        }
        foreach (var (a, b) in seen) Assert.Equal(a, b, 2);
        Assert.Equal([1f, TwoPlayerBattleView.HintPulseLow, 1f, TwoPlayerBattleView.HintPulseLow], seen.Select(s => MathF.Round(s.Item1, 1)));
        // The pulse runs on the text colour's alpha; the container around it stays fully opaque.
        Assert.Equal(1, m.View._twoPlayerHintContainer[0].Alpha, 3);
    }

    [Fact]
    public void Picks_of_the_other_players_fighter_and_of_locked_fighters()
    {
        // Unlocks the first three fighters: Frog, Turtle and Rogue Rat.
        using var m = new Match("1,1,1,0,0,0,0,0,0,0,0");
        m.ReadyUp();
        var (mine, theirs) = (m.Choice._characterSelects[0], m.Choice._characterSelects[1]);

        m.Pick(P1, EnumCharacter.Turtle);
        // Read after player 1's pick, so an equal count later means that player 2's tap on the
        // same fighter made no sound.
        var sounds = m.Sounds("SfxRetroSoundingSelectCharactersfx");
        var marker = theirs._playerChoices[1];
        m.Pick(P2, EnumCharacter.Turtle); // held by player 1: ignored
        Assert.Equal(sounds, m.Sounds("SfxRetroSoundingSelectCharactersfx"));
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(-1, m.Choice.PlayerCharacters[1]);

        m.Pick(P2, EnumCharacter.NinjaCat); // locked: a silhouette, no pick, no countdown
        Assert.Equal(Color.Black, theirs._showOffImage.Color);
        Assert.Equal("Defeat to Unlock", theirs._characterName.Content);
        Assert.Equal(CharacterSelect.LockedTint, theirs._characterTints[(int)EnumCharacter.NinjaCat].Color);
        Assert.Equal(CharacterSelect.UnlockedTint, theirs._characterTints[(int)EnumCharacter.RogueRat].Color);
        Assert.False(m.Choice.CountDownStarted);
        Assert.Equal("Tort", mine._characterName.Content); // the other player's pick leaves this panel's picture and name

        m.Pick(P2, EnumCharacter.RogueRat);
        Assert.True(m.Choice.CountDownStarted);
        Assert.Equal("Rogue Rat", theirs._characterName.Content);
        // Player 2's pick is marked on player 1's panel as well, at the same fighter's picture.
        Assert.Equal(mine._playerChoices[1].Position, mine._characterImages[(int)EnumCharacter.RogueRat].Transform.Position);

        // Changing to a locked fighter during the countdown does not stop it; a random unlocked one fills in.
        m.Scene.Host.Advance(2);
        m.Pick(P2, EnumCharacter.Sparrow);
        // Tapping a locked fighter also drops the earlier pick, which is why a fighter has to be
        // filled in when the countdown ends.
        Assert.Equal(-1, m.Choice.PlayerCharacters[1]);
        Assert.True(m.Scene.Host.AdvanceUntil(() => m.Battle.GetEnemyContainer() != null, 5));
        Assert.Equal(EnumCharacter.Turtle, m.Battle.GetPlayerContainer()!.Character);
        // The fill-in is random, so the check names the whole unlocked set rather than one
        // fighter.
        Assert.Contains(m.Battle.GetEnemyContainer()!.Character, new[] { EnumCharacter.Frog, EnumCharacter.Turtle, EnumCharacter.RogueRat });
    }

    [Fact]
    public void With_one_fighter_unlocked_both_players_may_take_it()
    {
        // The exception to the rule that a taken fighter is ignored: with a single one unlocked,
        // player 2 would otherwise have no pick and the countdown could not start.
        using var m = new Match("1,0,0,0,0,0,0,0,0,0,0");
        m.ReadyUp();
        m.Pick(P1, EnumCharacter.Frog);
        m.Pick(P2, EnumCharacter.Frog);
        Assert.Equal([0, 0], m.Choice.PlayerCharacters);
        Assert.True(m.Choice.CountDownStarted);
    }

    [Theory]
    [InlineData(0.35f, "0.35")]
    [InlineData(0.345f, "0.34")] // a half goes to the even neighbour
    [InlineData(0.2371f, "0.24")]
    [InlineData(1f, "1.00")]
    public void Attack_times_show_two_decimals(float seconds, string shown)
    {
        using var m = new Match();
        // Calls the view directly, without playing a match, so the exact time can be chosen.
        // Player 2 is the winner here, yet the time is read from player 1's panel: the loser sees
        // it too.
        m.View.ShowGameEnded(P2, seconds, 0);
        Assert.Equal(shown, m.View._twoPlayerResult[0]._timeText.Content);
        Assert.Equal("DEFEAT.", m.View._twoPlayerResult[0]._resultText.Content);
        Assert.Equal("VICTORY!", m.View._twoPlayerResult[1]._resultText.Content);
    }
}

internal static class ActiveExtensions
{
    /// <summary>
    /// False when the object or any parent is inactive, unlike ActiveSelf, which looks at the
    /// object alone. A panel's text or button can thus be asked whether its panel is open.
    /// </summary>
    public static bool ActiveInHierarchy(this Component c) => c.GameObject.ActiveInHierarchy;
}
