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
    /// <summary>Pictures of the first scene to decode while the window opens (its full-screen background, say).</summary>
    public IReadOnlyList<string> FirstPictures { get; init; } = [];
    /// <summary>Called once when the first frame has been drawn (for start-up timing).</summary>
    public Action? FirstFrameDrawn { get; init; }
}

/// <summary>
/// The window: a MonoGame game paced by a <see cref="FrameLoop"/>. The simulation runs in 1 ms ticks,
/// in catch-up bursts against the monotonic clock and only up to the time up to which input has been
/// read; frames are drawn on a steady 60 Hz cadence (vertical sync where the display offers it), a
/// frame that would look the same as the one on screen is skipped, and in between the loop sleeps.
/// Input comes from the window's event stream (<see cref="SdlEventStream"/>): every press is seen,
/// however short, with the time it happened. When a frame has been presented the runtime is told its
/// time (<see cref="Runtime.FramePresented"/>), so that what the player saw can be timed.
///
/// The virtual screen (<see cref="Runtime.ScreenSize"/>) is letterboxed into the resizable window; F11
/// toggles fullscreen. Mouse buttons and every finger are pointers; keys and typed text go to the runtime.
/// </summary>
public sealed class DesktopHost : Game, IScreenCapture, IWindowInput
{
    /// <summary>Without the windowing system's own event times, input is read this often between frames.</summary>
    private const double ReadInterval = 0.002;
    /// <summary>With them, ticks stay this far behind the last read, for events still on their way from the server.</summary>
    private const double ServerTimeMargin = 0.001;
    private readonly FrameLoop _loop;
    // Set from another thread when work must run (and be shown) before the next frame is due.
    private readonly ManualResetEventSlim _wake = new();
    private readonly DrawList _frame = new();
    private readonly List<int> _shownCalls = new();
    private RenderTarget2D? _back;
    private int _backCalls;
    private int _shownView;
    private int _stableFront = -1;
    private readonly Dictionary<long, int> _fingers = new();
    private readonly FrameLog? _frameLog;
    private SdlEventStream? _events;
    private int _shownSignature;
    private int _pendingSignature;
    private bool _fullscreenToggle;
    // The window's own size, kept while fullscreen so that leaving it gives the window back as it was.
    private (int Width, int Height) _windowedSize = (540, 960);
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopHostOptions _options;
    private readonly Autoplay.Player _autoplay;
    private readonly List<(double Time, string File)> _shots;
    private readonly List<(string Path, Action<bool>? Done)> _captures = new();
    private readonly List<(Action<bool>? Done, bool Ok)> _captureResults = new();
    private MonoGameRenderer? _renderer;
    private readonly Task<MonoGameRenderer.Fonts> _fonts;
    private readonly MonoGameRenderer.EarlyPictures _firstPictures;
    private KeyboardState _keys;
    private bool _mouseDown;
    private Letterbox _box;
    private bool _firstDrawn;
    private readonly HashSet<int> _touches = new();

    public Runtime Runtime { get; }
    public int ExitCode { get; private set; }

    /// <summary>Opens the window; what the window system's libraries print on the way goes to the log file, not the terminal.</summary>
    public static DesktopHost Create(Runtime runtime, DesktopHostOptions options)
    {
        var host = Audio.NativeChatter.Into(runtime.Log, "window system", () => new DesktopHost(runtime, options));
        // The sound device is looked for on a pool thread while the graphics device opens (what the
        // graphics libraries print meanwhile goes to the log with the sound library's words).
        host._audio = Task.Run(() => Audio.MonoGameAudioBackend.TryCreate(runtime.Log, out var backend) ? backend : null);
        return host;
    }

    private Task<Audio.IAudioBackend?>? _audio;

