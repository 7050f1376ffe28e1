namespace SoundGen;

/// <summary>Sample-rate constants and small buffer helpers shared by every generator.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const double Fs = SampleRate;
    public const double TwoPi = 2.0 * Math.PI;

    /// <summary>ln(1000): an exponential with this rate over T seconds falls by 60 dB.</summary>
    public const double Ln1000 = 6.907755278982137;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Fs);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double gain) => 20.0 * Math.Log10(Math.Max(gain, 1e-12));

    /// <summary>Exponential decay that reaches -60 dB after <paramref name="t60"/> seconds.</summary>
    public static double Decay(double t, double t60) => Math.Exp(-Ln1000 * t / t60);

    /// <summary>Linear attack of <paramref name="attack"/> seconds, then a -60 dB decay over <paramref name="t60"/>.</summary>
    public static double Perc(double t, double attack, double t60)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Decay(t - attack, t60);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at <paramref name="offset"/>; samples outside are dropped.</summary>
    public static void Add(double[] dst, double[] src, int offset, double gain = 1.0)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++)
        {
            dst[offset + i] += src[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="src"/> into a circular buffer: whatever runs past the end continues at the start.</summary>
    public static void AddWrapped(double[] dst, double[] src, int offset, double gain = 1.0)
    {
        int n = dst.Length;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x)
        {
            double a = Math.Abs(v);
            if (a > p) p = a;
        }
        return p;
    }

    public static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    public static double[] Noise(int n, Rng rng)
    {
        var x = new double[n];
        for (int i = 0; i < n; i++) x[i] = rng.Bipolar();
        return x;
    }

    /// <summary>Raised-cosine fade applied to the first and last samples of a buffer.</summary>
    public static void Fade(double[] x, double fadeInSeconds, double fadeOutSeconds)
    {
        int fi = Math.Min(x.Length, Samples(fadeInSeconds));
        for (int i = 0; i < fi; i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fi);
        int fo = Math.Min(x.Length, Samples(fadeOutSeconds));
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fo);
    }

    /// <summary>
    /// Runs a stateful processor over a looping buffer several times and keeps the last pass, so the
    /// processor's memory (reverb tails, filter states) at the start of the loop is what the end left behind.
    /// </summary>
    public static double[] Circular(double[] x, Func<int, double, double> process, int passes = 3)
    {
        var y = new double[x.Length];
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < x.Length; i++) y[i] = process(i, x[i]);
        }
        return y;
    }

    /// <summary>Soft knee: values under <paramref name="knee"/> pass unchanged, larger ones bend smoothly towards 1.</summary>
    public static double SoftKnee(double v, double knee)
    {
        double a = Math.Abs(v);
        if (a <= knee) return v;
        double over = (a - knee) / (1.0 - knee);
        return Math.Sign(v) * (knee + (1.0 - knee) * Math.Tanh(over));
    }
}

/// <summary>SplitMix64: small, fast and identical on every platform.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>A child generator, so one part of a piece can draw numbers without shifting the others.</summary>
    public Rng Fork() => new(NextU64());
}

/// <summary>Topology-preserving state-variable filter; the cutoff may change every sample.</summary>
internal sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Process(double x, double cutoff, double q)
    {
        double fc = Math.Clamp(cutoff, 10.0, Dsp.Fs * 0.45);
        double g = Math.Tan(Math.PI * fc / Dsp.Fs);
        double k = 1.0 / q;
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public double Lp(double x, double cutoff, double q = 0.7071)
    {
        Process(x, cutoff, q);
        return Low;
    }

    public double Hp(double x, double cutoff, double q = 0.7071)
    {
        Process(x, cutoff, q);
        return High;
    }

    /// <summary>Band-pass normalised to unity gain at the centre.</summary>
    public double Bp(double x, double cutoff, double q)
    {
        Process(x, cutoff, q);
        return Band / q;
    }
}

/// <summary>One-pole low-pass; <see cref="Hp"/> gives the complementary high-pass.</summary>
internal sealed class OnePole
{
    private double _y;

    public double Lp(double x, double cutoff)
    {
        double a = Math.Exp(-Dsp.TwoPi * cutoff / Dsp.Fs);
        _y = x * (1.0 - a) + _y * a;
        return _y;
    }

    public double Hp(double x, double cutoff) => x - Lp(x, cutoff);
}

