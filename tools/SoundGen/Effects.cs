/*
 * Renders the game's one-shot sounds as mono sample buffers at Dsp.SampleRate; Catalog holds these
 * methods as Render delegates. A typical render allocates a buffer that fixes the clip's length,
 * mixes its layers in with Dsp.Add or by direct synthesis, passes the sum through Reverb.Apply and
 * fades the end. Nothing is shared between calls: filters, phases and generators are local, and
 * random numbers come from an Rng with a fixed seed per sound, so a render repeats exactly. Levels
 * inside a method matter only relative to each other, because Mastering.Finish sets the final
 * loudness.
 */
namespace SoundGen;

/// <summary>The short one-shot effects.</summary>
internal static class Effects
{
    /// <summary>
    /// Lets the notes below be written as MIDI numbers: 69 gives 440 Hz and every 12 steps double
    /// it, so 81 gives 880 Hz.
    /// </summary>
    private static double Hz(double midi) => Dsp.MidiToHz(midi);

    /// <summary>Menu button: a short, dry wooden tock.</summary>
    public static double[] Click()
    {
        // Each sound has its own seed, so changing the draws in one leaves the noise of the others
        // as it was.
        var rng = new Rng(101);
        var y = Inst.Modal(0.14, [(760, 1.0, 0.05), (1730, 0.45, 0.032), (2950, 0.25, 0.02), (4420, 0.12, 0.012)], 1.0, rng, click: 0.9, clickHz: 3200);
        // Apply returns a buffer as long as its input, so the tail stops at 0.14 s. With these
        // settings the first reflection comes after a 132-sample pre-delay and a 390-sample comb,
        // about 12 ms. The end is not faded here; Mastering.Finish fades the last 10 ms of an
        // Effect clip.
        return Reverb.Apply(y, 0.25, size: 0.35, feedback: 0.6, damp: 0.4, preDelayMs: 3);
    }

    /// <summary>Continue countdown: clappers in a small room.</summary>
    public static double[] Countdown()
    {
        var rng = new Rng(102);
        // The buffer length leaves room for the reverb tail; Dsp.Add drops whatever a layer has
        // beyond it.
        var y = new double[Dsp.Samples(0.55)];
        Dsp.Add(y, Inst.Clappers(1.0, rng), 0);
        return Reverb.Apply(y, 0.45, size: 0.6, feedback: 0.72, damp: 0.35, preDelayMs: 6);
    }

