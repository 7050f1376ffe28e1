/*
 * Checks that the engine carries on when sounds or fonts in its asset folder are missing or
 * broken. The constructor builds a temporary tree for one test, with two intact clips beside four
 * broken ones and a separate folder that stands for the system fonts, and Dispose removes it. The
 * tests then load clips through a headless host, ask FontLocator directly for a font, and read the
 * report that CheckShipped gives at start.
 */
using Tavrik.Engine.Assets;
using Tavrik.Engine.Audio;
using Tavrik.Engine.Hosts;

namespace Tavrik.Tests.Assets;

/// <summary>A shipped file that is missing or damaged costs that file, never the game.</summary>
public sealed class DamagedAssetTests : IDisposable
{
    private static readonly string Shipped = AssetLocator.Find();
    private readonly string _dir = Directory.CreateTempSubdirectory("tavrik-assets").FullName;
    private string Assets => Path.Combine(_dir, "assets");
    private string SystemFonts => Path.Combine(_dir, "system-fonts");

    public DamagedAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Audio"));
        Directory.CreateDirectory(Path.Combine(Assets, "fonts"));
        Directory.CreateDirectory(Path.Combine(Assets, "Pictures"));
        Directory.CreateDirectory(Path.Combine(SystemFonts, "truetype", "dejavu"));
        foreach (var clip in new[] { "SfxClickTavrik", "SfxTavrikHit" })
            File.Copy(Path.Combine(Shipped, "Audio", clip + ".wav"), Path.Combine(Assets, "Audio", clip + ".wav"));
        var good = File.ReadAllBytes(Path.Combine(Shipped, "Audio", "SfxTavrikHit.wav"));
        File.WriteAllBytes(Path.Combine(Assets, "Audio", "SfxCut.wav"), good[..(good.Length / 2)]); // a copy cut short
        File.WriteAllText(Path.Combine(Assets, "Audio", "SfxNoise.wav"), "not a sound at all");
        // Any bytes at all, behind a header that promises a sound, a chunk that points back at itself.
        File.WriteAllBytes(Path.Combine(Assets, "Audio", "SfxRandom.wav"), [.. "RIFF\0\0\0\0WAVE"u8, .. Enumerable.Range(0, 400).Select(i => (byte)(i * 151 % 256 | 0x80))]);
        // The size bytes F8 FF FF FF, read as a little-endian signed number, are -8. A reader that
        // stands behind the 8-byte chunk header and moves on by -8 lands on the same header again,
        // so without a guard it would never finish.
        File.WriteAllBytes(Path.Combine(Assets, "Audio", "SfxLoop.wav"), [.. "RIFF\0\0\0\0WAVEjunk"u8, 0xF8, 0xFF, 0xFF, 0xFF, .. new byte[16]]);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Fails on one file as the real device does on a damaged one, and works for the rest.</summary>
    private sealed class PickyBackend : IAudioBackend
    {
        public readonly SilentAudioBackend Inner = new();
        /// <summary>
        /// SfxTavrikHit is an intact copy, so its failure comes from this throw alone. The other
        /// paths go to the silent backend, which accepts any file, so the broken ones must be
        /// turned away outside the backend.
        /// </summary>
        public (object Handle, float Length)? Load(string path) =>
            path.EndsWith("SfxTavrikHit.wav") ? throw new EndOfStreamException("Unable to read beyond the end of the stream.") : Inner.Load(path);
        public IVoice Play(object clip, float volume, bool loop) => Inner.Play(clip, volume, loop);
        public void Dispose() { }
    }