    public DesktopHost(Runtime runtime, DesktopHostOptions options)
    {
        Runtime = runtime;
        _options = options;
        // Read while the window and its graphics device open; the renderer takes them in LoadContent.
        var assetFolder = runtime.Assets.Folder;
        _fonts = Task.Run(() => MonoGameRenderer.LoadFonts(assetFolder, runtime.Log));
        // Which characters those fonts draw, read from the same files, so that the first text laid out does not wait for it.
        _ = Task.Run(() => runtime.Glyphs = Assets.FontCoverage.ForAssets(assetFolder));
        // The window opens at 540 × 960 (fullscreen: a size not known yet, so at full detail).
        var scale = options.Fullscreen ? 1 : Letterbox.Fit(540, 960, runtime.ScreenSize.X, runtime.ScreenSize.Y).Scale;
        _firstPictures = MonoGameRenderer.EarlyPictures.Start(options.FirstPictures.Select(runtime.Assets.Sprite).OfType<Sprite>(), scale, runtime.Log);
        _autoplay = new Autoplay.Player(options.Autoplay);
        // A scripted F11 toggles fullscreen as the key does.
        _autoplay.KeyPressed = key => _fullscreenToggle |= key == Key.F11;
        _shots = options.Screenshots.OrderBy(s => s.Time).ToList();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = Environment.GetEnvironmentVariable("TAVRIK_VSYNC") != "0",
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The frame loop paces everything; MonoGame only runs one update (and maybe a draw) per turn.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        _loop = new FrameLoop(Platform.PreciseSleep.Now);
        runtime.PresentsEveryTick = false;
        runtime.ToHostClock = _loop.ToHost;
        runtime.Wake = _wake.Set;
        _frameLog = FrameLog.FromEnvironment(runtime.Log);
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
        _events = SdlEventStream.TryStart(this, Runtime.Log);
        if (_events?.VideoDriver is "offscreen" or "dummy" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            // SDL found no display it could open and fell back to drawing into memory: nobody would see the game.
            Runtime.Log.Error(WindowTrouble.Describe(Environment.GetEnvironmentVariable));
            ExitCode = 1;
            Exit();
            return;
        }
        if (_audio?.GetAwaiter().GetResult() is { } backend) Runtime.Audio.UseBackend(backend);
        _renderer = new MonoGameRenderer(GraphicsDevice, _fonts.GetAwaiter().GetResult(), Runtime.Log);
        Runtime.TextMeasurer = _renderer;
        Runtime.Assets.Loader = _renderer;
        _renderer.Adopt(_firstPictures);
        try
        {
            using (Engine.Runtime.Use(Runtime)) _options.Start(Runtime);
            // The game's clock starts now: the window's opening is not run through in ticks (about
            // 150 of them, 15 ms before the first frame).
            _loop.Restart(Platform.PreciseSleep.Now);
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
        if (_renderer is null) return; // stopped before the game started
        var now = Platform.PreciseSleep.Now;
        if (_loop.DrawDue(now)) _frameLog?.Began(now - _loop.NextDraw);
        _box = Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (_fullscreenToggle)
        {
            _fullscreenToggle = false;
            if (!_graphics.IsFullScreen)
            {
                var bounds = Window.ClientBounds;
                if (bounds.Width > 0 && bounds.Height > 0) _windowedSize = (bounds.Width, bounds.Height);
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.Width;
                _graphics.PreferredBackBufferHeight = _windowedSize.Height;
            }
            _graphics.ApplyChanges();
        }
        if (_events is null && (IsActive || _options.Autoplay.Count > 0)) PollInput(now);
        foreach (var (done, ok) in _captureResults) done?.Invoke(ok);
        _captureResults.Clear();
        // Pictures decoded in the background reach the GPU between frames, a few milliseconds at a time.
        _renderer.UploadReady(0.004);

        // Every tick up to what has been read: events came in (with their times) just before this.
        var serverTimes = _events is { HasServerTimes: true };
        var ticks = _loop.TakeTicks(serverTimes ? now - ServerTimeMargin : now);
        var tickStarted = Platform.PreciseSleep.Now;
        var longestTick = 0L;
        for (var i = 0; i < ticks; i++)
        {
            var tickBegun = Stopwatch.GetTimestamp();
            _autoplay.Feed(Runtime.Time.UnscaledTime, Runtime.Input);
            try
            {
                Runtime.Tick(TimeSpan.FromSeconds(FrameLoop.Step));
            }
            catch (Exception e)
            {
                Runtime.Log.Error("the game stopped on an error", e);
                ExitCode = 70;
                Exit();
                SuppressDraw();
                return;
            }
            longestTick = Math.Max(longestTick, Stopwatch.GetTimestamp() - tickBegun);
        }
        _frameLog?.Ticks(ticks, Platform.PreciseSleep.Now - tickStarted, (double)longestTick / Stopwatch.Frequency);
        if (_options.QuitAfter is { } q && Runtime.Time.UnscaledTime >= q) Exit();

        if (_renderer.TakeReplaced())
        {
            // A picture on screen has a finer copy now: nothing shown or kept holds.
            _shownSignature = 0;
            _shownCalls.Clear();
            _backCalls = 0;
        }
        var shotDue = _shots.Count > 0 && Runtime.Time.UnscaledTime >= _shots[0].Time;
        // A tick asked for its frame at once (the duel's signal): it is presented now, off the cadence.
        var atOnce = Runtime.TakePresentAtOnce() && !_loop.DrawDue(now);
        if (atOnce) _frameLog?.Began(0);
        if (_loop.DrawDue(now) || shotDue || _captures.Count > 0 || atOnce)
        {
            _loop.FrameDone(now);
            try
            {
                _frame.Record(ViewState(), RecordScene);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Runtime.Log.Error("the game stopped on an error while drawing", e);
                ExitCode = 70;
                Exit();
                SuppressDraw();
                return;
            }
            _pendingSignature = _frame.Signature;
            _renderer!.MarkShown(_frame);
            // A screenshot waits for every picture it shows.
            _renderer!.WaitForAllPictures = shotDue || _captures.Count > 0;
            if (_pendingSignature != _shownSignature || !_firstDrawn || _renderer.WaitForAllPictures) return; // draw it
            // Nothing changed: what is on screen already shows every tick run so far.
            _frameLog?.Skipped(now);
            Runtime.FramePresented(_loop.ToGame(now));
            _renderer.Still(now);
        }
        SuppressDraw();
        // Work handed over to be run at once that no tick has taken yet (it came in the last
        // millisecond, behind the ticks): the loop comes back for it in a step.
        var sleep = _loop.SleepTime(Platform.PreciseSleep.Now, Runtime.WakePending ? FrameLoop.Step : serverTimes ? 0.05 : ReadInterval);
        Platform.PreciseSleep.Until(Platform.PreciseSleep.Now + sleep, _wake);
    }

    // The fallback where the event stream could not be opened: the polled state, stamped when read.
    private void PollInput(double now)
    {
        var at = _loop.ToGame(now);
        var m = Mouse.GetState(Window);
        var pos = _box.ToVirtual(m.X, m.Y);
        Runtime.Input.QueueHover(pos);
        var down = m.LeftButton == ButtonState.Pressed;
        if (down && !_mouseDown) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Down, pos, at));
        else if (!down && _mouseDown) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Up, pos, at));
        else if (down) Runtime.Input.QueuePointer(new PointerEvent(0, PointerPhase.Move, pos, at));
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
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Down, p, at));
                    break;
                case TouchLocationState.Moved:
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Move, p, at));
                    break;
                case TouchLocationState.Released:
                    _touches.Remove(id);
                    Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Up, p, at));
                    break;
            }
        }
        _touches.RemoveWhere(id => !seen.Contains(id));

        for (var pad = 0; pad < _padStates.Length; pad++)
        {
            var state = GamePad.GetState(pad);
            for (var b = 0; b < PolledButtons.Length; b++)
            {
                bool pressed = AnyDown(state, PolledButtons[b]), was = AnyDown(_padStates[pad], PolledButtons[b]);
                if (pressed != was) Runtime.Input.QueuePad(new PadEvent(pad, (PadButton)b, pressed, at));
            }
            _padStates[pad] = state;
        }

        var keys = Keyboard.GetState();
        foreach (var k in keys.GetPressedKeys())
            if (!_keys.IsKeyDown(k)) OnKey(Map(k), k == XKeys.F11, true, at);
        foreach (var k in _keys.GetPressedKeys())
            if (!keys.IsKeyDown(k)) OnKey(Map(k), false, false, at);
        _keys = keys;
    }

    private int _lastWheel;
    private readonly GamePadState[] _padStates = new GamePadState[4];

    private static bool AnyDown(GamePadState state, Buttons any)
    {
        foreach (var b in Enum.GetValues<Buttons>())
            if ((any & b) == b && b != 0 && state.IsButtonDown(b)) return true;
        return false;
    }

    // MonoGame's buttons in the order of PadButton (the left stick counts as the d-pad there too).
    private static readonly Buttons[] PolledButtons =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Back, Buttons.BigButton, Buttons.Start, Buttons.LeftStick,
        Buttons.RightStick, Buttons.LeftShoulder, Buttons.RightShoulder, Buttons.DPadUp | Buttons.LeftThumbstickUp,
        Buttons.DPadDown | Buttons.LeftThumbstickDown, Buttons.DPadLeft | Buttons.LeftThumbstickLeft, Buttons.DPadRight | Buttons.LeftThumbstickRight,
    ];

    private void OnKey(Key key, bool fullscreenKey, bool down, double at)
    {
        // Changing the window is left to the next update: this can run inside SDL's event handling.
        if (fullscreenKey && down) _fullscreenToggle = true;
        if (key != Key.None) Runtime.Input.QueueKey(new KeyEvent(key, down, Time: at));
    }

    // ---- the window's event stream (times are host seconds) ---------------------------------------

    void IWindowInput.Pointer(int id, PointerPhase phase, float windowX, float windowY, double time) =>
        Runtime.Input.QueuePointer(new PointerEvent(id, phase, _box.ToVirtual(windowX, windowY), _loop.ToGame(time)));

    void IWindowInput.Finger(long finger, PointerPhase phase, float relativeX, float relativeY, double time)
    {
        if (!_fingers.TryGetValue(finger, out var id))
        {
            if (phase != PointerPhase.Down) return;
            id = 100;
            while (_fingers.ContainsValue(id)) id++;
            _fingers[finger] = id;
        }
        if (phase == PointerPhase.Up) _fingers.Remove(finger);
        var pp = GraphicsDevice.PresentationParameters;
        var at = _box.ToVirtual(relativeX * pp.BackBufferWidth, relativeY * pp.BackBufferHeight);
        Runtime.Input.QueuePointer(new PointerEvent(id, phase, at, _loop.ToGame(time)));
    }

    void IWindowInput.Hover(float windowX, float windowY) => Runtime.Input.QueueHover(_box.ToVirtual(windowX, windowY));

    void IWindowInput.Key(int sdlKeycode, bool down, double time) =>
        OnKey(MapSdl(sdlKeycode), sdlKeycode == SdlScancodeKey + 68, down, _loop.ToGame(time));

    void IWindowInput.Scroll(float notches) => Runtime.Input.QueueScroll(notches);

    // ---- gamepads: numbered from 0 in the order they came, by SDL instance id ------------------------

    private readonly List<int> _pads = new();
    private readonly Dictionary<(int Pad, int Axis), int> _stickDirection = new();

    private int PadNumber(int instance)
    {
        var n = _pads.IndexOf(instance);
        if (n >= 0) return n;
        _pads.Add(instance);
        return _pads.Count - 1;
    }

    void IWindowInput.PadAdded(int instance) => PadNumber(instance);

    void IWindowInput.PadRemoved(int instance) => _pads.Remove(instance);

    void IWindowInput.PadButton(int instance, int sdlButton, bool down, double time)
    {
        if (sdlButton is < 0 or > (int)PadButton.Right) return;
        // SDL's game-controller buttons are in the order of PadButton.
        Runtime.Input.QueuePad(new PadEvent(PadNumber(instance), (PadButton)sdlButton, down, _loop.ToGame(time)));
    }

    // The left stick counts as the d-pad (StickSteps).
    void IWindowInput.PadAxis(int instance, int axis, short value, double time)
    {
        if (axis is not (0 or 1)) return;
        var pad = PadNumber(instance);
        _stickDirection.TryGetValue((pad, axis), out var was);
        var (now, released, pressed) = StickSteps.Step(axis, value, was);
        _stickDirection[(pad, axis)] = now;
        var at = _loop.ToGame(time);
        if (released is { } up) Runtime.Input.QueuePad(new PadEvent(pad, up, false, at));
        if (pressed is { } down) Runtime.Input.QueuePad(new PadEvent(pad, down, true, at));
    }

    // SDL key codes: printable keys are their character; the others are their scan code with this bit.
    private const int SdlScancodeKey = 1 << 30;

    private static Key MapSdl(int k) => k switch
    {
        >= 'a' and <= 'z' => Key.A + (k - 'a'),
        >= '0' and <= '9' => Key.D0 + (k - '0'),
        >= SdlScancodeKey + 58 and <= SdlScancodeKey + 69 => Key.F1 + (k - SdlScancodeKey - 58),
        ' ' => Key.Space,
        '\r' => Key.Enter,
        SdlScancodeKey + 88 => Key.Enter, // the keypad's
        27 => Key.Escape,
        8 => Key.Backspace,
        127 => Key.Delete,
        '\t' => Key.Tab,
        SdlScancodeKey + 79 => Key.Right,
        SdlScancodeKey + 80 => Key.Left,
        SdlScancodeKey + 81 => Key.Down,
        SdlScancodeKey + 82 => Key.Up,
        SdlScancodeKey + 74 => Key.Home,
        SdlScancodeKey + 77 => Key.End,
        SdlScancodeKey + 75 => Key.PageUp,
        SdlScancodeKey + 78 => Key.PageDown,
        SdlScancodeKey + 225 => Key.LeftShift,
        SdlScancodeKey + 229 => Key.RightShift,
        SdlScancodeKey + 224 => Key.LeftControl,
        SdlScancodeKey + 228 => Key.RightControl,
        _ => Key.None,
    };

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

    protected override void EndDraw()
    {
        var drawn = Platform.PreciseSleep.Now;
        base.EndDraw(); // presents: the buffer swap
        var presented = Platform.PreciseSleep.Now;
        _shownSignature = _renderer?.MissedPictures == true ? 0 : _pendingSignature;
        _frameLog?.Presented(presented, presented - _drawStarted, presented - drawn, _renderer?.TakePicturesDecoded() ?? 0);
        // A frame that went without a picture still being decoded is not what the ticks asked for:
        // what waits for their frame (the duel's timer) waits for the next, whole one.
        if (_renderer?.MissedPictures != true) Runtime.FramePresented(_loop.ToGame(presented));
    }

    private double _drawStarted;

    private bool KeepFront(int calls, Matrix view, Microsoft.Xna.Framework.Color clear, int width, int height)
    {
        if (_back is null || _back.Width != width || _back.Height != height)
        {
            _back?.Dispose();
            _back = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        GraphicsDevice.SetRenderTarget(_back);
        GraphicsDevice.Clear(clear);
        _renderer!.Begin(view, _box.Scale);
        _frame.Replay(_renderer, 0, calls);
        _renderer.End();
        GraphicsDevice.SetRenderTarget(null);
        // Only a complete picture is kept.
        _backCalls = _renderer.MissedPictures ? 0 : calls;
        return _backCalls > 0;
    }

    private int ViewState()
    {
        var vp = GraphicsDevice.Viewport;
        return HashCode.Combine(vp.Width, vp.Height, Runtime.Theme.Backdrop);
    }

    // The frame as draw calls: the screen's ground colour, then every layer, all inside the virtual
    // screen (scenery that reaches past its edges stays out of the bars).
    private void RecordScene(UI.IRenderer into)
    {
        var frame = new Rect(0, 0, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);
        into.PushClip(frame);
        into.DrawQuad(null, Affine.Identity, frame, new Rect(0, 0, 1, 1), Runtime.Scenes.MainCamera?.BackgroundColor ?? Color.Black);
        using (Engine.Runtime.Use(Runtime)) SceneDrawer.Draw(Runtime, into, _ => _frame.CoverBeneath());
        into.PopClip();
    }

    /// <summary>
    /// Draws the recorded frame. The calls at its front (the back of the picture) that have stayed the
    /// same for two frames are drawn once into a kept picture; while they stay so, a frame is that
    /// picture and the calls after it (an idle menu's pulsing title, say), so that software rendering
    /// does not paint the whole screen again for a small change.
    /// </summary>
    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (_renderer is null) return;
        _drawStarted = Platform.PreciseSleep.Now;
        var vp = GraphicsDevice.Viewport;
        _box = Fit(vp.Width, vp.Height);
        var view = Matrix.CreateScale(_box.Scale, _box.Scale, 1) * Matrix.CreateTranslation(_box.OffsetX, _box.OffsetY, 0);
        var backdrop = Runtime.Theme.Backdrop;
        var clear = new Microsoft.Xna.Framework.Color(backdrop.R, backdrop.G, backdrop.B, backdrop.A);
        var viewState = ViewState();
        var front = _frame.FirstDifference(_shownCalls);
        if (viewState != _shownView) front = 0; // another window size: nothing kept holds
        _shownView = viewState;
        try
        {
            if (_back is not null && front >= _backCalls && _backCalls > 0)
            {
                // The kept picture still holds the front of this frame.
            }
            else if (front > 0 && front == _stableFront && front < _frame.Count && KeepFront(front, view, clear, vp.Width, vp.Height))
            {
            }
            else
            {
                _backCalls = 0;
            }
            _stableFront = front;
            GraphicsDevice.Clear(clear);
            _renderer.Begin(view, _box.Scale);
            if (_backCalls > 0) _renderer.DrawPicture(_back!);
            _frame.Replay(_renderer, _backCalls, _frame.Count);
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
        _frame.CopyHashesTo(_shownCalls);
        // A picture was still on its way: this frame is drawn again when it is there.
        if (_renderer.MissedPictures) _shownCalls.Clear();

        while (_shots.Count > 0 && Runtime.Time.UnscaledTime >= _shots[0].Time)
        {
            var shot = _shots[0];
            _shots.RemoveAt(0);
            SaveFrame(shot.File);
        }
        foreach (var (path, done) in _captures) _captureResults.Add((done, SaveFrame(path)));
        _captures.Clear();
        base.Draw(gameTime);
        // The first frame counts once it is whole (no picture was still being decoded).
        if (!_firstDrawn && !_renderer.MissedPictures)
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
        _events?.Dispose();
        _events = null;
        _back?.Dispose();
        _frameLog?.Dispose();
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
