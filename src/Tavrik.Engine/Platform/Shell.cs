using System.Diagnostics;

namespace Tavrik.Engine.Platform;

/// <summary>The desktop around the game: opening web addresses and files.</summary>
public interface IShell
{
    /// <summary>Opens a web address (http or https only) in the browser; false when it could not.</summary>
    bool OpenUrl(string url);
    /// <summary>Shows a file with the desktop's opener.</summary>
    bool OpenFile(string path);
    /// <summary>Opens a folder in the desktop's file manager.</summary>
    bool OpenFolder(string path);
}

/// <summary>Logs what would have been opened; the shell of headless runs.</summary>
public sealed class NullShell(Log log) : IShell
{
    public readonly List<string> Opened = new();
    public bool OpenUrl(string url) { Opened.Add(url); log.Info($"open address: {url}"); return DesktopShell.IsWebAddress(url); }
    public bool OpenFile(string path) { Opened.Add(path); log.Info($"open file: {path}"); return File.Exists(path); }
    public bool OpenFolder(string path) { Opened.Add(path); log.Info($"open folder: {path}"); return Directory.Exists(path); }
}

/// <summary>Hands addresses and files to xdg-open (or the platform's opener), as an argument, never through a shell.</summary>
public sealed class DesktopShell(Log log) : IShell
{
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { log.Error($"refused to open a non-web address: {url}"); return false; }
        return Launch(url);
    }

    public bool OpenFile(string path) => File.Exists(path) && Launch(Path.GetFullPath(path));

    public bool OpenFolder(string path) => Directory.Exists(path) && Launch(Path.GetFullPath(path));

    private bool Launch(string target)
    {
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(target);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"could not open {target}: {e.Message}");
            return false;
        }
    }
}
