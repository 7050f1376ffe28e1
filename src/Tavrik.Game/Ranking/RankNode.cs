using System.Buffers;
using System.Text;
using System.Text.Json;
using Game.Platform;
using Game.Scripts.Results;
using Tavrik.Engine.Platform;

namespace Game.Scripts.Ranking;

/// <summary>
/// One ranking entry: the name shown, the score (enemies defeated in one Endless run), its score id
/// and the country. <see cref="UUID"/> is the entry key under which a read found the entry; entries
/// made on this device have none. Two entries with equal <see cref="UHash"/> are copies of one upload.
/// </summary>
public sealed class RankNode
{
    /// <summary>The highest score a ranking accepts; anything above it is not a real run.</summary>
    public const int MaxScore = RankingEntry.MaxScore;

    public string? UUID;
    public string? RankName;
    public int RankScore;
    public string? UHash;
    public string? CountryCode;

    public RankNode() { }

    /// <summary>
    /// With <paramref name="template"/>, an entry for the current player and the pending score, as it is
    /// sent: the name cleaned and cut as a profile allows, the country a code of the shipped list or
    /// the unknown code, whatever a damaged or edited store holds.
    /// </summary>
    public RankNode(bool template)
    {
        if (!template) return;
        RankName = PlayerNames.Normalize(Player.Name) ?? "";
        RankScore = HighScore.GetHighScore();
        UHash = HighScore.GetHighScoreHash();
        CountryCode = CountryCodes.Normalize(Player.GetCountryCode());
    }

    public RankNode(string? name, int score, string? hash, string? code)
    {
        RankName = name;
        RankScore = score;
        UHash = hash;
        CountryCode = code;
    }

    /// <summary>The entry record as stored: UUID always empty (the key says it), then the other fields in order.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("UUID", "");
            w.WriteString("RankName", RankName);
            w.WriteNumber("RankScore", RankScore);
            w.WriteString("UHash", UHash);
            w.WriteString("CountryCode", CountryCode);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// An entry from one record's JSON text: members matched by name, missing ones left at their
    /// defaults, others ignored. Throws <see cref="JsonException"/> when the text is no such record.
    /// </summary>
    public static RankNode FromJson(string json)
    {
        // Records are small: transcode into a stack buffer, or a pooled one for the odd large record.
        var max = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[]? rented = null;
        var buffer = max <= 1024 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            return Parse(buffer[..length]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static RankNode Parse(ReadOnlySpan<byte> utf8)
    {
        var node = new RankNode();
        var r = new Utf8JsonReader(utf8);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("an entry record is a JSON object");
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException("a member name was expected");
            // Matched without making a text of each name.
            var member = r.ValueTextEquals("RankName"u8) ? 1 : r.ValueTextEquals("RankScore"u8) ? 2 : r.ValueTextEquals("UHash"u8) ? 3
                : r.ValueTextEquals("CountryCode"u8) ? 4 : 0; // UUID too is skipped: the entry key says it, never the record
            if (!r.Read()) throw new JsonException("the record ends early");
            switch (member)
            {
                case 1: node.RankName = Text(ref r); break;
                case 2:
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out node.RankScore))
                        throw new JsonException("RankScore is not a 32-bit whole number");
                    break;
                case 3: node.UHash = Text(ref r); break;
                case 4: node.CountryCode = Code(ref r); break;
                default: r.Skip(); break;
            }
        }
        if (r.TokenType != JsonTokenType.EndObject || r.Read()) throw new JsonException("the record does not end where it should");
        return node;
    }

    // Country codes repeat across thousands of entries: one text per code.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Codes = new(StringComparer.Ordinal);

    private static string? Code(ref Utf8JsonReader r)
    {
        var text = Text(ref r);
        if (text is null || text.Length > 16 || Codes.Count > 1024) return text;
        return Codes.GetOrAdd(text, text);
    }

    private static string? Text(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => r.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"a text was expected, found {r.TokenType}"),
    };

    /// <summary>
    /// Every entry of a period node that is a real entry record, in key order, each with its key in
    /// <see cref="UUID"/>. Anyone who shares the database can write anything into it, so a child that
    /// is no record, or whose score is outside 0 to <see cref="MaxScore"/>, is skipped with one log
    /// line and the rest is read on.
    /// </summary>
    public static List<RankNode> ReadAll(DataSnapshot node, Log? log)
    {
        var list = new List<RankNode>(node.Children.Count);
        foreach (var child in node.Children)
        {
            var json = child.GetRawJsonValue();
            string? fault = null;
            RankNode? entry = null;
            if (json is null) fault = "it holds no record";
            else
            {
                // A record can be broken in more ways than its syntax (an escape that decodes to a
                // broken pair, a nesting past the reader's depth): none of them ends the read.
                try { entry = FromJson(json); }
                catch (Exception e) when (e is not OutOfMemoryException) { fault = e.Message; }
                if (entry is { RankScore: < 0 or > MaxScore }) fault = $"its score {entry.RankScore} is outside 0 to {MaxScore}";
            }
            if (fault is not null || entry is null)
            {
                log?.Error($"skipped ranking entry {TreePath.Printable(child.Key ?? "")} under {TreePath.Printable(node.Key ?? "")}: {TreePath.Printable(fault ?? "", 200)}");
                continue;
            }
            entry.UUID = child.Key;
            list.Add(entry);
        }
        return list;
    }

    public RankingEntry ToEntry() => new(RankName, RankScore, UHash, CountryCode);

    public override string ToString() => $"{RankName} {RankScore} ({UHash}, {CountryCode})";
}
