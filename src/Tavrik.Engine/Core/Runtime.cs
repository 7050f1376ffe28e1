namespace Tavrik.Engine;

/// <summary>
/// One running game: its clock, scenes, routines, tweens, input, audio, assets, stored settings and
/// platform services. A host (headless or windowed) owns it and calls <see cref="Tick"/> for every
/// simulation step and its renderer for every drawn frame.
///
/// Order inside one tick:
/// 1. the clock advances;
/// 2. input: pointer and key events go to the screen controls (so a tap is seen before any wait
///    that falls due in the same tick);
/// 3. Start of components that have not started yet, then Update of every active component;
/// 4. work posted from other threads (<see cref="Post"/>), then routines and delayed actions;
/// 5. tweens;
/// 6. pending scene loads;
/// 7. end-of-frame work (stored settings are written here when something changed).
/// </summary>
public sealed class Runtime : IDisposable
{
    // The runtime of this flow of work: it follows the code that made or ticked it into the tasks and
    // threads that code starts, so two runtimes side by side (tests in parallel) never see each other.
    private static readonly AsyncLocal<Runtime?> _current = new();
    // For a thread that no runtime's work started; only while exactly one runtime is alive.
    private static Runtime? _last;
    private static int _alive;

    private readonly List<Component> _components = new(256);
    private bool _needsCompaction;
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _atExit = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public Tweening.TweenRunner Tweens { get; }
    public InputState Input { get; }
    public UI.EventSystem Ui { get; }
    public Audio.AudioSystem Audio { get; }
    public Assets.AssetStore Assets { get; }
    /// <summary>The stored settings; when opened in the background, the first use waits until they are read.</summary>
    public Storage.Prefs Prefs => _prefs ??= _prefsOpening!.GetAwaiter().GetResult();
    private Storage.Prefs? _prefs;
    private readonly Task<Storage.Prefs>? _prefsOpening;
    /// <summary>Outside services and game-wide objects of this run; see <see cref="ServiceRegistry"/>.</summary>
    public ServiceRegistry Services { get; } = new();
    public Platform.Rng Random { get; set; }
    public Platform.Log Log { get; }
    public Platform.DeviceInfo Device { get; set; }
    public Platform.IShell Shell { get; set; }
    public UI.ITextMeasurer TextMeasurer { get; set; } = new UI.ApproximateTextMeasurer();
    /// <summary>Which characters the game's fonts can draw (read from the shipped fonts on first use); texts show the others as a placeholder.</summary>
    public Tavrik.Engine.Assets.FontCoverage Glyphs
    {
        get => _glyphs ??= Tavrik.Engine.Assets.FontCoverage.ForAssets(Assets.Folder);
        set => _glyphs = value;
    }
    private Tavrik.Engine.Assets.FontCoverage? _glyphs;
    /// <summary>The virtual screen that layers cover and hosts letterbox into the window (y downwards).</summary>
    public Vector2 ScreenSize { get; set; }
    /// <summary>The colours that the engine's controls fall back on; the game installs its own.</summary>
    public UI.UiTheme Theme { get; set; }
    /// <summary>Screen capture; the window host installs its own, headless runs cannot capture.</summary>
    public IScreenCapture Capture { get; set; }
    public string DataFolder { get; }
    public bool IsHeadless { get; }

    /// <summary>The runtime that new objects without a parent join. Set by the host while it runs.</summary>
    public static Runtime Current
    {
        get => _current.Value ?? (Volatile.Read(ref _alive) == 1 ? _last : null) ?? throw new InvalidOperationException("no runtime is running");
        private set { _current.Value = value; _last = value; }
    }

