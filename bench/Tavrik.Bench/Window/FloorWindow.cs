using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

namespace Tavrik.Bench.Window;

/// <summary>
/// The floor the game's costs are compared with: a bare MonoGame window of the game's size (which is
/// the whole benchmark screen), that presents one full-screen picture (the stage background) 60 times
/// a second from a loop that sleeps in between, with the same vertical sync setting as the game.
/// </summary>
internal sealed class FloorWindow : Microsoft.Xna.Framework.Game
{
    private readonly double _quitAfter;
    private readonly double _started = PreciseSleep.Now;
    private double _nextDraw;
    private Texture2D? _picture;
    private SpriteBatch? _batch;
    private bool _drawn;

    private FloorWindow(double quitAfter)
    {
        _quitAfter = quitAfter;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = Environment.GetEnvironmentVariable("TAVRIK_VSYNC") != "0",
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        _nextDraw = _started;
    }

    public static void Run(double quitAfter)
    {
        using var game = new FloorWindow(quitAfter);
        game.Run();
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        using var s = File.OpenRead(Path.Combine(AssetLocator.Find(), "Pictures", "Stage", "Background.png"));
        _picture = Texture2D.FromStream(GraphicsDevice, s);
    }

    protected override void Update(GameTime gameTime)
    {
        var now = PreciseSleep.Now;
        if (now - _started >= _quitAfter) Exit();
        if (now >= _nextDraw)
        {
            _nextDraw += 1 / 60.0;
            if (_nextDraw <= now) _nextDraw = now + 1 / 60.0;
            return;
        }
        SuppressDraw();
        PreciseSleep.Until(_nextDraw);
    }

    protected override void Draw(GameTime gameTime)
    {
        var vp = GraphicsDevice.Viewport;
        // Without a clear, the window under Xvfb shows only half the picture (its lower half, in the
        // top half of the window); every frame of the game starts with one too.
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin();
        _batch.Draw(_picture!, new Rectangle(0, 0, vp.Width, vp.Height), Color.White);
        _batch.End();
        base.Draw(gameTime);
        if (_drawn) return;
        _drawn = true;
        Console.Error.WriteLine($"first frame drawn {(PreciseSleep.Now - _started) * 1000:0} ms after start");
    }
}