    [Fact]
    public void A_damaged_clip_is_skipped_and_the_others_still_play()
    {
        using var host = new HeadlessHost(assetFolder: Assets);
        var picky = new PickyBackend();
        host.Runtime.Audio.UseBackend(picky);
        foreach (var damaged in new[] { "SfxCut", "SfxNoise", "SfxRandom", "SfxLoop", "SfxTavrikHit" })
            Assert.Null(host.Runtime.Assets.Clip("Audio\\" + damaged));
        var click = host.Runtime.Assets.Clip("Audio\\SfxClickTavrik");
        Assert.NotNull(click);
        // A clip that throws while loading must not make the audio service swap the whole backend
        // for another.
        Assert.Same(picky, host.Runtime.Audio.Backend);
        Assert.NotNull(host.Runtime.Audio.Play(click, 1, false));
        Assert.Single(picky.Inner.Played);
        // One error line for each name in the loop: the four broken files and the intact one that
        // the backend refuses.
        Assert.Equal(5, host.Runtime.Log.Lines.Count(l => l.StartsWith("ERROR") && l.Contains("skipped")));
    }

    [Fact]
    public void A_missing_or_damaged_font_falls_back_to_the_system_and_else_to_none()
    {
        var realFont = File.ReadAllBytes(Path.Combine(Shipped, "fonts", "Regular.otf"));
        var system = Path.Combine(SystemFonts, "truetype", "dejavu");
        // Aleph sorts before DejaVuSans, so a search that simply took the first file by name would
        // fail the asserts below.
        File.WriteAllBytes(Path.Combine(system, "Aleph.ttf"), realFont);
        File.WriteAllBytes(Path.Combine(system, "DejaVuSans.ttf"), realFont);
        File.WriteAllBytes(Path.Combine(system, "DejaVuSans-Bold.ttf"), realFont);
        File.WriteAllText(Path.Combine(Assets, "fonts", "Bold.otf"), "<html>404</html>"); // a broken download

        // Regular has no shipped file and Bold has an unreadable one. Both must end at the system
        // font of the same weight, and the flag is false because that font is not the shipped one.
        Assert.Equal(new FontLocator.Found(Path.Combine(system, "DejaVuSans.ttf"), false), FontLocator.Find(Assets, "Regular", [SystemFonts]));
        Assert.Equal(new FontLocator.Found(Path.Combine(system, "DejaVuSans-Bold.ttf"), false), FontLocator.Find(Assets, "Bold", [SystemFonts]));
        Assert.Equal(new FontLocator.Found(null, false), FontLocator.Find(Assets, "Regular", [Path.Combine(_dir, "nowhere")]));
        File.Delete(Path.Combine(system, "DejaVuSans.ttf"));
        Assert.Equal(Path.Combine(system, "Aleph.ttf"), FontLocator.Find(Assets, "Regular", [SystemFonts]).Path); // any font will do

        File.WriteAllBytes(Path.Combine(Assets, "fonts", "Regular.otf"), realFont);
        Assert.Equal(new FontLocator.Found(Path.Combine(Assets, "fonts", "Regular.otf"), true), FontLocator.Find(Assets, "Regular", [SystemFonts]));
    }

    [Fact]
    public void What_is_missing_or_damaged_is_said_in_one_line_at_start()
    {
        using var host = new HeadlessHost(assetFolder: Assets);
        // SfxTavrikHit is not in the report because its file is intact; it fails only behind
        // PickyBackend. Fonts carry no "(damaged)" mark, even though Bold.otf exists with the
        // wrong content.
        var line = host.Runtime.Assets.CheckShipped(["Text/LocalizeTsv.tsv"]);
        Assert.Equal($"shipped files missing or damaged in {Assets}: fonts/Regular.otf, fonts/Bold.otf, Text/LocalizeTsv.tsv, " +
                     "Audio/SfxCut.wav (damaged), Audio/SfxLoop.wav (damaged), Audio/SfxNoise.wav (damaged), Audio/SfxRandom.wav (damaged); the game runs without them", line);
        using var shipped = new HeadlessHost();
        Assert.Null(shipped.Runtime.Assets.CheckShipped(["Text/LocalizeTsv.tsv"]));
    }
}