    /// <summary>Attack signal: a blade leaves its sheath over a big drum hit, then rings.</summary>
    public static double[] ShowGo()
    {
        var rng = new Rng(103);
        var y = new double[Dsp.Samples(1.45)];
        // A forked generator lets a layer draw as many numbers as it likes without disturbing the
        // rest. The fork itself takes one number from rng, so adding, removing or reordering forks
        // changes all the noise drawn after them.
        Dsp.Add(y, Inst.Taiko(86, 1.0, rng.Fork(), t60: 0.9, seconds: 1.4), 0, 0.9);
        Dsp.Add(y, Inst.Ka(0.5, rng.Fork()), 0, 0.5);

        // the scrape of steel along the scabbard mouth
        double scrapeLen = 0.34;
        // The extra 50 ms holds the release after the scrape: with a 12 ms time constant it has
        // dropped to about 1.5% when the buffer ends.
        var scrape = new double[Dsp.Samples(scrapeLen + 0.05)];
        var sweep = new Svf();
        var grainLp = new OnePole();
        var res = new[] { new Svf(), new Svf(), new Svf(), new Svf() };
        double[] resHz = [3150, 4720, 6380, 8900];
        for (int i = 0; i < scrape.Length; i++)
        {
            double t = i / Dsp.Fs;
            double u = Math.Min(1, t / scrapeLen);
            // Interpolates by ratio, so the pitch seems to climb evenly: 1800 Hz at the start,
            // about 3690 Hz halfway, 7560 Hz at the end.
            double fc = 1800 * Math.Pow(4.2, u);
            // The 260 Hz low-pass shrinks the noise to roughly 0.08 RMS, and the factor 18 brings
            // it back to about 1.4. The absolute value turns it into a rough, slowly moving level
            // that cannot go under 0.55.
            double grain = 0.55 + 0.45 * Math.Abs(grainLp.Lp(rng.Bipolar(), 260) * 18);
            double nz = rng.Bipolar() * grain;
            double s = sweep.Bp(nz, fc, 2.2);
            // The narrow bands hear the same noise as the sweep, so they sound like resonances of
            // one blade. Their centres drift up by 4%, the lowest from 3150 to 3276 Hz. Each needs
            // its own Svf because the filter keeps state between samples.
            for (int r = 0; r < res.Length; r++) s += 0.35 * res[r].Bp(nz, resHz[r] * (1 + 0.04 * u), 40);
            // Attack over 8 ms, then a swell from 0.45 to 1 as the blade moves. Both sides of the
            // last factor equal 1 at scrapeLen, so the release starts without a step.
            double env = Math.Min(1, t / 0.008) * (0.45 + 0.55 * u) * (t < scrapeLen ? 1 : Math.Exp(-(t - scrapeLen) / 0.012));
            scrape[i] = s * env;
        }
        Dsp.Add(y, scrape, 0, 0.9);

        // the free blade rings out as it clears the sheath
        int ringAt = Dsp.Samples(scrapeLen - 0.02);
        var ring = Inst.Modal(1.1, [(2960, 0.9, 1.0), (2966, 0.5, 0.9), (4470, 0.7, 0.8), (6120, 0.5, 0.6), (8350, 0.3, 0.45), (10800, 0.18, 0.3)],
            1.0, rng.Fork(), click: 0.4, clickHz: 7000);
        Dsp.Add(y, ring, ringAt, 0.32);
        var wet = Reverb.Apply(y, 0.5, size: 1.1, feedback: 0.8, damp: 0.3, preDelayMs: 12);
        // Reverb.Apply cuts the tail at the buffer end, and this fade brings the last sample to
        // zero so the cut makes no click. A fade-in of 0 touches no samples and keeps the attack
        // sharp.
        Dsp.Fade(wet, 0, 0.25);
        return wet;
    }

