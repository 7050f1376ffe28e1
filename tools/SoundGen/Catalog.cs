namespace SoundGen;

internal enum ClipKind
{
    /// <summary>One-shot: starts at once, trailing silence trimmed.</summary>
    Effect,

    /// <summary>Seamless loop: length and seam must stay untouched.</summary>
    Loop,
}

/// <summary>
/// One clip by the name the game looks it up with. <paramref name="LoudnessDb"/> is the level it is
/// mastered to, measured as the ear hears it (<see cref="Loudness"/>), so that music and effects
/// played at the same channel volume sound equally loud whatever their peaks.
/// </summary>
internal sealed record Clip(string Name, ClipKind Kind, double LoudnessDb, Func<double[]> Render);

/// <summary>Every clip the game plays, by the name it is looked up with.</summary>
internal static class Catalog
{
    // Loudness levels: the music and the jingles that stand in for it share one level; short effects
    // sit a little under it, the clicks of the menus and the ambience bed well under.
    private const double Music = -17.0;
    private const double Jingle = -17.0;
    private const double Effect = -18.0;
    private const double Ui = -21.0;
    private const double Bed = -27.0;

    public static readonly IReadOnlyList<Clip> Clips =
    [
        new("BgmMainTavrikDraft2", ClipKind.Loop, Music, SoundGen.Music.MainMenu),
        new("BgmBattleTavrik", ClipKind.Loop, Music, SoundGen.Music.Battle),
        new("BgmResultsTavrik", ClipKind.Loop, Music, SoundGen.Music.Results),
        new("BgmSelectCharacterTavrik", ClipKind.Loop, Music, SoundGen.Music.SelectCharacter),
        new("BgmAmbienceTavrik", ClipKind.Loop, Bed, SoundGen.Music.Ambience),
        new("BgmFinishTavrik", ClipKind.Effect, Jingle, SoundGen.Music.Finish),
        new("SfxClickTavrik", ClipKind.Effect, Ui, Effects.Click),
        new("SfxEngageTavrik", ClipKind.Effect, Effect, Effects.Engage),
        new("SfxReadyTavrik", ClipKind.Effect, Effect, Effects.Ready),
        new("SfxShowGoTavrik", ClipKind.Effect, Effect, Effects.ShowGo),
        new("SfxTavrikHit", ClipKind.Effect, Effect, Effects.Hit),
        new("SfxTryAgainTavrik", ClipKind.Effect, Effect, Effects.TryAgain),
        new("SfxBattleWinTavrik", ClipKind.Effect, Jingle, Effects.BattleWin),
        new("SfxBattleLoseTavrik", ClipKind.Effect, Jingle, Effects.BattleLose),
        new("SfxRatLoseTavrik", ClipKind.Effect, Effect, Effects.RatLose),
        new("SfxBearLoseTavrik", ClipKind.Effect, Effect, Effects.BearLose),
        new("SfxMonkeyLoseTavrik", ClipKind.Effect, Effect, Effects.MonkeyLose),
        new("SfxCountdownTavrik", ClipKind.Effect, Ui, Effects.Countdown),
        new("Sfx2PlayerLoadTavrik", ClipKind.Effect, Effect, Effects.TwoPlayerLoad),
        new("SfxRetroSoundingSelectCharactersfx", ClipKind.Effect, Ui, Effects.RetroSelect),
        new("SfxLoadOpenTavrik", ClipKind.Effect, Ui, Effects.LoadOpen),
        new("SfxLoadCloseTavrik", ClipKind.Effect, Ui, Effects.LoadClose),
    ];
}

/// <summary>
/// Loudness as the ear hears it, in the manner of the broadcast meters: the signal weighted (low end cut
/// below 100 Hz, presence lifted above 2 kHz), its mean square taken over 400 ms blocks, blocks of
/// near-silence and blocks 10 dB under the average left out. In dB relative to full scale.
/// </summary>
internal static class Loudness
{
    public static double Measure(double[] x)
    {
        var w = Weighted(x);
        int block = Dsp.Samples(0.4);
        int hop = block / 4;
        var powers = new List<double>();
        for (int start = 0; start + block <= w.Length || start == 0; start += hop)
        {
            int end = Math.Min(w.Length, start + block);
            double sum = 0;
            for (int i = start; i < end; i++) sum += w[i] * w[i];
            powers.Add(sum / Math.Max(1, end - start));
            if (end == w.Length) break;
        }
        double absolute = Math.Pow(10, -70 / 10.0);
        var loud = powers.Where(p => p > absolute).ToList();
        if (loud.Count == 0) return -120;
        double relative = loud.Average() * Math.Pow(10, -10 / 10.0);
        var gated = loud.Where(p => p > relative).ToList();
        return 10 * Math.Log10(gated.Average());
    }

