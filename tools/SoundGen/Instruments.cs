namespace SoundGen;

/// <summary>Settings of a plucked string voice.</summary>
/// <param name="T60">decay to -60 dB at 220 Hz, in seconds</param>
/// <param name="Damp">one-pole coefficient inside the string loop: higher is duller</param>
/// <param name="PluckPos">plucking point as a fraction of the string</param>
/// <param name="ExciteHz">low-pass on the excitation noise at full velocity</param>
/// <param name="Buzz">0..1 amount of the buzzing bridge (sawari)</param>
/// <param name="Thump">level of the plectrum hitting the skin</param>
internal sealed record StringVoice(double T60, double Damp, double PluckPos, double ExciteHz, double Buzz, double Thump)
{
    /// <summary>Thirteen-string zither: long, clear and bright.</summary>
    public static readonly StringVoice Koto = new(T60: 2.6, Damp: 0.22, PluckPos: 0.17, ExciteHz: 7000, Buzz: 0.0, Thump: 0.0);

    /// <summary>Three-string lute with a skin body: short, twangy, buzzing, with the slap of the plectrum.</summary>
    public static readonly StringVoice Shamisen = new(T60: 0.9, Damp: 0.12, PluckPos: 0.09, ExciteHz: 9000, Buzz: 0.35, Thump: 0.35);
}

/// <summary>Instrument voices. Every function returns a fresh mono buffer that starts at the onset.</summary>
internal static class Inst
{
    /// <summary>
    /// Karplus-Strong string: a noise burst circulating in a tuned delay loop with a low-pass.
    /// <paramref name="pitch"/> optionally gives a pitch ratio over time (for slides and bends).
    /// </summary>
    public static double[] Pluck(StringVoice v, double freq, double seconds, double vel, Rng rng, Func<double, double>? pitch = null, double releaseAt = double.MaxValue)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        double period = Dsp.Fs / freq;

        double w0 = Dsp.TwoPi * freq / Dsp.Fs;
        double a = v.Damp;
        double mag = (1 - a) / Math.Sqrt(1 - 2 * a * Math.Cos(w0) + a * a);
        double filterDelay = Math.Atan2(a * Math.Sin(w0), 1 - a * Math.Cos(w0)) / w0;
        // Higher strings die sooner, as on a real instrument.
        double t60 = v.T60 * Math.Pow(220.0 / freq, 0.35);
        double loopGain = Math.Min(0.99995, Math.Pow(0.001, 1.0 / (t60 * freq)) / mag);
        // Damping for a note that is stopped by the hand.
        double releaseGain = Math.Pow(0.001, 1.0 / (0.08 * freq)) / mag;

        // Excitation: one period of noise, softened for quiet notes, comb-filtered at the plucking point.
        int exLen = Math.Max(4, (int)Math.Round(period));
        var ex = new double[exLen];
        var exLp = new OnePole();
        var exLp2 = new OnePole();
        double cut = 600 + v.ExciteHz * (0.25 + 0.75 * vel);
        for (int i = 0; i < exLen; i++) ex[i] = exLp2.Lp(exLp.Lp(rng.Bipolar(), cut), cut);
        double mean = ex.Average();
        for (int i = 0; i < exLen; i++) ex[i] -= mean;
        int pp = Math.Max(1, (int)Math.Round(v.PluckPos * exLen));
        var shaped = new double[exLen];
        for (int i = 0; i < exLen; i++) shaped[i] = ex[i] - (i >= pp ? ex[i - pp] : 0);
        double exPeak = Math.Max(1e-9, Dsp.Peak(shaped));
        for (int i = 0; i < exLen; i++) shaped[i] *= vel / exPeak;

