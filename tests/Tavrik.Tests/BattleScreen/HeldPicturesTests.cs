using Game.Scripts.Battle;
using Tavrik.Engine;
using Tavrik.Engine.Assets;

namespace Tavrik.Tests.BattleScreen;

public class HeldPicturesTests
{
    /// <summary>Counts each picture's holds as a window host would.</summary>
    private sealed class CountingLoader : IPictureLoader
    {
        public Dictionary<string, int> Holds { get; } = new();
        public void Preload(Sprite sprite) { }
        public void Hold(Sprite sprite) => Holds[sprite.Name] = Holds.GetValueOrDefault(sprite.Name) + 1;
        public void LetGo(Sprite sprite) => Holds[sprite.Name]--;
        public int Of(string name) => Holds.GetValueOrDefault(name);
    }

    // Through an Endless run the fighters on the stage and the signal stay held (their pictures must
    // show at once), and a beaten opponent's are let go, to be given back once undrawn for a while.
    [Fact]
    public void A_beaten_opponents_pictures_are_let_go_while_the_stage_and_the_signal_stay_held()
    {
        using var f = new BattleSceneFixture(endless: true);
        var loader = new CountingLoader();
        f.Host.Runtime.Assets.Loader = loader;
        var view = f.LoadBattle();
        Assert.True(f.UntilPhase(EnumBattlePhase.Attack));
        var first = view.GetEnemyContainer()!.Character;
        var player = view.GetPlayerContainer()!.Character;
        Assert.True(loader.Of($"Fighters/{first}/Attack") > 0);
        Assert.True(loader.Of("Stage/Signal") > 0);
        f.Strike();

        Assert.True(f.Host.AdvanceUntil(() => f.Phase == EnumBattlePhase.Attack && view.GetEnemyContainer()?.Character != first, 30));
        if (first != player)
            foreach (var pose in new[] { "Idle", "Attack", "Lose", "ShowOff" })
                Assert.Equal(0, loader.Of($"Fighters/{first}/{pose}"));
        var second = view.GetEnemyContainer()!.Character;
        foreach (var pose in new[] { "Idle", "Attack", "Lose" })
        {
            Assert.True(loader.Of($"Fighters/{second}/{pose}") > 0, $"{second} {pose}");
            Assert.True(loader.Of($"Fighters/{player}/{pose}") > 0, $"{player} {pose}");
        }
        Assert.True(loader.Of("Stage/Signal") > 0);
        Assert.All(loader.Holds, h => Assert.True(h.Value >= 0, $"{h.Key} let go more often than held"));

        // Leaving the battle lets everything go.
        f.Host.Runtime.Scenes.LoadScene(Game.Scenes.GameScenes.Menu);
        f.Host.Tick();
        f.Host.Tick();
        Assert.All(loader.Holds, h => Assert.Equal(0, h.Value));
    }
}
