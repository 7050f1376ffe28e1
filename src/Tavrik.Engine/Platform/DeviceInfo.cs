using System.Globalization;
using System.Net.NetworkInformation;

namespace Tavrik.Engine.Platform;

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
