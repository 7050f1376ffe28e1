using Tavrik.Engine.UI;

namespace Tavrik.Engine.Hosts;

/// <summary>
/// Runs a game without a window or GPU: a virtual clock that the caller steps, scripted pointers and
/// keys, silent audio that remembers what it played, and a temporary data folder removed on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsData;
    public Runtime Runtime { get; }
    public Audio.SilentAudioBackend Audio { get; }
    public Platform.NullShell Shell { get; }
    public string DataFolder { get; }

    /// <summary>Default step: 1 ms, as the window host runs.</summary>
    public TimeSpan Step { get; set; } = TimeSpan.FromMilliseconds(1);

    public HeadlessHost(string? dataFolder = null, string? assetFolder = null, Platform.Rng? random = null,
        Platform.DeviceInfo? device = null, bool echoLog = false)
    {
        _ownsData = dataFolder is null;
        // A folder of its own straight under the temporary folder, so that removing it leaves nothing behind.
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("tavrik-headless-").FullName;
        Runtime? runtime = null;
        Audio = new Audio.SilentAudioBackend(() => runtime?.Time.UnscaledTime ?? 0);
        var log = new Platform.Log(Path.Combine(DataFolder, "game.log"), echoLog);
        Shell = new Platform.NullShell(log);
        Runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = DataFolder,
            AssetFolder = assetFolder ?? AssetLocator.Find(),
            Headless = true,
            Log = log,
            AudioBackend = Audio,
            Random = random,
            Device = device,
            Shell = Shell,
        });
        runtime = Runtime;
    }

    /// <summary>One tick of the given length (default <see cref="Step"/>).</summary>
    public void Tick(TimeSpan? elapsed = null)
    {
        Runtime.Tick(elapsed ?? Step);
    }

    /// <summary>Runs ticks of <see cref="Step"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(double seconds)
    {
        var steps = (long)Math.Round(seconds / Step.TotalSeconds);
        for (var i = 0; i < steps; i++) Tick();
    }

    /// <summary>Runs ticks until the condition holds; false if it did not within <paramref name="timeoutSeconds"/>.</summary>
    public bool AdvanceUntil(Func<bool> condition, double timeoutSeconds = 30)
    {
        var steps = (long)(timeoutSeconds / Step.TotalSeconds);
        for (var i = 0; i < steps; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void PointerDown(Vector2 at, int id = 0) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Down, at));
    public void PointerUp(Vector2 at, int id = 0) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Up, at));
    public void PointerMove(Vector2 at, int id = 0) => Runtime.Input.QueuePointer(new PointerEvent(id, PointerPhase.Move, at));

    /// <summary>A press in the next tick and the release in the tick after it.</summary>
    public void Tap(Vector2 at, int id = 0)
    {
        PointerDown(at, id);
        Tick();
        PointerUp(at, id);
        Tick();
    }

    /// <summary>Taps the middle of an element.</summary>
    public void Tap(GameObject element)
    {
        var (tl, _, br, _) = element.Transform.WorldCorners;
        Tap((tl + br) / 2);
    }

    public void KeyDown(Key key) => Runtime.Input.QueueKey(new KeyEvent(key, true));
    public void KeyUp(Key key) => Runtime.Input.QueueKey(new KeyEvent(key, false));
    public void Type(string text) => Runtime.Input.QueueText(text);
    public void PadDown(int pad, PadButton button) => Runtime.Input.QueuePad(new PadEvent(pad, button, true));
    public void PadUp(int pad, PadButton button) => Runtime.Input.QueuePad(new PadEvent(pad, button, false));

    /// <summary>A pad button pressed in the next tick and released in the tick after it.</summary>
    public void PadPress(int pad, PadButton button)
    {
        PadDown(pad, button);
        Tick();
        PadUp(pad, button);
        Tick();
    }

    public void Press(Key key)
    {
        KeyDown(key);
        Tick();
        KeyUp(key);
        Tick();
    }

    /// <summary>What the screen would show now: every drawn text run and picture.</summary>
    public RecordingRenderer Draw()
    {
        var r = new RecordingRenderer();
        SceneDrawer.Draw(Runtime, r);
        return r;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataFolder, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Finds the shipped asset folder: assets/ next to the executable, else up the tree (a source checkout).</summary>
public static class AssetLocator
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("TAVRIK_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Pictures")) || Directory.Exists(Path.Combine(candidate, "Audio"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
