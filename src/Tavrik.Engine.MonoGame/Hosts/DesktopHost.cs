using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tavrik.Engine.Hosts;

public sealed class DesktopHostOptions
{
    /// <summary>Builds the game once the window and its devices exist: register scenes, load the first one.</summary>
    public required Action<Runtime> Start { get; init; }
    public IReadOnlyList<ScriptedInput> Autoplay { get; init; } = [];
    /// <summary>Screenshots to take: (seconds since start, file).</summary>
    public IReadOnlyList<(double Time, string File)> Screenshots { get; init; } = [];
    public double? QuitAfter { get; init; }
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Tavrik";
    /// <summary>Called once when the first frame has been drawn (for start-up timing).</summary>
    public Action? FirstFrameDrawn { get; init; }
}

/// <summary>
/// The window: a MonoGame game that runs the simulation at 1000 ticks a second (vertical sync off)
/// and draws only when the display is due (about 60 times a second), so that a tap is timed to the
/// millisecond. The virtual screen (<see cref="Runtime.ScreenSize"/>) is letterboxed into the resizable window; F11 toggles
/// fullscreen. Mouse buttons and every finger are pointers; keys and typed text go to the runtime.
/// </summary>
public sealed class DesktopHost : Game, IScreenCapture
{
    private static readonly TimeSpan DrawInterval = TimeSpan.FromSeconds(1 / 60.0);
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly Autoplay.Player _autoplay;
    private readonly List<(double Time, string File)> _shots;
    private readonly List<(string Path, Action<bool>? Done)> _captures = new();
    private readonly List<(Action<bool>? Done, bool Ok)> _captureResults = new();
    private readonly Stopwatch _sinceDraw = Stopwatch.StartNew();
    private MonoGameRenderer? _renderer;
    private KeyboardState _keys;
    private bool _mouseDown;
    private Letterbox _box;
    private bool _firstDrawn;
    private readonly HashSet<int> _touches = new();

    public Runtime Runtime { get; }
    public int ExitCode { get; private set; }

    public DesktopHost(Runtime runtime, DesktopHostOptions options)
    {
        Runtime = runtime;
        _options = options;
        _autoplay = new Autoplay.Player(options.Autoplay);
        _shots = options.Screenshots.OrderBy(s => s.Time).ToList();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromMilliseconds(1);
        MaxElapsedTime = TimeSpan.FromMilliseconds(250);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.TextInput += (_, e) =>
        {
            if (!char.IsControl(e.Character)) Runtime.Input.QueueText(e.Character.ToString());
        };
        TouchPanel.EnableMouseTouchPoint = false;
        runtime.Capture = this;
    }

    protected override void LoadContent()
    {
        if (Audio.MonoGameAudioBackend.TryCreate(Runtime.Log, out var backend)) Runtime.Audio.UseBackend(backend);
        _renderer = new MonoGameRenderer(GraphicsDevice, Runtime.Assets.Folder, Runtime.Log);
        Runtime.TextMeasurer = _renderer;
        try
        {
            using (Engine.Runtime.Use(Runtime)) _options.Start(Runtime);
        }
        catch (Exception e)
        {
            Runtime.Log.Error("the game could not start", e);
            ExitCode = 70;
            Exit();
        }
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        _box = Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (IsActive || _options.Autoplay.Count > 0) PollInput();
        _autoplay.Feed(Runtime.Time.UnscaledTime, Runtime.Input);
        foreach (var (done, ok) in _captureResults) done?.Invoke(ok);
        _captureResults.Clear();
        try
        {
            Runtime.Tick(gameTime.ElapsedGameTime);
        }
        catch (Exception e)
        {
            Runtime.Log.Error("the game stopped on an error", e);
            ExitCode = 70;
            Exit();
            return;
        }
        if (_options.QuitAfter is { } q && Runtime.Time.UnscaledTime >= q) Exit();
        var shotDue = _shots.Count > 0 && Runtime.Time.UnscaledTime >= _shots[0].Time;
        if (_sinceDraw.Elapsed < DrawInterval && !shotDue && _captures.Count == 0) SuppressDraw();
    }

