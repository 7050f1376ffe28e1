using System.Buffers.Binary;
using System.Collections;

namespace Tavrik.Engine.Assets;

/// <summary>
/// Which characters the game's fonts can draw: the union of the character maps (the OpenType "cmap"
/// table) of a text style's font and its fallbacks, the same files the window host draws with. A
/// file that cannot be read adds nothing. Without any font file every character counts as drawable,
/// since nothing is known to be missing.
/// </summary>
public sealed class FontCoverage
{
    private const int Planes = 0x110000;
    private readonly BitArray? _covered;

    private FontCoverage(BitArray? covered) => _covered = covered;

    /// <summary>Knows of no font: every character counts as drawable.</summary>
    public static readonly FontCoverage Everything = new(null);

    public bool CanDraw(int codePoint) => _covered is null || codePoint is >= 0 and < Planes && _covered[codePoint];

    /// <summary>
    /// The characters of the game's regular font and its fallbacks in <paramref name="assetFolder"/> (see
    /// <see cref="FontLocator"/>); <see cref="Everything"/> when the game's own font is missing, since
    /// what a stand-in font of the system holds is not the game's to judge.
    /// </summary>
    public static FontCoverage ForAssets(string assetFolder)
    {
        var main = FontLocator.Find(assetFolder, "Regular", []);
        if (!main.IsOwn || main.Path is null) return Everything;
        return FromFiles([main.Path, .. FontLocator.Fallbacks(assetFolder, bold: false)]);
    }

    public static FontCoverage FromFiles(IEnumerable<string> files)
    {
        BitArray? covered = null;
        foreach (var file in files)
        {
            byte[] data;
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var map = new BitArray(Planes);
            if (!ReadCharacterMap(data, map)) continue;
            covered = covered is null ? map : covered.Or(map);
        }
        return new FontCoverage(covered);
    }

    /// <summary>Marks the characters that the font's best Unicode character map gives a glyph; false when the font has none that can be read.</summary>
    internal static bool ReadCharacterMap(ReadOnlySpan<byte> font, BitArray into)
    {
        try
        {
            if (FindTable(font, "cmap"u8) is not { } cmap) return false;
            var table = font[cmap.Offset..(cmap.Offset + cmap.Length)];
            int count = U16(table, 2), best = -1, bestRank = 0;
            for (var i = 0; i < count; i++)
            {
                var record = 4 + i * 8;
                int platform = U16(table, record), encoding = U16(table, record + 2);
                var offset = (int)U32(table, record + 4);
                var format = U16(table, offset);
                // Full Unicode maps before those of the first plane; other platforms' maps not at all.
                var rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank) (best, bestRank) = (offset, rank);
            }
            if (best < 0) return false;
            if (U16(table, best) == 12) ReadFormat12(table[best..], into);
            else ReadFormat4(table[best..], into);
            return true;
        }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (IndexOutOfRangeException) { return false; }
    }

    private static (int Offset, int Length)? FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual(tag)) return ((int)U32(font, record + 8), (int)U32(font, record + 12));
        }
        return null;
    }

    // Segments of the first plane, each mapped through a delta or a glyph array; glyph 0 is "missing".
    private static void ReadFormat4(ReadOnlySpan<byte> sub, BitArray into)
    {
        var segments = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            var delta = (short)U16(sub, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            var range = U16(sub, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var g = U16(sub, rangeAt + range + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) into[c] = true;
            }
        }
    }

    // Groups of consecutive characters mapped to consecutive glyphs, over all planes.
    private static void ReadFormat12(ReadOnlySpan<byte> sub, BitArray into)
    {
        var groups = U32(sub, 12);
        for (long g = 0; g < groups; g++)
        {
            var at = 16 + (int)g * 12;
            long start = U32(sub, at), end = Math.Min(U32(sub, at + 4), Planes - 1), glyph = U32(sub, at + 8);
            for (var c = start; c <= end; c++)
                if (glyph + (c - start) != 0) into[(int)c] = true;
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
