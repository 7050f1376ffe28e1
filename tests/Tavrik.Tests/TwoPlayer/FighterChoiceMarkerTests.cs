/*
 * Checks that both players' markers show on each fighter panel, and that the marker of the panel's
 * owner is wider and less transparent than the opponent's.
 */
using Game.Scripts.Battle;
using Tavrik.Engine.UI;
using Match = Tavrik.Tests.TwoPlayer.TwoPlayerScreenTests.Match;

namespace Tavrik.Tests.TwoPlayer;

public class FighterChoiceMarkerTests
{
    [Theory]
    [InlineData(EnumPlayerSide.Player)]
    [InlineData(EnumPlayerSide.Enemy)]
    public void On_each_panel_its_own_players_marker_is_the_wider_brighter_one(EnumPlayerSide owner)
    {
        using var m = new Match();
        m.ReadyUp();
        var panel = m.Choice._characterSelects[(int)owner];
        var other = owner == EnumPlayerSide.Player ? EnumPlayerSide.Enemy : EnumPlayerSide.Player;
        m.Pick(owner, EnumCharacter.Frog);
        // The two picks must differ: a fighter already held by the opposite player is normally
        // ignored, and that marker would then stay hidden.
        m.Pick(other, EnumCharacter.Turtle);
        var mine = panel._playerChoices[(int)owner];
        var theirs = panel._playerChoices[(int)other];
        Assert.True(mine.GameObject.ActiveSelf && theirs.GameObject.ActiveSelf);
        Assert.True(mine.Size.X > theirs.Size.X, $"own marker {mine.Size.X} is not wider than the other's {theirs.Size.X}");
        Assert.True(mine.GameObject.GetComponent<Image>()!.Color.A > theirs.GameObject.GetComponent<Image>()!.Color.A);
    }
}