        double buzzThreshold = 0.25 * vel;
        double f1 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double ratio = pitch?.Invoke(t) ?? 1.0;
            double d = period / ratio - filterDelay;
            double pos = i - d;
            double fed = 0;
            if (pos >= 1)
            {
                int k = (int)Math.Floor(pos);
                double fr = pos - k;
                double xm1 = y[k - 1];
                double x0 = y[k];
                double x1 = k + 1 < i ? y[k + 1] : 0;
                double x2 = k + 2 < i ? y[k + 2] : 0;
                fed = Hermite(xm1, x0, x1, x2, fr);
            }
            f1 = (1 - a) * fed + a * f1;
            double s = f1 * (t < releaseAt ? loopGain : releaseGain);
            if (v.Buzz > 0 && s > buzzThreshold)
            {
                // the string grazing the bridge: flattened crests make the bright sawari buzz
                s = buzzThreshold + (s - buzzThreshold) * (1 - v.Buzz);
            }
            y[i] = (i < exLen ? shaped[i] : 0) + s;
        }

        var dc = new DcBlocker();
        for (int i = 0; i < n; i++) y[i] = dc.Process(y[i]);

        if (v.Thump > 0)
        {
            // plectrum slap on the skin: a short, mid-low knock
            var bp = new Svf();
            var hp = new Svf();
            for (int i = 0; i < Math.Min(n, Dsp.Samples(0.06)); i++)
            {
                double t = i / Dsp.Fs;
                double nz = rng.Bipolar();
                y[i] += v.Thump * vel * (bp.Bp(nz, 420, 1.6) * Math.Exp(-t / 0.012) * 1.6 + hp.Hp(nz, 3500) * Math.Exp(-t / 0.003) * 0.5);
            }
        }
        Dsp.Fade(y, 0, Math.Min(0.03, seconds * 0.2));
        return y;
    }

    private static double Hermite(double xm1, double x0, double x1, double x2, double t)
    {
        double c1 = 0.5 * (x1 - xm1);
        double c2 = xm1 - 2.5 * x0 + 2 * x1 - 0.5 * x2;
        double c3 = 0.5 * (x2 - xm1) + 1.5 * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>
    /// Bamboo flute: a few sine harmonics with breath noise, a scoop into the note, delayed vibrato and
    /// a breathy onset. <paramref name="bend"/> adds semitones over time.
    /// </summary>
    public static double[] Flute(double freq, double seconds, double vel, Rng rng, double breath = 0.3, double vibrato = 0.18,
        double scoop = -0.7, Func<double, double>? bend = null, double attack = 0.08, double release = 0.22)
    {
        int n = Dsp.Samples(seconds + release);
        var y = new double[n];
        var bpNoise = new Svf();
        var hiss = new Svf();
        var tone = new OnePole();
        var drift = new OnePole();
        double phase = 0;
        double vibRate = 4.8 + rng.Range(-0.3, 0.3);
        double bright = 0.12 + 0.2 * vel;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double vibDepth = vibrato * Math.Clamp((t - 0.25) / 0.5, 0, 1);
            double semis = scoop * Math.Exp(-t / 0.06) + vibDepth * Math.Sin(Dsp.TwoPi * vibRate * t);
            if (bend != null) semis += bend(t);
            double f = freq * Math.Pow(2, semis / 12.0);
            phase += Dsp.TwoPi * f / Dsp.Fs;
            if (phase > Dsp.TwoPi) phase -= Dsp.TwoPi;

            double env;
            if (t < attack) env = Math.Sin(0.5 * Math.PI * t / attack);
            else if (t < seconds) env = 1.0 - 0.15 * Math.Clamp((t - attack) / Math.Max(0.01, seconds - attack), 0, 1);
            else env = 0.85 * Math.Cos(0.5 * Math.PI * Math.Min(1, (t - seconds) / release));
            env *= 1 + 0.08 * drift.Lp(rng.Bipolar(), 3) * 12;

            double harm = Math.Sin(phase) + bright * Math.Sin(2 * phase) + 0.5 * bright * Math.Sin(3 * phase + 0.4) + 0.15 * bright * Math.Sin(4 * phase);
            double nz = rng.Bipolar();
            double chiff = Math.Exp(-t / 0.05);
            double air = bpNoise.Bp(nz, f, 5) * (0.6 + 2.0 * chiff) + hiss.Bp(nz, 3200, 0.8) * (0.12 + 0.6 * chiff);
            double s = harm * env + breath * air * (env + 0.3 * chiff * vel);
            y[i] = tone.Lp(s, 7000) * vel;
        }
        Dsp.Fade(y, 0, 0.01);
        return y;
    }

    /// <summary>Barrel drum: a falling-pitch membrane with inharmonic modes and a soft stick knock.</summary>
    public static double[] Taiko(double baseHz, double vel, Rng rng, double t60 = 0.9, double seconds = 1.4)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        double[] ratios = [1.0, 1.52, 1.99, 2.44, 2.9, 3.6];
        double[] amps = [1.0, 0.5, 0.32, 0.2, 0.12, 0.07];
        double[] decays = [1.0, 0.5, 0.33, 0.24, 0.17, 0.12];
        var phases = new double[ratios.Length];
        var lowNoise = new Svf();
        var slap = new Svf();
        var knock = new Svf();
        double bendDepth = 0.25 + 0.35 * vel;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double bend = 1 + bendDepth * Math.Exp(-t / 0.035);
            double s = 0;
            for (int m = 0; m < ratios.Length; m++)
            {
                phases[m] += Dsp.TwoPi * baseHz * ratios[m] * bend / Dsp.Fs;
                s += amps[m] * Math.Sin(phases[m]) * Dsp.Decay(t, t60 * decays[m]);
            }
            double att = Math.Min(1, t / 0.0015);
            double nz = rng.Bipolar();
            // the stick on the skin: a low puff, a mid slap that gives the drum its "don", and a short knock
            double hit = lowNoise.Lp(nz, 260, 0.9) * Math.Exp(-t / 0.05) * 1.2
                + slap.Bp(nz, baseHz * 3.6, 1.3) * Math.Exp(-t / 0.025) * 0.9
                + knock.Bp(nz, 1100, 1.0) * Math.Exp(-t / 0.007) * (0.3 + 0.4 * vel);
            y[i] = att * (s * 0.9 + hit);
        }
        double drive = 1.2 + vel;
        double norm = Math.Tanh(drive);
        for (int i = 0; i < n; i++) y[i] = Math.Tanh(y[i] * drive) / norm * vel;
        Dsp.Fade(y, 0, 0.05);
        return y;
    }

    /// <summary>One struck body given as modes (frequency, level, T60), with a noise click at the contact.</summary>
    public static double[] Modal(double seconds, (double Hz, double Amp, double T60)[] modes, double vel, Rng rng, double click = 0.3, double clickHz = 4000, double clickQ = 1.0)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        foreach (var (hz, amp, t60) in modes)
        {
            double ph = rng.Range(0, 0.3);
            double w = Dsp.TwoPi * hz / Dsp.Fs;
            double k = Math.Exp(-Dsp.Ln1000 / (t60 * Dsp.Fs));
            double g = amp;
            for (int i = 0; i < n; i++)
            {
                y[i] += g * Math.Sin(ph + w * i);
                g *= k;
                if (g < 1e-6) break;
            }
        }
        var bp = new Svf();
        for (int i = 0; i < Math.Min(n, Dsp.Samples(0.03)); i++)
        {
            double t = i / Dsp.Fs;
            y[i] += click * bp.Bp(rng.Bipolar(), clickHz, clickQ) * Math.Exp(-t / 0.0025);
        }
        for (int i = 0; i < Math.Min(n, 20); i++) y[i] *= i / 20.0;
        Dsp.Scale(y, vel);
        Dsp.Fade(y, 0, Math.Min(0.02, seconds * 0.2));
        return y;
    }

    /// <summary>Rim shot on the drum's wooden edge ("ka").</summary>
    public static double[] Ka(double vel, Rng rng) =>
        Modal(0.18, [(1480, 1.0, 0.06), (2390, 0.6, 0.045), (3710, 0.35, 0.03), (5200, 0.18, 0.018)], vel, rng, click: 0.8, clickHz: 3000);

    /// <summary>Pair of wooden clappers struck together: bright, dry and loud.</summary>
    public static double[] Clappers(double vel, Rng rng) =>
        Modal(0.4, [(1190, 1.0, 0.14), (2770, 0.55, 0.08), (4130, 0.35, 0.05), (6240, 0.18, 0.025), (880, 0.25, 0.06)], vel, rng, click: 1.2, clickHz: 3500, clickQ: 0.8);

    /// <summary>Bowl bell: inharmonic partials, each doubled with a slight detune so it shimmers as it rings.</summary>
    public static double[] Bell(double freq, double seconds, double vel, Rng rng, double t60 = 3.0, double[]? ratios = null)
    {
        ratios ??= [1.0, 2.76, 5.40, 8.93, 13.3];
        double[] amps = [1.0, 0.55, 0.32, 0.18, 0.09];
        double[] decays = [1.0, 0.55, 0.32, 0.18, 0.1];
        var modes = new List<(double, double, double)>();
        for (int m = 0; m < ratios.Length; m++)
        {
            double f = freq * ratios[m];
            if (f > 18000) continue;
            double amp = amps[Math.Min(m, amps.Length - 1)];
            double dec = t60 * decays[Math.Min(m, decays.Length - 1)];
            modes.Add((f, amp * 0.6, dec));
            modes.Add((f * (1 + 0.0014 * (m + 1)), amp * 0.4, dec * 0.9));
        }
        return Modal(seconds, [.. modes], vel, rng, click: 0.25, clickHz: freq * 4, clickQ: 1.5);
    }

    /// <summary>Small hand gong of festival music ("chan" when let ring, "chiki" when damped).</summary>
    public static double[] HandGong(double vel, bool damped, Rng rng)
    {
        double t = damped ? 0.09 : 0.3;
        return Modal(damped ? 0.12 : 0.35, [(2310, 0.8, t), (3480, 1.0, t * 0.9), (5170, 0.7, t * 0.7), (7020, 0.4, t * 0.5), (9150, 0.25, t * 0.4)],
            vel, rng, click: 0.5, clickHz: 6000);
    }

    /// <summary>Mouth-organ style chord: reedy harmonics, slow swell and fade, gentle beating.</summary>
    public static double[] Reed(double[] freqs, double seconds, double vel, Rng rng, double attack = 0.9, double release = 1.2, double brightness = 1.2)
    {
        int n = Dsp.Samples(seconds + release);
        var y = new double[n];
        foreach (double f0 in freqs)
        {
            double detune = 1 + rng.Range(-0.0012, 0.0012);
            double ph0 = rng.Range(0, Dsp.TwoPi);
            for (int h = 1; h <= 10; h++)
            {
                double f = f0 * h * detune;
                if (f > 12000) break;
                double amp = Math.Pow(h, -brightness) * (h % 2 == 0 ? 0.6 : 1.0);
                double w = Dsp.TwoPi * f / Dsp.Fs;
                double ph = ph0 * h;
                for (int i = 0; i < n; i++) y[i] += amp * Math.Sin(ph + w * i);
            }
        }
        var lp = new OnePole();
        double norm = 1.0 / Math.Max(1, freqs.Length);
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double env;
            if (t < attack) env = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
            else if (t < seconds) env = 1;
            else env = 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (t - seconds) / release));
            double trem = 1 + 0.06 * Math.Sin(Dsp.TwoPi * 0.7 * t);
            y[i] = lp.Lp(y[i], 3500) * env * trem * norm * vel;
        }
        return y;
    }

    /// <summary>Band-limited sawtooth step correction (polyBLEP).</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Retro game pulse wave (band-limited) with a given duty cycle.</summary>
    public static double[] Pulse(double freq, double seconds, double duty, double vel, double t60)
    {
        int n = Dsp.Samples(seconds);
        var y = new double[n];
        double ph = 0;
        double dt = freq / Dsp.Fs;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double sq = ph < duty ? 1.0 : -1.0;
            sq += PolyBlep(ph, dt);
            double ph2 = ph - duty;
            if (ph2 < 0) ph2 += 1;
            sq -= PolyBlep(ph2, dt);
            y[i] = (sq - (2 * duty - 1)) * vel * Dsp.Decay(t, t60);
            ph += dt;
            if (ph >= 1) ph -= 1;
        }
        Dsp.Fade(y, 0.0005, 0.004);
        return y;
    }
}
