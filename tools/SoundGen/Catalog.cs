namespace SoundGen;

internal enum ClipKind
{
    /// <summary>One-shot: starts at once, trailing silence trimmed.</summary>
    Effect,

    /// <summary>Seamless loop: length and seam must stay untouched.</summary>
    Loop,
}

internal sealed record Clip(string Name, ClipKind Kind, double PeakDb, Func<double[]> Render);

/// <summary>Every clip the game plays, by the name it is looked up with.</summary>
internal static class Catalog
{
    public static readonly IReadOnlyList<Clip> Clips =
    [
        new("BgmMainTavrikDraft2", ClipKind.Loop, -2.0, Music.MainMenu),
        new("BgmBattleTavrik", ClipKind.Loop, -2.0, Music.Battle),
        new("BgmResultsTavrik", ClipKind.Loop, -2.0, Music.Results),
        new("BgmSelectCharacterTavrik", ClipKind.Loop, -2.0, Music.SelectCharacter),
        new("BgmFinishTavrik", ClipKind.Effect, -1.5, Music.Finish),
        new("SfxClickTavrik", ClipKind.Effect, -3.0, Effects.Click),
        new("SfxEngageTavrik", ClipKind.Effect, -1.5, Effects.Engage),
        new("SfxReadyTavrik", ClipKind.Effect, -2.0, Effects.Ready),
        new("SfxShowGoTavrik", ClipKind.Effect, -1.0, Effects.ShowGo),
        new("SfxTavrikHit", ClipKind.Effect, -1.0, Effects.Hit),
        new("SfxTryAgainTavrik", ClipKind.Effect, -2.0, Effects.TryAgain),
        new("SfxBattleWinTavrik", ClipKind.Effect, -1.5, Effects.BattleWin),
        new("SfxBattleLoseTavrik", ClipKind.Effect, -1.5, Effects.BattleLose),
        new("SfxRatLoseTavrik", ClipKind.Effect, -2.0, Effects.RatLose),
        new("SfxBearLoseTavrik", ClipKind.Effect, -1.5, Effects.BearLose),
        new("SfxMonkeyLoseTavrik", ClipKind.Effect, -2.0, Effects.MonkeyLose),
        new("SfxCountdownTavrik", ClipKind.Effect, -2.5, Effects.Countdown),
        new("Sfx2PlayerLoadTavrik", ClipKind.Effect, -1.5, Effects.TwoPlayerLoad),
        new("SfxRetroSoundingSelectCharactersfx", ClipKind.Effect, -3.0, Effects.RetroSelect),
        new("SfxLoadOpenTavrik", ClipKind.Effect, -2.0, Effects.LoadOpen),
        new("SfxLoadCloseTavrik", ClipKind.Effect, -2.0, Effects.LoadClose),
    ];
}

/// <summary>Final level and edge treatment before a clip is written.</summary>
internal static class Mastering
{
    public static double[] Finish(double[] x, ClipKind kind, double peakDb)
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

        Dsp.Scale(y, Dsp.DbToGain(peakDb) / Dsp.Peak(y));
        return y;
    }
}

/// <summary>Minimal RIFF/WAVE writer: 16-bit PCM, mono, 44.1 kHz.</summary>
internal static class Wav
{
    public static void WriteMono16(string path, double[] samples)
    {
        const short channels = 1;
        const short bits = 16;
        int dataBytes = samples.Length * 2;
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs);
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
}
