using System.Globalization;
using Tavrik.Engine;

namespace Localize;

/// <summary>
/// Reads the text table "LocalizeTsv": a header line, then one line per text with tab-separated fields
/// (id, name, English, Japanese, then columns for languages the game does not ship yet). No quoting;
/// "\n" written as backslash and n in a text stands for a line break. The whole table is read on every call.
/// </summary>
public static class LocalizeCsvParser
{
    public const string RESOURCE_NAME = "LocalizeTsv";

    public const int CSV_INDEX_ID = 0;
    public const int CSV_INDEX_NAME = 1;
    public const int CSV_INDEX_EN = 2;
    public const int CSV_INDEX_JP = 3;
    public const int CSV_INDEX_SP = 4;
    public const int CSV_INDEX_TR = 5;
    public const int CSV_INDEX_ZH = 6;
    public const int CSV_INDEX_PT = 7;
    public const int CSV_INDEX_TH = 8;
    public const int CSV_INDEX_VI = 9;
    public const int CSV_INDEX_KO = 10;
    public const int CSV_INDEX_RU = 11;

    private const char SEPARATOR = '\t';

    /// <summary>Id to text of one language: Japanese for <see cref="EnumLangaugeSetting.Japanese"/>, English for anything else.</summary>
    public static Dictionary<int, string> GetTextDictionary(EnumLangaugeSetting languagesetting) =>
        Parse(CSV_INDEX_ID, languagesetting == EnumLangaugeSetting.Japanese ? CSV_INDEX_JP : CSV_INDEX_EN);

    /// <summary>Id to the id's name, as the table writes it.</summary>
    public static Dictionary<int, string> GetNameDictionary() => Parse(CSV_INDEX_ID, CSV_INDEX_NAME);

    private static Dictionary<int, string> Parse(int keyIndex, int valueIndex)
    {
        var text = Runtime.Current.Assets.Text(RESOURCE_NAME)
                   ?? throw new InvalidDataException($"the text table '{RESOURCE_NAME}' is missing");
        return Parse(text, keyIndex, valueIndex);
    }

    /// <summary>Parses table text; any malformed line (bad or repeated id, too few fields, empty) fails the whole table.</summary>
    internal static Dictionary<int, string> Parse(string text, int keyIndex, int valueIndex)
    {
        var map = new Dictionary<int, string>();
        using var reader = new StringReader(text);
        reader.ReadLine(); // header
        var lineNumber = 1;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0) throw Bad(lineNumber, "empty line");
            var fields = line.Split(SEPARATOR);
            var needed = Math.Max(keyIndex, valueIndex) + 1;
            if (fields.Length < needed)
                throw Bad(lineNumber, $"{fields.Length} field(s), {needed} needed");
            if (!int.TryParse(fields[keyIndex], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                throw Bad(lineNumber, $"id '{fields[keyIndex]}' is not a number");
            if (!map.TryAdd(id, fields[valueIndex].Replace("\\n", "\n", StringComparison.Ordinal)))
                throw Bad(lineNumber, $"id {id} is repeated");
        }
        return map;
    }

    private static InvalidDataException Bad(int line, string why) =>
        new($"text table '{RESOURCE_NAME}', line {line}: {why}");
}
