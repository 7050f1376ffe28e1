using System.Globalization;
using SoundGen;

// Writes every sound effect and music loop of the game as 16-bit mono WAV files.
// Usage: dotnet run --project tools/SoundGen -- [output folder, default assets/Audio]
//        dotnet run --project tools/SoundGen -- --check [folder, default assets/Audio]
// Every generator uses fixed seeds, so a rerun writes byte-identical files. --check renders every clip
// in memory and compares it with the folder's file: the same bytes pass; a file whose samples each
// differ by at most one step of 32768 passes too and is named (the maths library of another machine
// may round a sine or an exponential in its last bit); anything else, a missing clip or a WAV file
// in the folder that no generator makes fails, with exit code 1.

if (args.Length > 0 && args[0] == "--check") return Check(args.Length > 1 ? args[1] : Path.Combine("assets", "Audio"));

string outDir = args.Length > 0 ? args[0] : Path.Combine("assets", "Audio");
Directory.CreateDirectory(outDir);

var clips = Catalog.Clips;
var results = new string[clips.Count];
Parallel.For(0, clips.Count, i =>
{
    Clip clip = clips[i];
    double[] samples = Render(clip);
    string path = Path.Combine(outDir, clip.Name + ".wav");
    Wav.WriteMono16(path, samples);
    results[i] = string.Format(CultureInfo.InvariantCulture, "{0,-38} {1,7:0.000} s  peak {2,6:0.00} dBFS  loudness {3,6:0.0} dB",
        clip.Name, samples.Length / Dsp.Fs, Dsp.GainToDb(Dsp.Peak(samples)), Loudness.Measure(samples));
});
foreach (string line in results) Console.WriteLine(line);
Console.WriteLine($"{clips.Count} clips written to {Path.GetFullPath(outDir)}");
return 0;

static double[] Render(Clip clip) => Mastering.Finish(clip.Render(), clip.Kind, clip.LoudnessDb);

static int Check(string folder)
{
    var clips = Catalog.Clips;
    var verdicts = new (bool Ok, string Line)[clips.Count];
    Parallel.For(0, clips.Count, i =>
    {
        Clip clip = clips[i];
        string path = Path.Combine(folder, clip.Name + ".wav");
        byte[] made = Wav.Mono16(Render(clip));
        verdicts[i] = File.Exists(path) ? Compare(clip.Name, made, File.ReadAllBytes(path)) : (false, $"{clip.Name}: no file {path}");
    });
    var known = clips.Select(c => c.Name + ".wav").ToHashSet(StringComparer.Ordinal);
    var strays = Directory.EnumerateFiles(folder, "*.wav").Select(Path.GetFileName).Where(n => !known.Contains(n!)).Order(StringComparer.Ordinal).ToList();
    foreach (var (_, line) in verdicts) Console.WriteLine(line);
    foreach (var stray in strays) Console.WriteLine($"{stray}: no generator makes it");
    int failed = verdicts.Count(v => !v.Ok) + strays.Count;
    Console.WriteLine(failed == 0
        ? $"{clips.Count} clips made again as shipped in {folder}"
        : $"{failed} of the shipped sounds in {folder} are not what the generators make");
    return failed == 0 ? 0 : 1;
}

// The same bytes, or the same header and samples each within one step.
static (bool Ok, string Line) Compare(string name, byte[] made, byte[] shipped)
{
    if (made.AsSpan().SequenceEqual(shipped)) return (true, $"{name}: the same bytes");
    if (made.Length != shipped.Length)
        return (false, $"{name}: {shipped.Length} bytes shipped, {made.Length} made");
    if (!made.AsSpan(0, Wav.HeaderBytes).SequenceEqual(shipped.AsSpan(0, Wav.HeaderBytes)))
        return (false, $"{name}: the WAV header differs");
    int worst = 0, at = -1, count = 0;
    for (int i = Wav.HeaderBytes; i + 1 < made.Length; i += 2)
    {
        int d = Math.Abs(BitConverter.ToInt16(made, i) - BitConverter.ToInt16(shipped, i));
        if (d == 0) continue;
        count++;
        if (d > worst) { worst = d; at = (i - Wav.HeaderBytes) / 2; }
    }
    return worst <= 1
        ? (true, $"{name}: {count} sample(s) one step apart, within the tolerance")
        : (false, $"{name}: sample {at} differs by {worst} steps ({count} samples differ)");
}