    /// <summary>Winning strike: sharp slash, heavy body blow and a metallic ring.</summary>
    public static double[] Hit()
    {
        var rng = new Rng(104);
        int n = Dsp.Samples(1.2);
        var y = new double[n];
        var hp = new Svf();
        var mid = new Svf();
        double thudPh = 0;
        double carPh = 0;
        double modPh = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double nz = rng.Bipolar();
            // Two bands of the same noise: the bright part above 1800 Hz dies with a 22 ms time
            // constant, while the part around 900 Hz lasts longer at 60 ms and gives the blow its
            // body.
            double burst = hp.Hp(nz, 1800) * Math.Exp(-t / 0.022) * 1.2 + mid.Bp(nz, 900, 0.9) * Math.Exp(-t / 0.06) * 0.8;
            // The pitch drops from 192 Hz towards 62 Hz and is near 110 Hz after 30 ms.
            double fThud = 62 + 130 * Math.Exp(-t / 0.03);
            // Phase is summed sample by sample because the frequency changes; computing it as
            // frequency times t would bend the pitch wrongly.
            thudPh += Dsp.TwoPi * fThud / Dsp.Fs;
            // The tanh flattens the sine's peaks (2.2 becomes about 0.98), which adds harmonics so
            // the low thud carries better.
            double thud = Math.Tanh(2.2 * Math.Sin(thudPh)) * Math.Exp(-t / 0.13) * 0.75;
            // FM clang: inharmonic modulator ratio gives the struck-steel colour
            double fc = 1320;
            modPh += Dsp.TwoPi * fc * 1.414 / Dsp.Fs;
            carPh += Dsp.TwoPi * fc / Dsp.Fs;
            // The modulation depth falls from 4.1 to 0.6, so the clang starts bright and settles
            // into a purer tone.
            double index = 3.5 * Math.Exp(-t / 0.07) + 0.6;
            double clang = Math.Sin(carPh + index * Math.Sin(modPh)) * Dsp.Decay(t, 0.9) * 0.35;
            // Ramps up over about 26 samples, so the layers start from zero rather than with a
            // step.
            double att = Math.Min(1, t / 0.0006);
            y[i] = att * (burst + thud + clang);
        }
        Dsp.Add(y, Inst.Modal(1.0, [(2240, 0.5, 0.7), (3570, 0.4, 0.5), (5110, 0.3, 0.35), (6980, 0.2, 0.25)], 1.0, rng.Fork(), click: 0), 0, 0.35);
        var wet = Reverb.Apply(y, 0.55, size: 1.0, feedback: 0.8, damp: 0.35, preDelayMs: 10);
        Dsp.Fade(wet, 0, 0.2);
        return wet;
    }

    /// <summary>Draw or early tap: a quick pluck and a drooping, wobbling spring.</summary>
    public static double[] TryAgain()
    {
        var rng = new Rng(105);
        var y = new double[Dsp.Samples(1.05)];
        Dsp.Add(y, Inst.Pluck(StringVoice.Shamisen, Hz(71), 0.3, 0.9, rng.Fork()), 0, 0.8);
        // The function returns a ratio: 1 at the start, sliding evenly in pitch to 2^(-7/12),
        // about 0.667 or seven semitones down, at 0.55 s. Math.Min holds it there afterwards.
        var slide = Inst.Pluck(StringVoice.Shamisen, Hz(66), 0.9, 1.0, rng.Fork(), t => Math.Pow(2, -Math.Min(t, 0.55) / 0.55 * 7 / 12.0));
        Dsp.Add(y, slide, Dsp.Samples(0.11), 0.85);

        // The spring starts together with the sliding pluck above; the two 0.11 offsets must
        // change together.
        int start = Dsp.Samples(0.11);
        double ph = 0;
        double modPh = 0;
        for (int i = start; i < y.Length; i++)
        {
            double t = (i - start) / Dsp.Fs;
            double wobble = 1 + 0.07 * Math.Sin(Dsp.TwoPi * 11 * t) * Math.Exp(-t / 0.5);
            // Falls 1.4 octaves per second, from 300 Hz to about 120 Hz at the end of the buffer,
            // with an 11 Hz wobble of up to 7% that dies away.
            double f = 300 * Math.Pow(2, -1.4 * t) * wobble;
            ph += Dsp.TwoPi * f / Dsp.Fs;
            modPh += Dsp.TwoPi * f / Dsp.Fs;
            // Carrier and modulator advance at the same frequency, so the overtones stay harmonic
            // and read as a twang, not a clang. The depth falls from 1.3 and the tone softens.
            double boing = Math.Sin(ph + 1.3 * Math.Exp(-t / 0.3) * Math.Sin(modPh));
            y[i] += 0.45 * boing * Math.Min(1, t / 0.004) * Math.Exp(-t / 0.32);
        }
        var wet = Reverb.Apply(y, 0.25, size: 0.7, feedback: 0.7, damp: 0.35);
        Dsp.Fade(wet, 0, 0.15);
        return wet;
    }

    /// <summary>Exchange won: a fast rising koto run in the bright scale, ending on a ringing octave.</summary>
    public static double[] BattleWin()
    {
        var rng = new Rng(106);
        var y = new double[Dsp.Samples(1.5)];
        int[] run = [62, 64, 67, 69, 71, 74, 76];
        for (int k = 0; k < run.Length; k++)
        {
            // Notes are 50 ms apart and ring over each other, while the fourth argument climbs
            // from 0.6 to 0.9. The latest ones outlast the buffer and lose their ends in Dsp.Add.
            Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(run[k]), 1.4, 0.6 + 0.05 * k, rng.Fork()), Dsp.Samples(0.05 * k), 0.7);
        }
        // One more step of the same 50 ms spacing, 0.35 s for seven notes, so the finish moves
        // along if the run gets longer.
        int last = Dsp.Samples(0.05 * run.Length);
        Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(79), 1.2, 1.0, rng.Fork()), last, 0.8);
        // The lower notes enter 12 and 24 ms late, so the chord sounds strummed.
        Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(67), 1.2, 0.8, rng.Fork()), last + Dsp.Samples(0.012), 0.6);
        Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(74), 1.2, 0.8, rng.Fork()), last + Dsp.Samples(0.024), 0.6);
        Dsp.Add(y, Inst.Bell(Hz(91), 1.1, 0.5, rng.Fork(), t60: 1.2), last, 0.35);
        var wet = Reverb.Apply(y, 0.45, size: 1.0, feedback: 0.82, damp: 0.3);
        Dsp.Fade(wet, 0, 0.35);
        return wet;
    }

    /// <summary>Exchange lost: a slow falling phrase in the dark scale, the last note sagging.</summary>
    public static double[] BattleLose()
    {
        var rng = new Rng(107);
        var y = new double[Dsp.Samples(1.5)];
        // E dark scale: E F A B C
        (int Note, double At, double Vel)[] phrase = [(71, 0.0, 0.9), (69, 0.17, 0.8), (65, 0.34, 0.8), (64, 0.55, 0.95)];
        foreach (var (note, at, vel) in phrase)
        {
            // The closing note is recognised by its number, so another 64 in the phrase would also
            // sag and ring long.
            bool last = note == 64;
            // The ratio stays at 1 for 0.25 s, then glides over 0.5 s to 2^(-0.05), about 0.966,
            // which is 0.6 of a semitone down.
            Func<double, double>? sag = last ? t => Math.Pow(2, -0.6 * Math.Clamp((t - 0.25) / 0.5, 0, 1) / 12.0) : null;
            Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(note), last ? 0.95 : 0.6, vel, rng.Fork(), sag), Dsp.Samples(at), 0.8);
        }
        // This bass note and the drum below share the last note's start, 0.55 s; change it in all
        // three places. Its 0.95 s length then ends exactly with the buffer.
        Dsp.Add(y, Inst.Pluck(StringVoice.Koto, Hz(52), 0.95, 0.9, rng.Fork()), Dsp.Samples(0.55), 0.6);
        Dsp.Add(y, Inst.Taiko(70, 0.5, rng.Fork(), t60: 0.8), Dsp.Samples(0.55), 0.35);
        var wet = Reverb.Apply(y, 0.45, size: 1.0, feedback: 0.82, damp: 0.35);
        Dsp.Fade(wet, 0, 0.3);
        return wet;
    }

    /// <summary>Rat falls: two high squeaks, "chu" and a longer sinking "chuu".</summary>
    public static double[] RatLose()
    {
        var rng = new Rng(108);
        var y = new double[Dsp.Samples(0.68)];
        // Both cries share these two arrays. They have four entries each, matching the four
        // frequencies that follow the time in every vowel key.
        double[] bw = [220, 300, 450, 600];
        double[] gains = [1.0, 0.8, 0.45, 0.25];
        Dsp.Add(y, Voice.Fricative(0.05, 5200, 1.6, 0.018, rng.Fork()), 0, 0.35);
        var first = Voice.Cry(0.16, new CrySettings
        {
            Pitch = Voice.Curve((0, 1250), (0.05, 1750), (0.16, 1200)),
            Loudness = t => Math.Min(1, t / 0.012) * Math.Exp(-t / 0.09),
            Vowels = [new(0, 1500, 3000, 4600, 6000), new(0.04, 1100, 2200, 4200, 5600), new(0.16, 1000, 2000, 4000, 5500)],
            Bandwidths = bw,
            FormantGains = gains,
            Breath = 0.2,
            SourceTilt = 3,
        }, rng.Fork());
        // The cry enters 25 ms after the hiss, so the ear hears a consonant and then a vowel.
        Dsp.Add(y, first, Dsp.Samples(0.025), 0.9);

        int second = Dsp.Samples(0.22);
        Dsp.Add(y, Voice.Fricative(0.05, 5200, 1.6, 0.02, rng.Fork()), second, 0.35);
        // The two pitch pieces must meet at 0.06 s: 1300 + 8000 * 0.06 = 1780, where the fall
        // begins. It ends near 800 Hz at 0.43 s, the length of the cry, so change these numbers
        // together.
        var sad = Voice.Cry(0.43, new CrySettings
        {
            Pitch = t => (t < 0.06 ? 1300 + 8000 * t : 1780 * Math.Pow(0.45, (t - 0.06) / 0.37)) * (1 + 0.025 * Math.Sin(Dsp.TwoPi * 14 * t)),
            Loudness = t => Math.Min(1, t / 0.015) * (t < 0.2 ? 1 : Math.Exp(-(t - 0.2) / 0.09)),
            Vowels = [new(0, 1500, 3000, 4600, 6000), new(0.05, 1050, 2100, 4100, 5500), new(0.43, 900, 1800, 3800, 5200)],
            Bandwidths = bw,
            FormantGains = gains,
            Breath = 0.22,
            SourceTilt = 3,
        }, rng.Fork());
        Dsp.Add(y, sad, second + Dsp.Samples(0.025), 1.0);
        var wet = Reverb.Apply(y, 0.22, size: 0.6, feedback: 0.7, damp: 0.3);
        Dsp.Fade(wet, 0, 0.05);
        return wet;
    }

    /// <summary>Bear falls: a deep, rough groan that sinks and runs out of breath.</summary>
    public static double[] BearLose()
    {
        var rng = new Rng(109);
        var y = new double[Dsp.Samples(1.45)];
        Dsp.Add(y, Voice.Fricative(0.06, 500, 1.2, 0.02, rng.Fork()), 0, 0.5);
        // The last keys of the pitch and vowel lists sit at 1.4 s, the length of the cry. Loudness
        // holds until 0.5 s and then decays.
        var groan = Voice.Cry(1.4, new CrySettings
        {
            Pitch = Voice.Curve((0, 92), (0.15, 112), (0.5, 96), (1.0, 74), (1.4, 58)),
            Loudness = t => Math.Min(1, t / 0.06) * (t < 0.5 ? 1 : Math.Exp(-(t - 0.5) / 0.38)),
            Vowels = [new(0, 270, 620, 1900, 2600), new(0.2, 330, 680, 1950, 2650), new(0.6, 430, 760, 2050, 2700), new(1.4, 380, 700, 2000, 2650)],
            Bandwidths = [70, 90, 150, 220],
            FormantGains = [1.0, 0.8, 0.3, 0.18],
            Breath = 0.35,
            Jitter = 0.03,
            Roughness = 0.55,
            RoughRate = 27,
            SourceTilt = 14,
        }, rng.Fork());
        Dsp.Add(y, groan, Dsp.Samples(0.015), 1.0);
        // a final huff of breath
        Dsp.Add(y, Voice.Fricative(0.35, 900, 0.7, 0.12, rng.Fork(), attack: 0.05), Dsp.Samples(1.0), 0.15);
        var wet = Reverb.Apply(y, 0.25, size: 0.8, feedback: 0.72, damp: 0.4);
        // The groan still has about 9% of its loudness when it stops at 1.415 s; the fade begins
        // earlier, at 1.33 s, and covers that stop.
        Dsp.Fade(wet, 0, 0.12);
        return wet;
    }

    /// <summary>Monkey falls: "kya, kya, kyaaa!", harsh and shrill, the last one cracking downwards.</summary>
    public static double[] MonkeyLose()
    {
        var rng = new Rng(110);
        var y = new double[Dsp.Samples(1.15)];
        double[] bw = [160, 220, 320, 450];
        double[] gains = [1.0, 0.85, 0.5, 0.3];
        (double At, double Len, double Peak)[] calls = [(0.0, 0.13, 1150), (0.17, 0.13, 1250), (0.36, 0.62, 1400)];
        for (int c = 0; c < calls.Length; c++)
        {
            var (at, len, peak) = calls[c];
            // Only the final call takes the long, wavering curves. Their keys are written for its
            // length of 0.62 s, whereas the short calls take their end time from len.
            bool last = c == calls.Length - 1;
            int off = Dsp.Samples(at);
            // The calls are spaced so that one cry ends before the next burst: the first ends at
            // 0.142 s and the second starts at 0.17 s.
            Dsp.Add(y, Voice.Fricative(0.03, 3000, 1.2, 0.008, rng.Fork(), attack: 0.0008), off, 0.6);
            var cry = Voice.Cry(len, new CrySettings
            {
                Pitch = last
                    ? t => Voice.Curve((0, 850), (0.08, peak), (0.3, peak * 0.95), (0.62, 620))(t) * (1 + 0.035 * Math.Sin(Dsp.TwoPi * 13 * t))
                    : Voice.Curve((0, 850), (0.05, peak), (len, peak * 0.8)),
                Loudness = last
                    ? t => Math.Min(1, t / 0.015) * (t < 0.3 ? 1 : Math.Exp(-(t - 0.3) / 0.12))
                    : t => Math.Min(1, t / 0.01) * Math.Exp(-t / 0.07),
                Vowels = [new(0, 420, 2900, 3800, 4800), new(0.035, 1150, 2000, 3500, 4600), new(len, 1050, 1850, 3400, 4500)],
                Bandwidths = bw,
                FormantGains = gains,
                Breath = 0.3,
                Jitter = 0.02,
                Roughness = 0.3,
                RoughRate = 55,
                SourceTilt = 5,
            }, rng.Fork());
            Dsp.Add(y, cry, off + Dsp.Samples(0.012), 1.0);
        }
        var wet = Reverb.Apply(y, 0.22, size: 0.7, feedback: 0.72, damp: 0.3);
        Dsp.Fade(wet, 0, 0.08);
        return wet;
    }

    /// <summary>Fighters face each other: a drum pair under a rushing whoosh.</summary>
    public static double[] Engage()
    {
        var rng = new Rng(111);
        var y = new double[Dsp.Samples(1.45)];
        Dsp.Add(y, Inst.Taiko(108, 0.6, rng.Fork(), t60: 0.6), 0, 0.6);
        // The main hit lands at 0.3 s, just after the whoosh below reaches its height at about
        // 0.26 s, so the rush leads into it.
        Dsp.Add(y, Inst.Taiko(82, 1.0, rng.Fork(), t60: 1.0), Dsp.Samples(0.3), 1.0);
        Dsp.Add(y, Inst.Ka(0.6, rng.Fork()), Dsp.Samples(0.3), 0.35);

        var bp = new Svf();
        var bp2 = new Svf();
        int wn = Dsp.Samples(0.6);
        for (int i = 0; i < wn; i++)
        {
            double t = i / Dsp.Fs;
            double u = t / 0.6;
            // Rises from 350 to 2500 Hz and returns by u = 0.87; Math.Min then holds it at 350 Hz
            // instead of letting the sine turn negative.
            double fc = 350 * Math.Pow(2500 / 350.0, Math.Sin(Math.PI * Math.Min(1, u * 1.15)));
            // Starts at about 0.22, not silence, and closes near zero. The argument must not pass
            // 1: a negative sine raised to 1.5 would give NaN.
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, 0.12 + u * 0.88)), 1.5);
            double nz = rng.Bipolar();
            y[i] += 0.55 * env * (bp.Bp(nz, fc, 1.3) + 0.4 * bp2.Bp(nz, fc * 2.1, 2.0));
        }
        var wet = Reverb.Apply(y, 0.45, size: 1.1, feedback: 0.8, damp: 0.35);
        Dsp.Fade(wet, 0, 0.3);
        return wet;
    }

    /// <summary>Ready: a small temple bowl bell.</summary>
    public static double[] Ready()
    {
        var rng = new Rng(112);
        var y = new double[Dsp.Samples(1.3)];
        Dsp.Add(y, Inst.Bell(Hz(81), 1.3, 1.0, rng.Fork(), t60: 2.6), 0);
        Dsp.Add(y, Inst.Bell(Hz(69), 1.3, 0.6, rng.Fork(), t60: 2.0, ratios: [1.0, 2.0, 3.01, 4.2]), 0, 0.3);
        var wet = Reverb.Apply(y, 0.35, size: 1.0, feedback: 0.8, damp: 0.3);
        // The bells are given decay times of 2.6 and 2.0 s, longer than the 1.3 s buffer, so a
        // long fade is needed to end them gently.
        Dsp.Fade(wet, 0, 0.45);
        return wet;
    }

    /// <summary>Sliding paper door: a rough wooden rub along the rail, ending in a clack of the frames.</summary>
    private static double[] Shoji(bool closing, Rng rng)
    {
        double slide = 0.42;
        var y = new double[Dsp.Samples(0.8)];
        var band = new Svf();
        var rail = new Svf();
        var grain = new OnePole();
        var stick = new OnePole();
        // Runs 30 ms past the slide to make room for the release.
        int n = Dsp.Samples(slide + 0.03);
        for (int i = 0; i < n; i++)
        {
            double t = i / Dsp.Fs;
            double u = Math.Min(1, t / slide);
            // Closing sinks from 1500 to 825 Hz, opening climbs from 850 to 1445 Hz, so the two
            // directions can be told apart by ear.
            double fc = closing ? 1500 * Math.Pow(0.55, u) : 850 * Math.Pow(1.7, u);
            double nz = rng.Bipolar();
            // stick-slip: the rub comes in little uneven grabs
            double g = 0.5 + Math.Abs(grain.Lp(rng.Bipolar(), 45)) * 30;
            // Swings between 0.4 and 1 about 23 times a second. The slow noise shifts the phase by
            // some 1.7 radians RMS, which keeps the grabs from sounding like a regular tremolo.
            double slip = 0.7 + 0.3 * Math.Sin(Dsp.TwoPi * 23 * t + 3 * stick.Lp(rng.Bipolar(), 8) * 40);
            double env = Math.Min(1, 0.3 + t / 0.04) * (t < slide ? 1 - 0.3 * u : Math.Exp(-(t - slide) / 0.01));
            y[i] = env * g * slip * (band.Bp(nz, fc, 1.4) * 0.7 + rail.Lp(nz, 260) * 0.9);
        }
        // Halves the rub alone; this has to come before the frame is added, or the clack would be
        // halved too.
        Dsp.Scale(y, 0.5);
        int clackAt = Dsp.Samples(slide);
        var frame = closing
            ? Inst.Modal(0.35, [(310, 1.0, 0.1), (760, 0.6, 0.07), (1420, 0.4, 0.045), (2480, 0.25, 0.025), (3900, 0.12, 0.015)], 1.0, rng.Fork(), click: 1.0, clickHz: 2500)
            : Inst.Modal(0.3, [(420, 1.0, 0.08), (980, 0.55, 0.055), (1760, 0.35, 0.035), (2950, 0.2, 0.02)], 0.75, rng.Fork(), click: 0.8, clickHz: 3000);
        Dsp.Add(y, frame, clackAt, 1.0);
        // Opening has a single lighter knock; only closing adds this second one, 55 ms later.
        if (closing)
        {
            // the frame bounces once
            Dsp.Add(y, Inst.Modal(0.2, [(320, 1.0, 0.06), (780, 0.5, 0.04), (1450, 0.3, 0.03)], 0.3, rng.Fork(), click: 0.6, clickHz: 2500), clackAt + Dsp.Samples(0.055), 1.0);
        }
        var wet = Reverb.Apply(y, 0.3, size: 0.7, feedback: 0.72, damp: 0.4);
        Dsp.Fade(wet, 0, 0.08);
        return wet;
    }

    /// <summary>Loading curtain shown: the doors slide shut with a firm clack.</summary>
    public static double[] LoadOpen() => Shoji(closing: true, new Rng(113));

    /// <summary>Loading curtain taken away: the doors slide apart and knock into the frame.</summary>
    public static double[] LoadClose() => Shoji(closing: false, new Rng(114));

    /// <summary>Two-player intro: one deep hit, a tight high drum rolling faster and faster, then a big hit.</summary>
    public static double[] TwoPlayerLoad()
    {
        var rng = new Rng(115);
        var y = new double[Dsp.Samples(1.5)];
        Dsp.Add(y, Inst.Taiko(90, 0.75, rng.Fork(), t60: 0.8), 0, 0.8);
        // The gaps shrink from 180 ms to 40 ms, and the big hit at 1.03 s follows 45 ms after the
        // last stroke. Moving the end of the roll means moving that hit as well.
        double[] times = [0.2, 0.38, 0.52, 0.63, 0.72, 0.79, 0.85, 0.9, 0.945, 0.985];
        for (int k = 0; k < times.Length; k++)
        {
            // Grows evenly from 0.4 on the first stroke to 0.85 on the tenth.
            double vel = 0.4 + 0.45 * k / (times.Length - 1);
            double hand = k % 2 == 0 ? 0 : 8; // the two sticks never sound quite alike
            // Arguments are evaluated left to right, so each stroke takes a number for its detune
            // and then one for its fork; swapping them would change the whole roll.
            Dsp.Add(y, Inst.Taiko(200 + hand + rng.Range(-3, 3), vel, rng.Fork(), t60: 0.25, seconds: 0.5), Dsp.Samples(times[k]), 0.6);
        }
        int big = Dsp.Samples(1.03);
        Dsp.Add(y, Inst.Taiko(84, 1.0, rng.Fork(), t60: 1.0), big, 1.0);
        Dsp.Add(y, Inst.Ka(0.7, rng.Fork()), big, 0.3);
        var wet = Reverb.Apply(y, 0.45, size: 1.1, feedback: 0.8, damp: 0.35);
        Dsp.Fade(wet, 0, 0.3);
        return wet;
    }

    /// <summary>Two-player pick: a retro 8-bit rising blip.</summary>
    public static double[] RetroSelect()
    {
        // Uses no random numbers and no reverb, which keeps the sound dry and bare like a chip.
        var y = new double[Dsp.Samples(0.28)];
        (double Midi, double At, double Len)[] notes = [(83, 0, 0.05), (88, 0.045, 0.05), (95, 0.09, 0.18)];
        foreach (var (midi, at, len) in notes)
        {
            // Each of the first two notes lasts 50 ms but the next starts after 45 ms, so they
            // overlap by 5 ms and leave no gap.
            Dsp.Add(y, Inst.Pulse(Hz(midi), len, 0.25, 1.0, len * 2.5), Dsp.Samples(at), 0.5);
        }
        // a quiet repeat, like the echo of an old sound chip
        Dsp.Add(y, Inst.Pulse(Hz(95), 0.08, 0.125, 0.35, 0.2), Dsp.Samples(0.19), 0.5);
        // The last note and its repeat both end at 0.27 s, inside the 0.28 s buffer, so nothing is
        // cut off.
        return y;
    }
}
