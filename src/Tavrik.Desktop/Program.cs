using System.Collections;
using System.Diagnostics;
using Game.Platform;
using Game.Scenes;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Services;

namespace Tavrik.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.StartNew();
        // Before the runtime's and the libraries' threads make arenas of their own.
        Engine.Platform.NativeHeap.Tune();
        CommandLine cl;
        IReadOnlyList<ScriptedInput> script = [];
        try
        {
            cl = CommandLine.Parse(args, GameSettings.Names.Select(SettingsLoader.FlagName));
            if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
            if (cl.Version) { Console.WriteLine($"Tavrik {Engine.Platform.AppVersion.Text}"); return 0; }
            if (cl.AutoplayFile is { } file)
            {
                if (!File.Exists(file)) throw new CommandLine.UsageError($"--autoplay: no such file '{file}'");
                script = Autoplay.Read(file);
            }
        }
        catch (CommandLine.UsageError e)
        {
            Console.Error.WriteLine($"Tavrik: {e.Message}");
            return 2;
        }
        catch (Autoplay.FormatError e)
        {
            Console.Error.WriteLine($"Tavrik: autoplay script: {e.Message}");
            return 2;
        }

        if (NoDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"Tavrik: {noDisplay}");
            return 1;
        }

        var dataDir = cl.DataDir ?? DefaultDataFolder(Environment.GetEnvironmentVariable);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tavrik: the data folder '{dataDir}' cannot be made: {e.Message}");
            return 2;
        }
        StartupProfile.Begin(dataDir);

        using var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = dataDir,
            AssetFolder = AssetLocator.Find(),
            LogFileName = GameLook.LogFileName,
            ScreenSize = GameLook.ScreenSize,
            Theme = GameLook.Theme,
            Random = cl.Seed is { } seed ? new Engine.Platform.Rng(seed) : null,
            OpenPrefsInBackground = true,
        });
        runtime.Shell = new Engine.Platform.DesktopShell(runtime.Log);
        var env = Environment.GetEnvironmentVariables().Cast<DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => e.Value?.ToString() ?? "", StringComparer.Ordinal);
        var loaded = SettingsLoader.Load(Path.Combine(dataDir, "tavrik.json"), env, cl.SettingFlags);
        foreach (var secret in loaded.Secrets) runtime.Log.AddSecret(secret);
        runtime.Log.Notice($"Tavrik {Engine.Platform.AppVersion.Text} starting; data folder {dataDir}; {loaded.Settings}");
        foreach (var error in loaded.Errors) runtime.Log.Error(error);
        // Every shipped file's header is read: on a pool thread, while the window opens.
        _ = Task.Run(() =>
        {
            if (runtime.Assets.CheckShipped(["Text/" + Localize.LocalizeCsvParser.RESOURCE_NAME + ".tsv"]) is { } missing) runtime.Log.Error(missing);
        });

        // Until the first frame is drawn, a failure of the window library means the window did not open.
        var drawn = false;
        using var host = DesktopHost.Create(runtime, new DesktopHostOptions
        {
            Start = rt =>
            {
                ServiceSetup.Install(rt, loaded.Settings);
                GameServices.Connect(rt);
                if (cl.Online is { } online) rt.Services.Set(online);
                GameScenes.Start(rt);
                if (cl.OnlineDemo) OnlineDemo.Start(rt);
            },
            Autoplay = script,
            Screenshots = cl.Screenshots,
            QuitAfter = cl.QuitAfter,
            Fullscreen = cl.Fullscreen,
            FirstPictures = MenuScene.Pictures,
            FirstFrameDrawn = () =>
            {
                drawn = true;
                runtime.Log.Info($"first frame drawn {started.ElapsedMilliseconds} ms after start");
                Warmup.Start([typeof(GameScenes).Assembly, typeof(GameSettings).Assembly, typeof(Runtime).Assembly, typeof(ServiceSetup).Assembly], runtime.Log);
                using (Runtime.Use(runtime)) Game.Core.History.ReactionHistory.OpenInBackground();
            },
        });
        try
        {
            host.Run();
        }
        catch (Exception e) when (!drawn && WindowTrouble.IsStartFailure(e))
        {
            // The window library's report, with its internals, is for the log; the terminal gets one line.
            runtime.Log.Info($"the window could not be opened: {e}");
            Console.Error.WriteLine($"Tavrik: {WindowTrouble.Describe(Environment.GetEnvironmentVariable)}");
            return 1;
        }
        return host.ExitCode;
    }

    /// <summary>
    /// Why no window can be shown, or null. On Linux a window needs an X or Wayland display; without
    /// one the window library quietly draws into nothing and the game would seem to run. Naming a
    /// video driver in SDL_VIDEODRIVER is taken as knowing what one does.
    /// </summary>
    public static string? NoDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" })
            if (!string.IsNullOrWhiteSpace(environment(name))) return null;
        return WindowTrouble.Describe(environment);
    }

    /// <summary>
    /// Where each system keeps an application's own data: %APPDATA%\Tavrik on Windows,
    /// ~/Library/Application Support/Tavrik on macOS, the XDG data folder elsewhere
    /// ($XDG_DATA_HOME when it is an absolute path, as the XDG rules ask, else ~/.local/share).
    /// </summary>
    public static string DefaultDataFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tavrik");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Tavrik");
        var xdg = environment("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "tavrik");
    }
}
