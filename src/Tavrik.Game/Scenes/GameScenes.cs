using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The game's two scenes: 0, the menu (also loaded at launch), and 1, the battle.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Battle = 1;

    public static void Register(Runtime runtime)
    {
        Art.Register(runtime.Assets);
        runtime.Scenes.Register(Menu, "Menu", BuildTitle);
        runtime.Scenes.Register(Battle, "Battle", BuildBattleStage);
    }

    /// <summary>Registers the scenes and loads the menu.</summary>
    public static void Start(Runtime runtime)
    {
        Register(runtime);
        runtime.Scenes.LoadScene(Menu);
    }

    private static void Camera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>().BackgroundColor = Palette.DuskTop;
    }

    // The title: the game's name in both scripts over the dusk stage, and the way into a duel.
    private static void BuildTitle(Scene scene)
    {
        var assets = Runtime.Current.Assets;
        Camera();
        var canvas = Canvas.Create("Title Canvas", 0).GameObject;
        UiFactory.Image(canvas, "Background", assets.Sprite("Stage/Background")).Transform.Stretch();

        var title = UiFactory.Text(canvas, "Title", "TAVRIK", 190, Palette.Paper, TextAlign.Center, FontStyle.Bold);
        title.OutlineColor = Palette.Ink;
        title.OutlineWidth = 10;
        title.Transform.Place(540, 420, 1000, 240);
        var subtitle = UiFactory.Text(canvas, "Title Japanese", "タヴリク　一瞬の居合", 84, Palette.Gold, TextAlign.Center, FontStyle.Bold);
        subtitle.OutlineColor = Palette.Ink;
        subtitle.OutlineWidth = 7;
        subtitle.Transform.Place(540, 600, 1000, 120);

        var start = Art.LabelButton(canvas, "Start Button", "UI/ButtonRed", "Duel!  勝負", 540, 1460);
        // A slow breathing pulse invites the tap.
        start.Transform.TweenScale(1.06f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        start.OnClick += () => Runtime.Current.Scenes.LoadSceneAsync(Battle);
    }

    private static void BuildBattleStage(Scene scene)
    {
        var assets = Runtime.Current.Assets;
        Camera();
        var canvas = Canvas.Create("Battle Canvas", 0).GameObject;
        UiFactory.Image(canvas, "Background", assets.Sprite("Stage/Background")).Transform.Stretch();
        var player = UiFactory.Image(canvas, "Player", assets.Sprite("Fighters/Frog/Idle"));
        player.Transform.Place(300, 880, 540, 540);
        var enemy = UiFactory.Image(canvas, "Enemy", assets.Sprite("Fighters/Turtle/Idle"));
        enemy.FlipX = true;
        enemy.Transform.Place(780, 880, 540, 540);
        var banner = UiFactory.Image(canvas, "Banner", assets.Sprite("Stage/StageBanner"));
        banner.Transform.Place(540, 560, 940, 380);
        var text = UiFactory.Text(banner.GameObject, "Stage", "Stage 1", 110, Palette.Ink, TextAlign.Center, FontStyle.Bold);
        text.Transform.Stretch(40, 40, 40, 60);
    }
}
