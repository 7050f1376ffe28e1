using Tavrik.Engine;
using Tavrik.Engine.Assets;

namespace Game.Scripts.Ranking;

/// <summary>One row of the country list: its number in the file, the name shown and the code (also the name of its flag picture).</summary>
public sealed class Country
{
    /// <summary>The code whose flag stands for every code without a picture of its own.</summary>
    public const string UNKNOWN_CODE = CountryCodes.Unknown;
    public const string FlagFolder = "Countries/";

    public int Id;
    public string? Name;
    public string? Code;
    /// <summary>How the name is read, in kana, where the list gives it (the Japanese list, which is in its order).</summary>
    public string? Reading;

    public Country() { }

    public Country(int id, string? name, string? code, string? reading = null)
    {
        Id = id;
        Name = name;
        Code = code;
        Reading = reading;
    }

    public Sprite? Flag => GetFlag(Code);

    /// <summary>
    /// The flag picture "Countries/CODE", or "Countries/UnknownCode" for a blank code, a code without a
    /// picture, or one that is not a plain code at all (codes arrive from a shared database: a code
    /// such as "../x" never reaches the file system).
    /// </summary>
    public static Sprite? GetFlag(string? code)
    {
        var assets = Runtime.Current.Assets;
        if (CountryCodes.IsPlainCode(code) && File.Exists(assets.PathOf("Pictures/" + FlagFolder + code + ".png")))
            return assets.Sprite(FlagFolder + code);
        return assets.Sprite(FlagFolder + UNKNOWN_CODE);
    }

    /// <summary>"JP" when the system language is Japanese, else the device region's two-letter code in capitals; "JP" when the region is unknown.</summary>
    public static string DefaultCountryCode
    {
        get
        {
            var runtime = Runtime.Current;
            var device = runtime.Device;
            if (device.SystemLanguage == "Japanese") return "JP";
            var region = device.RegionCode?.Trim().ToUpperInvariant();
            if (region is { Length: 2 } && region.All(char.IsAsciiLetterUpper)) return region;
            runtime.Log.Error($"the device region '{region}' is no country code; JP is used");
            return "JP";
        }
    }

    public override string ToString() => $"{Id} {Name} {Code}";
}
