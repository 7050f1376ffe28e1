namespace Tavrik.Engine.Assets;

/// <summary>
/// Finds the font file for a text style: the game's own (fonts/NAME.otf or .ttf in the asset folder),
/// else a sans-serif font of the system, else none (the game then runs without drawing text).
/// A file that is not a TrueType or OpenType font counts as missing.
/// </summary>
public static class FontLocator
{
    // Common sans-serif fonts, the likeliest first; any other .ttf or .otf of the system comes after.
    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf"];

    public readonly record struct Found(string? Path, bool IsOwn);

    /// <param name="systemFolders">Where the system keeps fonts; <see cref="SystemFolders"/> when not given.</param>
    public static Found Find(string assetFolder, string name, IEnumerable<string>? systemFolders = null)
    {
        foreach (var ext in new[] { ".otf", ".ttf" })
        {
            var own = Path.Combine(assetFolder, "fonts", name + ext);
            if (IsFont(own)) return new Found(own, true);
        }
        return new Found(SystemFont(name.Contains("Bold", StringComparison.OrdinalIgnoreCase), systemFolders ?? SystemFolders()), false);
    }

    /// <summary>
    /// The game's fallback fonts of a style, for the scripts its own font lacks: every other font in the
    /// asset folder's fonts/ whose name ends in "-Regular" (or "-Bold"), in name order.
    /// </summary>
    public static IReadOnlyList<string> Fallbacks(string assetFolder, bool bold)
    {
        var folder = Path.Combine(assetFolder, "fonts");
        if (!Directory.Exists(folder)) return [];
        var suffix = bold ? "-Bold" : "-Regular";
        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(f => Path.GetFileNameWithoutExtension(f).EndsWith(suffix, StringComparison.Ordinal) && IsFont(f))
                .Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public static IEnumerable<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return [Environment.GetFolderPath(Environment.SpecialFolder.Fonts)];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Fonts", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")];
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "fonts"), Path.Combine(home, ".fonts")];
    }

    private static string? SystemFont(bool bold, IEnumerable<string> folders)
    {
        var files = new List<string>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 })
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var wanted in bold ? BoldNames.Concat(RegularNames) : RegularNames)
            if (files.FirstOrDefault(f => Path.GetFileName(f) == wanted && IsFont(f)) is { } hit) return hit;
        return files.Order(StringComparer.Ordinal).FirstOrDefault(IsFont);
    }

    /// <summary>True for a readable file that starts like a TrueType or OpenType font.</summary>
    public static bool IsFont(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            Span<byte> head = stackalloc byte[4];
            using var s = File.OpenRead(path);
            if (s.Length < 12 || s.ReadAtLeast(head, 4, false) < 4) return false;
            return head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("OTTO"u8) || head.SequenceEqual("true"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
