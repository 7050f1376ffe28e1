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

    // The in-memory copy, loaded once per running game (kept in its services).
    private sealed class Local(string name, string countryCode)
    {
        public string Name = name;
        public string CountryCode = countryCode;
    }

    public static string Name => Load().Name;

    public static string CodeCountry => Load().CountryCode;

    /// <summary>The name is not blank (absent, empty or white space only).</summary>
    public static bool HasName => !string.IsNullOrWhiteSpace(Name);

    public static string GetName() => Runtime.Current.Prefs.GetString(NAME, "");

    public static void SetName(string? name)
    {
        var local = Load();
        local.Name = name ?? "";
        Runtime.Current.Prefs.SetString(NAME, local.Name);
    }

    /// <summary>The stored country code, or <see cref="Country.DefaultCountryCode"/> when none is stored.</summary>
    public static string GetCountryCode()
    {
        var prefs = Runtime.Current.Prefs;
        return prefs.HasKey(COUNTRY) ? prefs.GetString(COUNTRY, "") : Country.DefaultCountryCode;
    }

    public static void SetCountryCode(string? code)
    {
        var local = Load();
        local.CountryCode = code ?? "";
        Runtime.Current.Prefs.SetString(COUNTRY, local.CountryCode);
    }

    private static Local Load() => Runtime.Current.Services.GetOrAdd(static () => new Local(GetName(), GetCountryCode()));
}
