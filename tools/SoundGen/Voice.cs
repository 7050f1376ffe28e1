/*
 * Synthesizes voice-like sounds sample by sample into arrays of doubles. Cry mixes a pitched pulse
 * source with breath noise and feeds the sum to four band-pass filters in parallel, whose weighted
 * outputs are scaled by the loudness curve. Its Pitch and Loudness settings are functions of
 * seconds, which Curve can build from a few points. Fricative leaves out the pitched source and
 * shapes filtered noise with a decaying envelope. Filters and phases are local to a call, so only
 * the caller's Rng carries over, and the order of calls sharing one changes their noise.
 */
namespace SoundGen;

/// <summary>A vowel as formant centre frequencies (Hz) at one moment of a cry.</summary>
internal readonly record struct VowelKey(double Time, double F1, double F2, double F3, double F4);

/// <summary>Settings for one voiced cry.</summary>
internal sealed class CrySettings
{
    public required Func<double, double> Pitch { get; init; }
    public required Func<double, double> Loudness { get; init; }
    /// <summary>
    /// Needs at least one entry, in ascending Time, because Cry only steps forward through the
    /// keys. A single entry gives a steady vowel.
    /// </summary>
    public required VowelKey[] Vowels { get; init; }
    /// <summary>
    /// Hz per formant. Cry reads four entries here and in FormantGains.
    /// </summary>
    public double[] Bandwidths { get; init; } = [90, 120, 180, 250];
    public double[] FormantGains { get; init; } = [1.0, 0.7, 0.35, 0.2];
    public double Breath { get; init; } = 0.15;
    public double Jitter { get; init; } = 0.01;

    /// <summary>Growl: amplitude flutter at a low rate plus a subharmonic, 0..1.</summary>
    public double Roughness { get; init; }

    public double RoughRate { get; init; } = 30;

    /// <summary>Voice-source tilt: the source is low-passed at this many times the pitch.</summary>
    public double SourceTilt { get; init; } = 6;
}

/// <summary>Source-filter voice: a band-limited pulse source shaped by four resonant formants.</summary>
internal static class Voice
{
    public static double[] Cry(double seconds, CrySettings s, Rng rng)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        var formants = new Svf[4];
        for (int i = 0; i < 4; i++) formants[i] = new Svf();
        var tilt = new OnePole();
        var jitterLp = new OnePole();
        var roughLp = new OnePole();
        double phase = 0;
        double subPhase = 0;
        int key = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            // Low-passing the noise at 40 Hz makes the pitch drift rather than jump at each
            // sample.
            double jit = jitterLp.Lp(rng.Bipolar(), 40) * 6;
            double f0 = s.Pitch(t) * (1 + s.Jitter * jit);
            double dt = f0 / Dsp.Fs;
            phase += dt;
            if (phase >= 1) phase -= 1;
            // Advancing at half the pitch puts the subharmonic an octave below.
            subPhase += dt * 0.5;
            if (subPhase >= 1) subPhase -= 1;

            double saw = 2 * phase - 1 - Inst.PolyBlep(phase, dt);
            double sub = 2 * subPhase - 1 - Inst.PolyBlep(subPhase, dt * 0.5);
            double src = -(saw + s.Roughness * 0.5 * sub);
            if (s.Roughness > 0)
            {
                // This extra random draw happens only with roughness, so turning it on also
                // changes the jitter and breath noise for the same seed.
                double flutter = roughLp.Lp(rng.Bipolar(), s.RoughRate * 2) * 8;
                src *= 1 + s.Roughness * (0.5 * Math.Sin(Dsp.TwoPi * s.RoughRate * t) + flutter);
            }
            // The cutoff follows the pitch: at the default tilt of 6, 400 Hz gives 2400 Hz.
            src = tilt.Lp(src, Math.Min(16000, f0 * s.SourceTilt));
            // breath noise follows the glottal cycle, strongest as the folds open
            double pulse = 0.5 + 0.5 * Math.Cos(Dsp.TwoPi * phase);
            double nz = rng.Bipolar() * s.Breath * (0.4 + pulse);
            double exc = src + nz;

            while (key < s.Vowels.Length - 2 && t >= s.Vowels[key + 1].Time) key++;
            VowelKey a = s.Vowels[key];
            VowelKey b = s.Vowels[Math.Min(key + 1, s.Vowels.Length - 1)];
            double u = b.Time > a.Time ? Math.Clamp((t - a.Time) / (b.Time - a.Time), 0, 1) : 0;
            double sum = 0;
            for (int f = 0; f < 4; f++)
            {
                double fa = f switch { 0 => a.F1, 1 => a.F2, 2 => a.F3, _ => a.F4 };
                double fb = f switch { 0 => b.F1, 1 => b.F2, 2 => b.F3, _ => b.F4 };
                double fc = fa + (fb - fa) * u;
                // Dividing by a fixed bandwidth keeps the resonance equally wide in Hz as the
                // formant glides: 900 Hz over 90 gives a Q of 10.
                double q = fc / s.Bandwidths[f];
                sum += formants[f].Bp(exc, fc, q) * s.FormantGains[f];
            }
            y[i] = sum * s.Loudness(t);
        }
        Dsp.Fade(y, 0.002, 0.02);
        return y;
    }

    /// <summary>Unvoiced consonant: band-passed noise burst (a "ch", "k" or breath).</summary>
    public static double[] Fricative(double seconds, double centerHz, double q, double decay, Rng rng, double attack = 0.003)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        var bp = new Svf();
        var hp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            // A linear rise over attack multiplies an exponential fall, where decay is the time to
            // drop to about 37%. Attack must be above zero.
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay);
            y[i] = bp.Bp(hp.Hp(rng.Bipolar(), centerHz * 0.5), centerHz, q) * env;
        }
        // The envelope already starts at zero, so only the end needs a fade.
        Dsp.Fade(y, 0, 0.005);
        return y;
    }

    /// <summary>Piecewise-linear curve through (time, value) points, held flat outside them.</summary>
    public static Func<double, double> Curve(params (double T, double V)[] pts) => t =>
    {
        if (t <= pts[0].T) return pts[0].V;
        for (int i = 1; i < pts.Length; i++)
        {
            // Points must be in ascending time. Two at the same time make a step, and the earlier
            // one answers for that instant, so the division below never sees a zero span.
            if (t <= pts[i].T)
            {
                double u = (t - pts[i - 1].T) / (pts[i].T - pts[i - 1].T);
                return pts[i - 1].V + (pts[i].V - pts[i - 1].V) * u;
            }
        }
        return pts[^1].V;
    };
}
