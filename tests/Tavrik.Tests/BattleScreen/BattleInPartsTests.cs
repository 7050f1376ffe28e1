/*
 * Proves that a battle scene built in parts over several frames ends up the same as one built in a
 * single tick, for one and two players. The test loads it in parts while watching each unfinished
 * state, then AtOnce repeats the load with PartsOverFrames off. Dump turns each scene into text,
 * once when made and once 2.5 s later, and the texts are compared. Both runs must become whole
 * after the same number of ticks, so the first run's count is passed to AtOnce.
 */
using System.Globalization;
using System.Text;
using Game.Scenes;
using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.BattleScreen;

public class BattleInPartsTests
{
    // Every object of the active scene with what it shows: place, size, state, texts, pictures, colours.
    private static string Dump(Runtime runtime)
    {
        // Walks depth first in child order, so a changed order of siblings shows as a difference
        // too; inactive objects are included.
        var b = new StringBuilder();
        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            b.Append(CultureInfo.InvariantCulture, $"{path} {go.ActiveSelf} {t.AnchorMin} {t.AnchorMax} {t.Pivot} {t.AnchoredPosition} {t.SizeDelta} {t.LocalScale} {t.LocalRotation}");
            foreach (var c in go.Components)
            {
                // Marks components that are off or not yet started, so two trees that look alike
                // but differ in progress do not compare equal.
                b.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "" : "(off)").Append(c.Started ? "" : "(not started)");
                if (c is Text text) b.Append(" '").Append(text.Content).Append('\'');
                if (c is Image image) b.Append(' ').Append(image.Sprite?.Name);
                if (c is Graphic g) b.Append(' ').Append(g.Color);
                if (c is CanvasGroup group) b.Append(CultureInfo.InvariantCulture, $" alpha {group.Alpha}");
            }
            b.AppendLine();
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + child.GameObject.Name);
        }
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) Walk(root, root.Name);
        return b.ToString();
    }

    // The battle loaded with every part in one tick, as a scene of one part is, whole in the same tick
    // as one made over several frames: its tree when made, and 2.5 s later.
    private static (string Made, string Later) AtOnce(bool twoPlayers, int ticks)
    {
        using var f = new BattleSceneFixture();
        BattleManager.Instance.IsTwoPlayer = twoPlayers;
        var scenes = f.Host.Runtime.Scenes;
        scenes.PartsOverFrames = false;
        // Idles first so that the load ends on tick number ticks, as in the other run. With
        // LoadFrames at 2 and ticks at 8, this makes 5 ticks and the loop below 3.
        for (var i = scenes.LoadFrames + 1; i < ticks; i++) f.Host.Tick();
        var load = scenes.LoadSceneAsync(GameScenes.Battle);
        for (var i = 0; i <= scenes.LoadFrames; i++) f.Host.Tick();
        Assert.True(load.IsDone);
        var made = Dump(f.Host.Runtime);
        f.Host.Advance(2.5);
        return (made, Dump(f.Host.Runtime));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_battle_made_over_several_frames_is_the_battle_made_in_one_tick_and_starts_when_whole(bool twoPlayers)
    {
        string made, later;
        var ticks = 0;
        // A block, so that this fixture is gone before AtOnce creates its own.
        using (var f = new BattleSceneFixture())
        {
            BattleManager.Instance.IsTwoPlayer = twoPlayers;
            var scenes = f.Host.Runtime.Scenes;
            var load = scenes.LoadSceneAsync(GameScenes.Battle);
            var partsSeen = new HashSet<int>();
            while (!load.IsDone)
            {
                f.Host.Tick();
                ticks++;
                // Skips ticks before building starts and the one that completes the scene, when
                // the assertions below no longer apply.
                if (!scenes.ActiveScene.Building) continue;
                // Made so far: nothing started, and the view (which starts the run) not yet there.
                var components = scenes.ActiveScene.RootObjects.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true)).ToList();
                // The component count stands for a stage of the build: a set keeps distinct
                // counts, so ticks that add nothing are not counted as parts.
                partsSeen.Add(components.Count);
                Assert.Null(scenes.ActiveScene.FindComponent<BattleView>());
                Assert.All(components, c => Assert.False(c.Started));
            }
            // Four different unfinished states plus the finishing step mean at least five parts;
            // fewer would mean the work was hardly spread out.
            Assert.True(partsSeen.Count >= 4, $"made in {partsSeen.Count + 1} parts");
            made = Dump(f.Host.Runtime);
            f.Host.Advance(2.5);
            later = Dump(f.Host.Runtime);
        }
        var whole = AtOnce(twoPlayers, ticks);
        Assert.Equal(whole.Made, made);
        // The later dump catches differences that show only once the battle runs, such as an
        // animation begun at another time.
        Assert.Equal(whole.Later, later);
    }
}