    public Runtime(RuntimeOptions options)
    {
        IsHeadless = options.Headless;
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        Log = options.Log ?? new Platform.Log(Path.Combine(DataFolder, options.LogFileName), options.EchoLog);
        ScreenSize = options.ScreenSize;
        Theme = options.Theme ?? UI.UiTheme.Plain;
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Tweens = new Tweening.TweenRunner(this);
        Input = new InputState();
        Ui = new UI.EventSystem(this);
        Audio = new Audio.AudioSystem(options.AudioBackend ?? new Audio.SilentAudioBackend(), Log);
        Assets = new Assets.AssetStore(options.AssetFolder, Log, Audio);
        var prefsPath = Path.Combine(DataFolder, "save.db");
        if (options.OpenPrefsInBackground)
            _prefsOpening = Task.Run(() => new Storage.Prefs(prefsPath, Log, () => Time.UnscaledTime));
        else
            _prefs = new Storage.Prefs(prefsPath, Log, () => Time.UnscaledTime);
        Random = options.Random ?? new Platform.Rng();
        Device = options.Device ?? Platform.DeviceInfo.FromSystem();
        Shell = options.Shell ?? new Platform.NullShell(Log);
        Capture = new NoScreenCapture(this);
        Interlocked.Increment(ref _alive);
        Current = this;
    }

    /// <summary>
    /// Makes <paramref name="runtime"/> current for the rest of the scope; after it, the flow of work has
    /// the runtime it had before, or none when it had none.
    /// </summary>
    public static IDisposable Use(Runtime runtime)
    {
        var previous = _current.Value;
        Current = runtime;
        return new Restore(previous);
    }

    private sealed class Restore(Runtime? previous) : IDisposable
    {
        public void Dispose()
        {
            if (previous is not null) Current = previous;
            else _current.Value = null;
        }
    }

    internal void Register(Component c) => _components.Add(c);
    internal void Unregister(Component c) => _needsCompaction = true;

    /// <summary>
    /// Hands work from any thread to the main thread: it runs in the next tick, before routines, in
    /// the order it was posted. Work posted while the queue drains waits for the tick after.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// Hands work to the main thread as <see cref="Post"/> does, and wakes the host from its sleep
    /// between frames, so that it runs within a millisecond rather than at the next frame: for what
    /// the player must see the moment it arrives (the online duel's signal), together with
    /// <see cref="PresentAtOnce"/>.
    /// </summary>
    public void PostNow(Action action)
    {
        _posted.Enqueue(action);
        Volatile.Write(ref _wakePending, true);
        Wake?.Invoke();
    }

    private bool _wakePending;

    /// <summary>Whether work handed over with <see cref="PostNow"/> waits for a tick (any thread).</summary>
    public bool WakePending => Volatile.Read(ref _wakePending);

    /// <summary>Wakes the host's loop from its sleep (set by a window host; called from any thread).</summary>
    public Action? Wake { get; set; }

    /// <summary>
    /// Asks the host to present the frame holding this tick at once, not at its next due time (a
    /// window host presents it as soon as the tick is run; the headless host shows every tick anyway).
    /// </summary>
    public void PresentAtOnce() => _presentAtOnce = true;

    private bool _presentAtOnce;

    /// <summary>Whether a tick since the last call asked for <see cref="PresentAtOnce"/>.</summary>
    public bool TakePresentAtOnce()
    {
        var asked = _presentAtOnce;
        _presentAtOnce = false;
        return asked;
    }

    /// <summary>Runs once at the end of this tick's work (after tweens and scene loads).</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    /// <summary>
    /// Runs once when the runtime is disposed (a clean exit), before settings are written and the log
    /// closes, in the order given; a failure is logged and the rest still run.
    /// </summary>
    public void AtExit(Action action)
    {
        lock (_atExit) _atExit.Add(action);
    }

    /// <summary>One simulation step of <paramref name="elapsed"/> real time.</summary>
    public void Tick(TimeSpan elapsed)
    {
        Current = this;
        InTick = true;
        try { TickInner(elapsed); }
        finally { InTick = false; }
    }

