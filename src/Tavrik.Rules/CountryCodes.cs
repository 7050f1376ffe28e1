using System.Collections.Frozen;
using System.Reflection;

namespace Tavrik.Rules;

/// <summary>
/// The country a ranking entry shows: one of the codes of the shipped country list, else
/// <see cref="Unknown"/>, whose flag stands for every other code.
/// </summary>
public static class CountryCodes
{
    /// <summary>The code whose flag stands for every code without a picture of its own.</summary>
    public const string Unknown = "UnknownCode";

    private static readonly Lazy<FrozenSet<string>> ShippedCodes = new(ReadShipped);

    /// <summary>The codes of the shipped list (field 3 of each data line of countries.csv).</summary>
    public static IReadOnlySet<string> Shipped => ShippedCodes.Value;

    /// <summary>Letters, digits and '_' only, at most 16 of them: a code that can name a file and a key as it is.</summary>
    public static bool IsPlainCode(string? code) =>
        !string.IsNullOrWhiteSpace(code) && code.Length <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>A code of the shipped list, or <see cref="Unknown"/> itself.</summary>
    public static bool IsKnown(string? code) => code == Unknown || (IsPlainCode(code) && Shipped.Contains(code!));

    /// <summary>The code as it is sent and kept: <paramref name="code"/> when it is on the shipped list, else <see cref="Unknown"/>.</summary>
    public static string Normalize(string? code) => IsKnown(code) ? code! : Unknown;

    /// <summary>The codes of a country file: a header line, then "id,name,code[,…]" per line.</summary>
    public static IEnumerable<string> ReadCodes(string text)
    {
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].TrimEnd('\r').Split(',');
            if (fields.Length >= 3 && IsPlainCode(fields[2])) yield return fields[2];
        }
    }

    private static FrozenSet<string> ReadShipped()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Tavrik.Rules.countries.csv")
            ?? throw new InvalidOperationException("the country list is not built into Tavrik.Rules");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return ReadCodes(reader.ReadToEnd()).ToFrozenSet(StringComparer.Ordinal);
    }
}
