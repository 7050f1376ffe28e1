using System.Buffers.Binary;

namespace Tavrik.Engine;

/// <summary>
/// A picture by name with its pixel size. The pixels are read only by a host that draws; headless
/// runs never decode them. <see cref="Border"/> gives nine-slice margins for stretchable panels.
/// </summary>
public sealed class Sprite
{
    private readonly Func<Stream>? _open;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Nine-slice margins in pixels (left, top, right, bottom); all zero for a plain picture.</summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; set; }
    public bool HasBorder => Border.Left + Border.Top + Border.Right + Border.Bottom > 0;

    /// <summary>The host's texture for this picture, made on first draw.</summary>
    internal object? Texture { get; set; }

    public Sprite(string name, int width, int height, Func<Stream>? open = null)
    {
        Name = name;
        Width = width;
        Height = height;
        _open = open;
    }

    /// <summary>Opens the encoded picture (PNG); null for pictures made in memory.</summary>
    public Stream? OpenData() => _open?.Invoke();

    /// <summary>Reads the width and height from a PNG file's header without decoding it.</summary>
    public static bool TryReadPngSize(Stream s, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}

/// <summary>A sound loaded from a WAV file, by name.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float Length { get; }
    internal object? Handle { get; set; }

    internal AudioClip(string name, float length, object? handle)
    {
        Name = name;
        Length = length;
        Handle = handle;
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.00}s";
}