    private static double[] Weighted(double[] x)
    {
        // Two passes of a 100 Hz high-pass, then a gentle shelf that adds the 2-8 kHz presence back in.
        var y = new double[x.Length];
        var hp1 = new Svf();
        var hp2 = new Svf();
        var hi = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            hp1.Process(x[i], 100, 0.5);
            hp2.Process(hp1.High, 100, 0.5);
            double v = hp2.High;
            hi.Process(v, 2000, 0.7071);
            y[i] = v + 0.58 * hi.High;
        }
        return y;
    }
}

/// <summary>Final level and edge treatment before a clip is written.</summary>
internal static class Mastering
{
    /// <summary>No sample goes above this, whatever loudness is asked.</summary>
    public const double CeilingDb = -1.0;

    public static double[] Finish(double[] x, ClipKind kind, double loudnessDb)
    {
        double peak = Dsp.Peak(x);
        if (peak <= 0) throw new InvalidOperationException("silent clip");
        double[] y = (double[])x.Clone();

        if (kind == ClipKind.Effect)
        {
            // start exactly at the onset and stop once the tail is inaudible
            int first = Array.FindIndex(y, v => Math.Abs(v) > peak * 1e-3);
            int last = Array.FindLastIndex(y, v => Math.Abs(v) > peak * 3e-4);
            int start = Math.Max(0, first - 8);
            y = y[start..(last + 1)];
            Dsp.Fade(y, 0.0003, 0.01);
        }

        // tame isolated drum peaks a little so the body of the sound can sit louder
        Dsp.Scale(y, 1.0 / Dsp.Peak(y));
        double knee = kind == ClipKind.Loop ? 0.6 : 0.8;
        double drive = kind == ClipKind.Loop ? 1.25 : 1.1;
        for (int i = 0; i < y.Length; i++) y[i] = Dsp.SoftKnee(y[i] * drive, knee);

        // to the loudness asked; where that would push a peak over the ceiling, the peaks are rounded
        // off (a few passes of the soft knee) rather than the whole clip turned down
        double ceiling = Dsp.DbToGain(CeilingDb);
        for (int pass = 0; pass < 6; pass++)
        {
            Dsp.Scale(y, Dsp.DbToGain(loudnessDb - Loudness.Measure(y)));
            if (Dsp.Peak(y) <= ceiling) break;
            for (int i = 0; i < y.Length; i++) y[i] = Dsp.SoftKnee(y[i] / ceiling, 0.7) * ceiling;
        }
        if (Dsp.Peak(y) > ceiling) Dsp.Scale(y, ceiling / Dsp.Peak(y));
        return y;
    }
}

/// <summary>Minimal RIFF/WAVE writer: 16-bit PCM, mono, 44.1 kHz.</summary>
internal static class Wav
{
    public static void WriteMono16(string path, double[] samples) => File.WriteAllBytes(path, Mono16(samples));

    /// <summary>The samples as a 16-bit mono WAV file at <see cref="Dsp.SampleRate"/>.</summary>
    public static byte[] Mono16(double[] samples)
    {
        const short channels = 1;
        const short bits = 16;
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(HeaderBytes + dataBytes);
        using (var w = new BinaryWriter(ms))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write(channels);
            w.Write(Dsp.SampleRate);
            w.Write(Dsp.SampleRate * channels * bits / 8);
            w.Write((short)(channels * bits / 8));
            w.Write(bits);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (double s in samples)
            {
                w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
            }
        }
        return ms.ToArray();
    }

    /// <summary>The length of the header <see cref="Mono16"/> writes before the samples.</summary>
    public const int HeaderBytes = 44;
}
