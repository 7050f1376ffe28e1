/*
 * Checks the fighters apart from the duel rules: which are unlocked and how that is saved, what
 * they are called, and how their pictures, tints and sounds behave. The unlock list has eleven
 * flags, and a fighter's enum value is its position in that list as well as the key to its display
 * name. Tests of the list go through CharacterManager and the preferences; tests of the fighters
 * instantiate templates directly or through the roster of a RecordingBattleView.
 */
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Duel;

public class RosterTests
{
    [Fact]
    public void Without_a_stored_list_the_frog_and_the_turtle_are_unlocked()
    {
        using var duel = new DuelFixture();
        // One flag per fighter value, 1 for unlocked. GetAllUnlockedCharacter turns the flags into
        // positions, so flags at 0 and 1 become [0, 1].
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], CharacterManager.Instance.GetUnlockedCharacter());
        Assert.Equal([0, 1], CharacterManager.Instance.GetAllUnlockedCharacter());
        // Reading falls back to the default without saving it; the key appears with the first
        // unlock.
        Assert.False(duel.Host.Runtime.Prefs.HasKey(CharacterManager.SaveCharacterConst));
    }

    [Fact]
    public void Unlocking_stores_the_list_as_text_and_a_second_unlock_changes_nothing()
    {
        using var duel = new DuelFixture();
        CharacterManager.Instance.UnlockCharacter((int)EnumCharacter.NinjaCat);
        // NinjaCat has value 8, so the ninth flag flips and the two defaults stay.
        Assert.Equal("1,1,0,0,0,0,0,0,1,0,0", duel.UnlockList);
        CharacterManager.Instance.UnlockCharacter((int)EnumCharacter.NinjaCat);
        Assert.Equal("1,1,0,0,0,0,0,0,1,0,0", duel.UnlockList);
        Assert.Equal([0, 1, 8], CharacterManager.Instance.GetAllUnlockedCharacter());
        Assert.True(duel.Host.Runtime.Log.Contains("unlockedCharacter :1,1,0,0,0,0,0,0,1,0,0"));
    }

    /// <summary>
    /// One bad entry or a list that is too short discards the whole text, not just the damaged
    /// part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1,1,0,0,0,x,0,0,0,0,0")]
    [InlineData("1,1,0")]
    public void An_unreadable_list_reads_as_the_default_and_the_next_unlock_repairs_it(string stored)
    {
        using var duel = new DuelFixture();
        duel.Host.Runtime.Prefs.SetString(CharacterManager.SaveCharacterConst, stored);
        Assert.Equal([0, 1], CharacterManager.Instance.GetAllUnlockedCharacter());
        Assert.True(duel.Host.Runtime.Log.Contains("unlocked characters unreadable"));
        // The repair starts from the default and adds Sparrow, value 9, so the saved text has
        // flags 0, 1 and 9 set and nothing of the unreadable one.
        CharacterManager.Instance.UnlockCharacter((int)EnumCharacter.Sparrow);
        Assert.Equal("1,1,0,0,0,0,0,0,0,1,0", duel.UnlockList);
    }

    /// <summary>
    /// Valid values run from 0 to 10. The last two cases lie just outside on either side and get
    /// the name of value 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Rizoda")]
    [InlineData(1, "Tort")]
    [InlineData(2, "Rogue Rat")]
    [InlineData(3, "Baker Bear")]
    [InlineData(4, "Delinquent Duck")]
    [InlineData(5, "Wolf Knight")]
    [InlineData(6, "KungFu Monkey")]
    [InlineData(7, "Sensei")]
    [InlineData(8, "Ninja Cat")]
    [InlineData(9, "Suzume")]
    [InlineData(10, "NEETS")]
    [InlineData(11, "Rizoda")]
    [InlineData(-1, "Rizoda")]
    public void Names_go_by_fighter_value(int value, string name)
    {
        using var duel = new DuelFixture();
        Assert.Equal(name, CharacterManager.Instance.GetCharacterName(value));
    }

    [Fact]
    public void Every_template_makes_its_fighter_with_three_pictures_a_show_off_and_its_name()
    {
        using var duel = new DuelFixture();
        var parent = new GameObject("Spot");
        foreach (var template in FighterTemplates.All())
        {
            var fighter = template.Instantiate(parent);
            Assert.Equal(template.Name, fighter.Name);
            var container = fighter.GetComponent<CharacterContainer>()!;
            // Template names must equal the enum names, because the picture paths checked below
            // are built from them too.
            Assert.Equal(template.Name, container.Character.ToString());
            Assert.Equal(CharacterManager.Instance.GetCharacterName(container.Character), container.Name);
            foreach (var animation in Enum.GetValues<EnumCharacterAnimation>())
                Assert.Equal($"Fighters/{template.Name}/{animation}", container.GetSprite(animation)?.Name);
            Assert.Equal(EnumCharacterAnimation.Idle, container.Showing);
            // The show-off is a template of its own, so it has to be instantiated before its
            // picture can be read.
            var showOff = container.showOff!.Instantiate(parent);
            Assert.Equal($"Fighters/{template.Name}/ShowOff", showOff.GetComponent<Image>()!.Sprite?.Name);
        }
    }

    /// <summary>
    /// A null sound means the fall must be silent.
    /// </summary>
    [Theory]
    [InlineData(EnumCharacter.Turtle, null)]
    [InlineData(EnumCharacter.RogueRat, "SfxRatLoseTavrik")]
    [InlineData(EnumCharacter.BakerBear, "SfxBearLoseTavrik")]
    [InlineData(EnumCharacter.KungFuMonkey, "SfxMonkeyLoseTavrik")]
    [InlineData(EnumCharacter.NinjaCat, null)]
    public void A_fighter_shows_one_picture_at_a_time_and_three_of_them_cry_out_when_they_fall(EnumCharacter character, string? sound)
    {
        using var duel = new DuelFixture();
        var view = duel.Attach(); // the manager plays through the screen
        var fighter = view.Roster.CreateEnemy(character);
        var animator = fighter.GetComponent<Animator>()!;

        fighter.SetAttack();
        Assert.Equal(EnumCharacterAnimation.Attack, fighter.Showing);
        fighter.SetLose();
        Assert.Equal(EnumCharacterAnimation.Lose, fighter.Showing);
        // The animator triggers are named by outcome: SetAttack fires "Win" and SetLose fires
        // "Lose". The check comes before SetIdle, so it says nothing about what idling fires.
        Assert.Equal(["Win", "Lose"], animator.Fired);
        // Comparing the full list also proves that attacking made no sound.
        Assert.Equal(sound is null ? [] : [sound], view.Sounds);
        fighter.SetIdle();
        Assert.Equal(EnumCharacterAnimation.Idle, fighter.Showing);
    }

    [Fact]
    public void Tints_and_picture_swaps_reach_all_three_pictures()
    {
        using var duel = new DuelFixture();
        var fighter = FighterTemplates.Get(EnumCharacter.BakerBear).Instantiate().GetComponent<CharacterContainer>()!;
        Assert.Equal(new Color32(184, 118, 69), fighter.GetColor());
        fighter.SetColorImage();
        // A fighter shows one picture at a time, so the search includes inactive objects to reach
        // the hidden ones as well.
        foreach (var image in fighter.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.Equal((Color)new Color32(184, 118, 69), image.Color);

        var other = new Sprite("Other", 10, 10);
        // The second argument picks the picture to replace, despite the method's name; the idle
        // picture must keep its own sprite.
        fighter.SetLoseImage(other, EnumCharacterAnimation.Lose);
        Assert.Same(other, fighter.GetSprite(EnumCharacterAnimation.Lose));
        Assert.Equal("Fighters/BakerBear/Idle", fighter.GetSprite(EnumCharacterAnimation.Idle)?.Name);
    }

    [Fact]
    public void Removing_a_spawn_point_destroys_every_fighter_under_it()
    {
        using var duel = new DuelFixture();
        var view = RecordingBattleView.Create(false);
        var first = view.Roster.CreateEnemy(EnumCharacter.Turtle);
        // CreateEnemy does not clear the spot, so both opponents now stand under it and one
        // removal has to take them both.
        var second = view.Roster.CreateEnemy(EnumCharacter.WolfKnight);
        var player = view.Roster.CreatePlayer(EnumCharacter.Frog);
        view.Roster.RemoveEnemy();
        // The variables still hold references; the engine's == reports destroyed components as
        // null. No tick runs in between, so removal has to take effect at once.
        Assert.True(first == null && second == null);
        Assert.True(player != null);
        Assert.Equal(0, view.Roster.enemyPosition!.Transform.ChildCount);
    }
}