    private void TickInner(TimeSpan elapsed)
    {
        Time.Advance(elapsed);
        Input.BeginTick(Time.UnscaledTime - elapsed.TotalSeconds, Time.UnscaledTime);
        Ui.Dispatch(Input);
        Input.EventTime = Input.TickStart;

        // Start before the first Update: everything that became active since the last tick (and
        // whose scene is whole: one still being made in parts starts once its last part is made).
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Started || c.GameObject.Scene.Building || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            // Most components (pictures, texts, buttons) have no Update: they are passed over before
            // their object's active state is looked up.
            if (c.Updates && c.Started && c.IsActiveAndEnabled) c.Update();
        }
        if (_needsCompaction)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _needsCompaction = false;
        }

        RunPosted();
        Coroutines.Step();
        Tweens.Step();
        Scenes.Step();
        Audio.Step();

        if (_endOfFrame.Count > 0)
        {
            for (var i = 0; i < _endOfFrame.Count; i++) _endOfFrame[i]();
            _endOfFrame.Clear();
        }
        Prefs.EndOfFrame();
        Input.EndTick();
        if (PresentsEveryTick) FramePresented(Time.UnscaledTime);
    }

    private readonly List<Action<double>> _afterPresent = new();
    private readonly List<Action<double>> _presenting = new();

    /// <summary>
    /// Whether every tick counts as shown as soon as it ends (the headless host, which draws nothing).
    /// A window host turns this off and reports each presented frame with <see cref="FramePresented"/>.
    /// </summary>
    public bool PresentsEveryTick { get; set; } = true;

    /// <summary>
    /// Runs <paramref name="action"/> once, with the time (unscaled clock) at which the first frame
    /// that shows what this tick did had been presented: the swap of its buffer had returned.
    /// </summary>
    public void AfterPresent(Action<double> action) => _afterPresent.Add(action);

    /// <summary>
    /// The host's monotonic clock (seconds) at a time of the unscaled clock, for diagnostics that other
    /// processes line up with (the window benchmarks). The headless host has no other clock.
    /// </summary>
    public Func<double, double> ToHostClock { get; set; } = static t => t;

    /// <summary>How many frames the host has presented (the headless host: one a tick).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>The host presented a frame holding every tick run so far, at <paramref name="time"/> on the unscaled clock.</summary>
    public void FramePresented(double time)
    {
        FramesPresented++;
        if (_afterPresent.Count == 0) return;
        Current = this;
        _presenting.AddRange(_afterPresent);
        _afterPresent.Clear();
        try
        {
            foreach (var action in _presenting) action(time);
        }
        finally { _presenting.Clear(); }
    }

    private void RunPosted()
    {
        Volatile.Write(ref _wakePending, false);
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"work handed to the main thread failed: {e}"); }
        }
    }

    /// <summary>True while a tick is running (as opposed to between ticks, where tests and the host act).</summary>
    public bool InTick { get; private set; }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Action[] atExit;
        lock (_atExit) atExit = _atExit.ToArray();
        foreach (var action in atExit)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"work at exit failed: {e}"); }
        }
        Prefs.Dispose();
        Audio.Dispose();
        Log.Dispose();
        Interlocked.Decrement(ref _alive);
        if (ReferenceEquals(_last, this)) _last = null;
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }
}

public sealed class RuntimeOptions
{
    public required string DataFolder { get; init; }
    public required string AssetFolder { get; init; }
    public bool Headless { get; init; }
    public bool EchoLog { get; init; } = true;
    /// <summary>The log's file in the data folder, when no <see cref="Log"/> is given.</summary>
    public string LogFileName { get; init; } = "game.log";
    public Platform.Log? Log { get; init; }
    /// <summary>The virtual screen (see <see cref="Runtime.ScreenSize"/>); the game names its own.</summary>
    public Vector2 ScreenSize { get; init; } = new(720, 1280);
    public UI.UiTheme? Theme { get; init; }
    public Audio.IAudioBackend? AudioBackend { get; init; }
    public Platform.Rng? Random { get; init; }
    public Platform.DeviceInfo? Device { get; init; }
    public Platform.IShell? Shell { get; init; }
    /// <summary>
    /// Opens the stored settings on a pool thread (the database library's first load takes tens of
    /// milliseconds), so that the window can open meanwhile; the first use of <see cref="Runtime.Prefs"/> waits.
    /// </summary>
    public bool OpenPrefsInBackground { get; init; }
}
