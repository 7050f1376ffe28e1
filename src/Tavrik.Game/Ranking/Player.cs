using Tavrik.Engine;

namespace Game.Scripts.Ranking;

/// <summary>
/// The player's name and country code for the rankings, kept in the stored settings and, for quick
/// reads, in memory; the setters write both. Loaded once, at first use (and again for a new runtime).
/// </summary>
public static class Player
{
    public const string NAME = "Name";
    public const string COUNTRY = "CountryCode";

    private static string _localName = "";
    private static string _localCountryCode = "";
    private static Runtime? _loadedFrom;

    public static string Name { get { Load(); return _localName; } }

    public static string CodeCountry { get { Load(); return _localCountryCode; } }

    /// <summary>The name is not blank (absent, empty or white space only).</summary>
    public static bool HasName => !string.IsNullOrWhiteSpace(Name);

    public static string GetName() => Runtime.Current.Prefs.GetString(NAME, "");

    public static void SetName(string? name)
    {
        Load();
        _localName = name ?? "";
        Runtime.Current.Prefs.SetString(NAME, _localName);
    }

    /// <summary>The stored country code, or <see cref="Country.DefaultCountryCode"/> when none is stored.</summary>
    public static string GetCountryCode()
    {
        var prefs = Runtime.Current.Prefs;
        return prefs.HasKey(COUNTRY) ? prefs.GetString(COUNTRY, "") : Country.DefaultCountryCode;
    }

    public static void SetCountryCode(string? code)
    {
        Load();
        _localCountryCode = code ?? "";
        Runtime.Current.Prefs.SetString(COUNTRY, _localCountryCode);
    }

    private static void Load()
    {
        var runtime = Runtime.Current;
        if (ReferenceEquals(_loadedFrom, runtime)) return;
        _loadedFrom = runtime;
        _localName = GetName();
        _localCountryCode = GetCountryCode();
    }

    internal static void ResetForTests() => _loadedFrom = null;
}