    private void PollInput()
    {
        var m = Mouse.GetState(Window);
        var pos = _box.ToVirtual(m.X, m.Y);
        Runtime.Input.QueueHover(pos);
        var down = m.LeftButton == ButtonState.Pressed;
        if (down && !_mouseDown) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, pos));
        else if (!down && _mouseDown) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Up, pos));
        else if (down) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Move, pos));
        _mouseDown = down;
        var wheel = m.ScrollWheelValue - _lastWheel;
        _lastWheel = m.ScrollWheelValue;
        if (wheel != 0) Runtime.Input.QueueScroll(wheel / 120f);

        var seen = new HashSet<int>();
        foreach (var t in TouchPanel.GetState())
        {
            var id = 100 + t.Id;
            var p = _box.ToVirtual(t.Position.X, t.Position.Y);
            seen.Add(id);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    _touches.Add(id);
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Down, p));
                    break;
                case TouchLocationState.Moved:
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Move, p));
                    break;
                case TouchLocationState.Released:
                    _touches.Remove(id);
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Up, p));
                    break;
            }
        }
        _touches.RemoveWhere(id => !seen.Contains(id));

        var keys = Keyboard.GetState();
        foreach (var k in keys.GetPressedKeys())
            if (!_keys.IsKeyDown(k)) OnKey(k, true);
        foreach (var k in _keys.GetPressedKeys())
            if (!keys.IsKeyDown(k)) OnKey(k, false);
        _keys = keys;
    }

    private int _lastWheel;

    private void OnKey(XKeys k, bool down)
    {
        if (k == XKeys.F11 && down)
        {
            _graphics.IsFullScreen = !_graphics.IsFullScreen;
            _graphics.ApplyChanges();
        }
        var key = Map(k);
        if (key != Key.None) Runtime.Input.QueueKey(new KeyEvent(key, down));
    }

    private static Key Map(XKeys k) => k switch
    {
        >= XKeys.A and <= XKeys.Z => Key.A + (k - XKeys.A),
        >= XKeys.D0 and <= XKeys.D9 => Key.D0 + (k - XKeys.D0),
        >= XKeys.F1 and <= XKeys.F12 => Key.F1 + (k - XKeys.F1),
        XKeys.Space => Key.Space,
        XKeys.Enter => Key.Enter,
        XKeys.Escape => Key.Escape,
        XKeys.Back => Key.Backspace,
        XKeys.Delete => Key.Delete,
        XKeys.Tab => Key.Tab,
        XKeys.Left => Key.Left,
        XKeys.Right => Key.Right,
        XKeys.Up => Key.Up,
        XKeys.Down => Key.Down,
        XKeys.Home => Key.Home,
        XKeys.End => Key.End,
        XKeys.PageUp => Key.PageUp,
        XKeys.PageDown => Key.PageDown,
        XKeys.LeftShift => Key.LeftShift,
        XKeys.RightShift => Key.RightShift,
        XKeys.LeftControl => Key.LeftControl,
        XKeys.RightControl => Key.RightControl,
        _ => Key.None,
    };

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        _sinceDraw.Restart();
        var camera = Runtime.Scenes.MainCamera;
        var backdrop = Runtime.Theme.Backdrop;
        GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(backdrop.R, backdrop.G, backdrop.B, backdrop.A));
        var vp = GraphicsDevice.Viewport;
        _box = Fit(vp.Width, vp.Height);
        var bg = camera?.BackgroundColor ?? Color.Black;
        var view = Matrix.CreateScale(_box.Scale, _box.Scale, 1) * Matrix.CreateTranslation(_box.OffsetX, _box.OffsetY, 0);
        _renderer!.Begin(view, _box.Scale);
        _renderer.DrawQuad(null, Affine.Identity, new Rect(0, 0, Runtime.ScreenSize.X, Runtime.ScreenSize.Y), new Rect(0, 0, 1, 1), bg);
        try
        {
            using (Engine.Runtime.Use(Runtime)) SceneDrawer.Draw(Runtime, _renderer);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _renderer.End();
            Runtime.Log.Error("the game stopped on an error while drawing", e);
            ExitCode = 70;
            Exit();
            return;
        }
        _renderer.End();

        while (_shots.Count > 0 && Runtime.Time.UnscaledTime >= _shots[0].Time)
        {
            var shot = _shots[0];
            _shots.RemoveAt(0);
            SaveFrame(shot.File);
        }
        foreach (var (path, done) in _captures) _captureResults.Add((done, SaveFrame(path)));
        _captures.Clear();
        base.Draw(gameTime);
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            _options.FirstFrameDrawn?.Invoke();
        }
    }

    /// <summary>Writes the letterboxed picture of the frame just drawn (JPEG, or PNG by extension).</summary>
    private bool SaveFrame(string path)
    {
        var tmp = path + ".part";
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            var w = Math.Max(1, (int)(Runtime.ScreenSize.X * _box.Scale));
            var h = Math.Max(1, (int)(Runtime.ScreenSize.Y * _box.Scale));
            var x = Math.Max(0, (int)_box.OffsetX);
            var y = Math.Max(0, (int)_box.OffsetY);
            w = Math.Min(w, pp.BackBufferWidth - x);
            h = Math.Min(h, pp.BackBufferHeight - y);
            var data = new Microsoft.Xna.Framework.Color[w * h];
            GraphicsDevice.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(x, y, w, h), data, 0, data.Length);
            for (var i = 0; i < data.Length; i++) data[i].A = 255;
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(data);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = File.Create(tmp))
            {
                if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) tex.SaveAsPng(f, w, h);
                else tex.SaveAsJpeg(f, w, h);
            }
            File.Move(tmp, path, true);
            Runtime.Log.Notice($"screenshot written: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            Runtime.Log.Error($"screenshot {path} could not be written: {e.Message}");
            try { File.Delete(tmp); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private Letterbox Fit(int width, int height) => Letterbox.Fit(width, height, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);

    public void Capture(string path, Action<bool>? done) => _captures.Add((path, done));

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
