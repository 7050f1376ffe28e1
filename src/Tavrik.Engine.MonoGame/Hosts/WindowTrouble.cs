namespace Tavrik.Engine.Hosts;

/// <summary>
/// Why the game's window could not be opened, said in one line for the terminal: what failed and what
/// to try. The window library's own report (an exception with its internals) goes to the log only.
/// </summary>
public static class WindowTrouble
{
    /// <summary>True for what the window library throws when no window or drawing context can be made.</summary>
    public static bool IsStartFailure(Exception e) =>
        e is InvalidOperationException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || e.GetType().Name == "NoSuitableGraphicsDeviceException";

    /// <summary>
    /// The line for a window that did not open, read from the variables that chose the display
    /// (<paramref name="environment"/> answers DISPLAY, WAYLAND_DISPLAY and SDL_VIDEODRIVER).
    /// </summary>
    public static string Describe(Func<string, string?> environment)
    {
        var driver = environment("SDL_VIDEODRIVER")?.Trim();
        var display = environment("DISPLAY")?.Trim();
        var wayland = environment("WAYLAND_DISPLAY")?.Trim();
        if (!string.IsNullOrEmpty(driver))
            return $"the video driver '{Shown(driver)}' named by SDL_VIDEODRIVER could not start: unset SDL_VIDEODRIVER to let the game choose, or name one this machine has (x11, wayland)";
        if (string.IsNullOrEmpty(display) && !string.IsNullOrEmpty(wayland))
            return $"no window could be opened on the Wayland display '{Shown(wayland)}', and DISPLAY is not set, so X was not tried: start the game from a desktop session, set DISPLAY where XWayland runs, or try SDL_VIDEODRIVER=wayland";
        if (string.IsNullOrEmpty(display))
            return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set): start the game from a desktop session, or under xvfb-run where there is no screen";
        return $"no window could be opened on the display '{Shown(display)}': check that it answers and that OpenGL works there (Mesa's libgl1-mesa-dri); under CI use xvfb-run";
    }

    // A variable's value as it may be echoed: short, and with control and direction characters escaped.
    private static string Shown(string value) => Platform.LogText.Printable(value, 60);
}
