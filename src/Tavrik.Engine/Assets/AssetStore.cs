namespace Tavrik.Engine.Assets;

/// <summary>
/// Loads shipped assets by name from the read-only asset folder (assets/ next to the executable):
/// pictures from Pictures/NAME.png, audio clips from Audio/NAME.wav (the resource path "Audio\NAME"
/// works too), texts from Text/NAME(.tsv|.txt|.csv|.json) or a path relative to the folder.
/// Everything is cached; a missing asset is null and is logged once.
/// </summary>
public sealed class AssetStore
{
    private readonly Platform.Log _log;
    private readonly Audio.AudioSystem _audio;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float, float, float, float)> _borders = new(StringComparer.Ordinal);

    public string Folder { get; }

    /// <summary>
    /// The host that draws. It decodes a picture off the main thread from its first draw on (a scene's
    /// first frames are drawn under the loading curtain, so its pictures are ready when it opens), and
    /// earlier when it is told that the picture will soon be shown (<see cref="Preload"/>).
    /// </summary>
    public IPictureLoader? Loader { get; set; }

    /// <summary>Has the host decode <paramref name="sprite"/> now, ahead of its first draw (nothing on a host that does not draw).</summary>
    public void Preload(Sprite sprite) => Loader?.Preload(sprite);

    /// <summary>
    /// As <see cref="Preload"/>, and the host keeps the picture for as long as it is held, however
    /// long it goes undrawn: a placed fighter's poses, the attack signal, which must be whole on the
    /// very frame they first show. Each hold is ended by one <see cref="LetGo"/>.
    /// </summary>
    public void Hold(Sprite sprite) => Loader?.Hold(sprite);

    /// <summary>
    /// Ends a <see cref="Hold"/>. A picture no longer held by anything is given back once it has gone
    /// undrawn for a while, whatever its size (an Endless run's past opponents do not pile up).
    /// </summary>
    public void LetGo(Sprite sprite) => Loader?.LetGo(sprite);

    internal AssetStore(string folder, Platform.Log log, Audio.AudioSystem audio)
    {
        Folder = folder;
        _log = log;
        _audio = audio;
    }

    private static string Normalize(string name) => name.Replace('\\', '/').Trim('/');

    /// <summary>Declares nine-slice margins for a picture (applied when it is loaded).</summary>
    public void SetBorder(string name, float left, float top, float right, float bottom)
    {
        var key = Normalize(name);
        _borders[key] = (left, top, right, bottom);
        if (_sprites.TryGetValue(key, out var s) && s is not null) s.Border = (left, top, right, bottom);
    }

    /// <summary>A picture by name ("Fighters/Frog/Idle"), or null when there is none.</summary>
    public Sprite? Sprite(string name)
    {
        var key = Normalize(name);
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        var path = Path.Combine(Folder, "Pictures", key + ".png");
        Sprite? sprite = null;
        if (File.Exists(path))
        {
            using var s = File.OpenRead(path);
            if (Engine.Sprite.TryReadPngSize(s, out var w, out var h))
                sprite = new Sprite(key, w, h, () => File.OpenRead(path));
            else _log.Error($"not a PNG picture: {path}");
        }
        else _log.Error($"missing picture: {key}");
        if (sprite is not null && _borders.TryGetValue(key, out var b)) sprite.Border = b;
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>An audio clip by resource path ("Audio\SfxClickTavrik") or bare name, or null.</summary>
    public AudioClip? Clip(string resourcePath)
    {
        var key = Normalize(resourcePath);
        if (key.StartsWith("Audio/", StringComparison.Ordinal)) key = key[6..];
        if (_clips.TryGetValue(key, out var cached)) return cached;
        var path = Path.Combine(Folder, "Audio", key + ".wav");
        AudioClip? clip = null;
        if (File.Exists(path)) clip = _audio.Load(key, path);
        else _log.Error($"missing audio clip: {key}");
        _clips[key] = clip;
        return clip;
    }

    /// <summary>A text resource by name, or null when there is none.</summary>
    public string? Text(string name)
    {
        var key = Normalize(name);
        foreach (var candidate in new[]
                 {
                     Path.Combine(Folder, "Text", key), Path.Combine(Folder, "Text", key + ".tsv"),
                     Path.Combine(Folder, "Text", key + ".txt"), Path.Combine(Folder, "Text", key + ".csv"),
                     Path.Combine(Folder, "Text", key + ".json"), Path.Combine(Folder, key),
                 })
        {
            if (File.Exists(candidate)) return File.ReadAllText(candidate);
        }
        _log.Error($"missing text resource: {key}");
        return null;
    }

    public string PathOf(string relative) => Path.Combine(Folder, Normalize(relative));

    /// <summary>
    /// One line naming every shipped file that is missing or damaged, or null when all is there: the
    /// fonts, the audio clips (each must be a readable WAV) and the <paramref name="required"/> files
    /// (paths relative to the asset folder). Said at start, so that a broken install is plain at once;
    /// the game runs on without them.
    /// </summary>
    public string? CheckShipped(IEnumerable<string> required)
    {
        var problems = new List<string>();
        if (!Directory.Exists(Folder)) return $"the game's files are missing: no folder {Folder}; the game runs without pictures, sounds and texts";
        foreach (var font in new[] { "Regular", "Bold" })
            if (!FontLocator.Find(Folder, font, []).IsOwn) problems.Add($"fonts/{font}.otf");
        foreach (var file in required)
            if (!File.Exists(PathOf(file))) problems.Add(Normalize(file));
        var audio = Path.Combine(Folder, "Audio");
        if (!Directory.Exists(audio)) problems.Add("Audio/");
        else
            foreach (var wav in Directory.EnumerateFiles(audio, "*.wav").Order(StringComparer.Ordinal))
                if (!Audio.WavInfo.TryReadLength(wav, out _)) problems.Add($"Audio/{Path.GetFileName(wav)} (damaged)");
        if (!Directory.Exists(Path.Combine(Folder, "Pictures"))) problems.Add("Pictures/");
        return problems.Count == 0 ? null : $"shipped files missing or damaged in {Folder}: {string.Join(", ", problems)}; the game runs without them";
    }
}

/// <summary>Decodes pictures ahead of their first draw (off the main thread).</summary>
public interface IPictureLoader
{
    void Preload(Sprite sprite);

    /// <summary>Preloads the picture, and keeps it until as many <see cref="LetGo"/> calls.</summary>
    void Hold(Sprite sprite) => Preload(sprite);

    void LetGo(Sprite sprite) { }
}