/// <summary>Removes DC with a 20 Hz high-pass.</summary>
internal sealed class DcBlocker
{
    private double _x1;
    private double _y1;
    private const double R = 0.99715; // about 20 Hz at 44.1 kHz

    public double Process(double x)
    {
        double y = x - _x1 + R * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}

/// <summary>Mono Schroeder/Moorer reverb: eight damped combs into four all-passes.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];

    private readonly double[][] _comb;
    private readonly int[] _combIdx;
    private readonly double[] _combStore;
    private readonly double[][] _ap;
    private readonly int[] _apIdx;
    private readonly double[] _pre;
    private int _preIdx;
    private readonly double _feedback;
    private readonly double _damp;
    private readonly OnePole _tone = new();
    private readonly double _toneHz;

    /// <param name="size">scales all delay lengths (1 = a mid-sized hall)</param>
    /// <param name="feedback">comb feedback, 0.7 (small) to 0.9 (long tail)</param>
    /// <param name="damp">high-frequency loss in the combs, 0 to 0.6</param>
    /// <param name="preDelayMs">gap before the reverb starts</param>
    /// <param name="toneHz">low-pass on the reverb input</param>
    public Reverb(double size = 1.0, double feedback = 0.84, double damp = 0.3, double preDelayMs = 15, double toneHz = 6000)
    {
        _comb = new double[CombTuning.Length][];
        _combIdx = new int[CombTuning.Length];
        _combStore = new double[CombTuning.Length];
        for (int i = 0; i < CombTuning.Length; i++) _comb[i] = new double[Math.Max(1, (int)(CombTuning[i] * size))];
        _ap = new double[AllpassTuning.Length][];
        _apIdx = new int[AllpassTuning.Length];
        for (int i = 0; i < AllpassTuning.Length; i++) _ap[i] = new double[Math.Max(1, (int)(AllpassTuning[i] * size))];
        _pre = new double[Math.Max(1, Dsp.Samples(preDelayMs / 1000.0))];
        _feedback = feedback;
        _damp = damp;
        _toneHz = toneHz;
    }

    public double Process(double x)
    {
        double input = _pre[_preIdx];
        _pre[_preIdx] = _tone.Lp(x, _toneHz);
        if (++_preIdx == _pre.Length) _preIdx = 0;

        input *= 0.03;
        double sum = 0;
        for (int c = 0; c < _comb.Length; c++)
        {
            double[] buf = _comb[c];
            int idx = _combIdx[c];
            double o = buf[idx];
            _combStore[c] = o * (1.0 - _damp) + _combStore[c] * _damp;
            buf[idx] = input + _combStore[c] * _feedback;
            if (++idx == buf.Length) idx = 0;
            _combIdx[c] = idx;
            sum += o;
        }
        for (int a = 0; a < _ap.Length; a++)
        {
            double[] buf = _ap[a];
            int idx = _apIdx[a];
            double o = buf[idx];
            buf[idx] = sum + o * 0.5;
            sum = o - sum;
            if (++idx == buf.Length) idx = 0;
            _apIdx[a] = idx;
        }
        return sum;
    }

    /// <summary>Runs a one-shot buffer through a fresh reverb and returns dry + wet.</summary>
    public static double[] Apply(double[] dry, double wet, double size = 1.0, double feedback = 0.84, double damp = 0.3, double preDelayMs = 15)
    {
        var rv = new Reverb(size, feedback, damp, preDelayMs);
        var y = new double[dry.Length];
        for (int i = 0; i < dry.Length; i++) y[i] = dry[i] + wet * rv.Process(dry[i]);
        return y;
    }
}

/// <summary>Feedback delay with a darkening filter in the loop, like an echo across a valley.</summary>
internal sealed class Echo(double delaySeconds, double feedback, double toneHz)
{
    private readonly double[] _buf = new double[Math.Max(1, Dsp.Samples(delaySeconds))];
    private int _idx;
    private readonly OnePole _lp = new();
    private readonly OnePole _hp = new();

    /// <summary>Returns only the echoes (no dry signal).</summary>
    public double Process(double x)
    {
        double o = _buf[_idx];
        double fb = _lp.Lp(o, toneHz);
        fb = _hp.Hp(fb, 180);
        _buf[_idx] = x + fb * feedback;
        if (++_idx == _buf.Length) _idx = 0;
        return o;
    }
}
