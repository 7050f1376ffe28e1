using System.Globalization;
using SoundGen;

// Writes every sound effect and music loop of the game as 16-bit mono WAV files.
// Usage: dotnet run --project tools/SoundGen -- [output folder, default assets/Audio]
// Every generator uses fixed seeds, so a rerun writes byte-identical files.

string outDir = args.Length > 0 ? args[0] : Path.Combine("assets", "Audio");
Directory.CreateDirectory(outDir);

var clips = Catalog.Clips;
var results = new string[clips.Count];
Parallel.For(0, clips.Count, i =>
{
    Clip clip = clips[i];
    double[] samples = Mastering.Finish(clip.Render(), clip.Kind, clip.LoudnessDb);
    string path = Path.Combine(outDir, clip.Name + ".wav");
    Wav.WriteMono16(path, samples);
    results[i] = string.Format(CultureInfo.InvariantCulture, "{0,-38} {1,7:0.000} s  peak {2,6:0.00} dBFS  loudness {3,6:0.0} dB",
        clip.Name, samples.Length / Dsp.Fs, Dsp.GainToDb(Dsp.Peak(samples)), Loudness.Measure(samples));
});
foreach (string line in results) Console.WriteLine(line);
Console.WriteLine($"{clips.Count} clips written to {Path.GetFullPath(outDir)}");
