using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Tavrik.Engine.Platform;

/// <summary>The one random source of a runtime; tests hand in a seeded or scripted one.</summary>
public class Rng
{
    private readonly Random _random;
    public Rng(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A whole number in [min, max): max itself never comes up.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public virtual float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale by the next float above 1 and clamp so max can come up.
        var t = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A random version-4 UUID in its 36-character text form.</summary>
    public virtual string NewUuid() => Guid.NewGuid().ToString("D");
}

/// <summary>Facts about the device: language, region, network, time zone and dates.</summary>
public class DeviceInfo
{
    /// <summary>The system language as an English name ("English", "Japanese", …).</summary>
    public virtual string SystemLanguage { get; init; } = "English";
    /// <summary>Two-letter ISO country code of the system region ("JP", "US"), upper case.</summary>
    public virtual string RegionCode { get; init; } = "US";
    public virtual bool IsNetworkReachable => NetworkCheck();
    public virtual TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Local;
    public virtual CultureInfo Culture { get; init; } = CultureInfo.CurrentCulture;
    public virtual DateTime Now => DateTime.Now;
    public virtual DateTime UtcNow => DateTime.UtcNow;
    public Func<bool> NetworkCheck { get; init; } = DefaultNetworkCheck;

    /// <summary>The date and time as the user's culture writes it.</summary>
    public string FormatDate(DateTime time, string? format = null) => time.ToString(format ?? "G", Culture);

    public static DeviceInfo FromSystem()
    {
        var culture = CultureInfo.CurrentCulture;
        var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
        string language;
        string region;
        if (!string.IsNullOrEmpty(culture.Name))
        {
            language = culture.TwoLetterISOLanguageName == "ja" ? "Japanese" : culture.Parent.EnglishName is { Length: > 0 } n && culture.Parent.Name.Length > 0 ? n : culture.EnglishName;
            region = RegionOf(culture.Name);
        }
        else
        {
            // Invariant culture (common in containers): read LANG such as "ja_JP.UTF-8".
            language = lang.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "Japanese" : "English";
            region = lang.Length >= 5 && lang[2] == '_' ? lang.Substring(3, 2).ToUpperInvariant() : "US";
        }
        if (language.Contains('(')) language = language[..language.IndexOf('(')].Trim();
        return new DeviceInfo { SystemLanguage = language, RegionCode = region, Culture = culture };
    }

    private static string RegionOf(string cultureName)
    {
        try { return new RegionInfo(cultureName).TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { return "US"; }
    }

    private static bool DefaultNetworkCheck()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() &&
                   NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                       n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }
}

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
