/*
 * Renders the game's background music and ambience as sample buffers by placing synthesized notes
 * on a timeline. The four tempo-based loops share one path: parse note text or step through beats,
 * render notes with Inst, place them in a Loop, then call Mix once at the end with a reverb and an
 * echo. Ambience and the jingle have no Loop and add straight into an array they size themselves.
 * Each piece starts from a constant seed and forks random streams per part, so adding, removing or
 * reordering draws on a stream can alter what later notes on it sound like. Positions are in beats
 * from zero, while instrument durations are in seconds.
 */
namespace SoundGen;

/// <summary>The four music loops and the finishing jingle.</summary>
/// <remarks>
/// Scales: the bright "yo" pentatonic (D E G A B / G A C D E) for lively and happy music, the dark "in"
/// pentatonic with its half steps (D Eb G A Bb) for the dusk menu and the tense duel.
/// </remarks>
internal static class Music
{
    private static double Hz(int midi) => Dsp.MidiToHz(midi);

    /// <summary>
    /// The written note length is ignored: a plucked string keeps ringing, so each note gets a
    /// buffer of ring seconds and overlaps the ones after it.
    /// </summary>
    private static Func<Note, double, double[]> Koto(Rng rng, double ring = 2.6) =>
        (n, _) => Inst.Pluck(StringVoice.Koto, Hz(n.Midi), ring, n.Vel, rng.Fork());

    /// <summary>
    /// The string is stopped a little after its written end. A 0.4 s note gets a 1.1 s buffer and
    /// is damped from 0.64 s. Above 0.8 s the release time falls beyond the buffer, so such a note
    /// just decays until the closing fade.
    /// </summary>
    private static Func<Note, double, double[]> Shamisen(Rng rng) =>
        (n, sec) => Inst.Pluck(StringVoice.Shamisen, Hz(n.Midi), Math.Max(1.1, sec + 0.4), n.Vel, rng.Fork(), releaseAt: sec * 1.4 + 0.08);

    /// <summary>
    /// The held part is cut slightly short to separate notes, since Inst.Flute appends its own 0.22
    /// s release: a 0.5 s note is held for 0.46 s and then fades over the start of the next. The
    /// 0.1 s floor keeps very short notes positive and audible.
    /// </summary>
    private static Func<Note, double, double[]> Flute(Rng rng, double breath = 0.3, double vibrato = 0.18, int octave = 0) =>
        (n, sec) => Inst.Flute(Hz(n.Midi + 12 * octave), Math.Max(0.1, sec * 0.96 - 0.02), n.Vel, rng.Fork(), breath, vibrato);

    /// <summary>A strummed chord: notes a few milliseconds apart, lowest first.</summary>
    private static void Strum(Loop loop, int[] notes, double beat, double vel, double gain, Rng rng, double reverb = 0.35, double spreadMs = 22)
    {
        // Notes sound in array order, so the caller must pass them ascending for the strum to run
        // from the lowest string up.
        for (int k = 0; k < notes.Length; k++)
        {
            // Later strings are struck a little harder. With four notes the factors are 0.85,
            // 0.8875, 0.925 and 0.9625; the product is a double before the division, so nothing
            // truncates.
            var s = Inst.Pluck(StringVoice.Koto, Hz(notes[k]), 2.8, vel * (0.85 + 0.15 * k / notes.Length), rng.Fork());
            // The offset goes from milliseconds to seconds to beats, which keeps the strum equally
            // fast at any tempo. At 126 bpm, 22 ms is about 0.046 beat.
            loop.Put(s, beat + k * spreadMs / 1000.0 / loop.SecondsPerBeat, gain, reverb, looseMs: 1);
        }
    }

    private static void Drum(Loop loop, Rng rng, double beat, double vel, double gain, double hz = 92, double t60 = 0.8, double reverb = 0.4)
    {
        // Each stroke is detuned by up to 2 Hz so repeated hits are not identical. The detune is
        // drawn before the fork, and both use the caller's stream. The buffer keeps Taiko's
        // default 1.4 s whatever t60 is, so a much longer decay would be cut by the closing fade.
        loop.Put(Inst.Taiko(hz + rng.Range(-2, 2), vel, rng.Fork(), t60), beat, gain, reverb, looseMs: 3);
    }

    /// <summary>Wind over grass: slowly wandering band-passed noise, periodic over the loop.</summary>
    private static double[] Wind(int length, Rng rng, double centerHz, double level)
    {
        var nz = Dsp.Noise(length, rng);
        // Both filters live outside the lambda and carry their state from sample to sample, and
        // from the first pass into the second.
        var bp = new Svf();
        var lp = new Svf();
        double p1 = rng.Range(0, Dsp.TwoPi);
        double p2 = rng.Range(0, Dsp.TwoPi);
        return Dsp.Circular(nz, (i, x) =>
        {
            double u = (double)i / length;
            // Whole numbers of cycles (3 and 7, and 4 for the gust below) bring the modulation
            // back to its starting value at the end of the buffer. A fractional count would make a
            // jump at the loop point.
            double sway = Math.Sin(Dsp.TwoPi * 3 * u + p1) * 0.8 + Math.Sin(Dsp.TwoPi * 7 * u + p2) * 0.35;
            // Sway is in octaves and stays within 1.15 either way, so a 700 Hz centre wanders
            // between about 315 and 1553 Hz.
            double fc = centerHz * Math.Pow(2, sway);
            // Loudness moves between 0.55 and 1.0 of the level, so the wind never drops out.
            double gust = 0.55 + 0.45 * (0.5 + 0.5 * Math.Sin(Dsp.TwoPi * 4 * u + p2 * 0.5));
            return level * gust * (bp.Bp(x, fc, 2.2) * 0.8 + lp.Lp(x, 180) * 0.5);
        }, passes: 2);
    }

    /// <summary>Menu: dusk over the duelling ground. Shakuhachi over a flowing koto figure.</summary>
    public static double[] MainMenu()
    {
        var rng = new Rng(201);
        var loop = new Loop(bpm: 84, bars: 8, beatsPerBar: 4, seed: 201);

        // Each bar adds up to four beats, eight bars to the loop's 32. An edit must keep those
        // sums, because drums and chords are placed by absolute beat and would drift apart from
        // the tune.
        var flute = Score.Parse(@"
            A4:2 Bb4:.5 A4:.5 G4:1 | A4:3 r:1 | D5:1.5 Eb5:.5 D5:1 Bb4:1 | A4:3 r:1 |
            G4:1 A4:1 Bb4:1 D5:1 | Eb5:1.5! D5:.5 Bb4:1 A4:1 | G4:1.5 A4:.5 Eb4:1 D4:1 | D4:3 r:1 |");
        loop.Part(flute, Flute(rng.Fork(), breath: 0.32, vibrato: 0.2), gain: 0.5, reverb: 0.45, echo: 0.25);

        string[] figures =
        [
            "D3! A3? D4 Eb4 A4 Eb4? D4 A3?",
            "D3! A3? D4 G4 A4 G4? D4 A3?",
            "G2! D3? G3 A3 D4 A3? G3 D3?",
            "G2! D3? G3 A3 D4 A3? Bb3 A3?",
            "Bb2! G3? Bb3 D4 Eb4 D4? Bb3 G3?",
            "Bb2! G3? Bb3 D4 G4 D4? Bb3 G3?",
            "A2! Eb3? A3 Bb3 Eb4 Bb3? A3 Eb3?",
            "D3! A3? D4 Eb4 A4 D5 A4? Eb4?",
        ];
        // Gives each figure note a half-beat length and moves its accent mark behind it: "D3! A3?
        // D4" becomes "D3:.5! A3:.5? D4:.5". Eight notes fill a bar. Names must be separated by
        // single spaces, since a double space would yield an empty name.
        string koto = string.Join(" | ", figures.Select(f => string.Join(' ', f.Split(' ').Select(n => n.TrimEnd('!', '?') + ":.5" + (n.EndsWith('!') ? "!" : n.EndsWith('?') ? "?" : "")))));
        loop.Part(Score.Parse(koto), Koto(rng.Fork()), gain: 0.26, reverb: 0.35);

        var bass = Score.Parse("D2:4 | D2:2.5 A1:1.5 | G1:4 | G1:2.5 D2:1.5 | Bb1:4 | Bb1:2.5 G1:1.5 | A1:4 | D2:2.5 A1:1.5 |");
        // A four-beat note lasts 2.86 s at 84 bpm, longer than the default 2.6 s ring, so the bass
        // needs 3.5 s to avoid a gap before the next one.
        loop.Part(bass, Koto(rng.Fork(), ring: 3.5), gain: 0.4, reverb: 0.25);

        int[][] chords = [[57, 62, 69], [55, 62, 69], [58, 62, 67], [57, 63, 69]];
        for (int c = 0; c < 4; c++)
        {
            // Each chord is held for two bars, about 5.7 s, and its 1.8 s release then overlaps
            // the 1.5 s attack of the next, giving a crossfade instead of a break.
            loop.Put(Inst.Reed([.. chords[c].Select(m => Hz(m))], 2 * loop.BeatsPerBar * loop.SecondsPerBeat, 0.5, rng.Fork(), attack: 1.5, release: 1.8), c * 8, 0.16, 0.5, looseMs: 0);
        }

        // One stream serves all the percussion below, and each Drum call draws from it, so
        // inserting a stroke can change the tuning and noise of those after it.
        var drums = rng.Fork();
        for (int bar = 0; bar < 8; bar++)
        {
            double b = bar * 4;
            Drum(loop, drums, b, 0.7, 0.55, hz: 96, t60: 1.1);
            loop.Put(Inst.Ka(0.4, drums.Fork()), b + 2, 0.18, 0.3);
            // Bars 3 and 7, counted from zero, get two extra strokes that close each half of the
            // loop.
            if (bar % 4 == 3)
            {
                Drum(loop, drums, b + 2.5, 0.45, 0.4, hz: 110);
                Drum(loop, drums, b + 3, 0.55, 0.45, hz: 110);
            }
        }
        // Continues the strokes at beats 30.5 and 31 into a rising roll that leads back to the
        // downbeat at beat 0.
        foreach (var (beat, vel) in new[] { (31.25, 0.35), (31.5, 0.45), (31.75, 0.55) }) Drum(loop, drums, beat, vel, 0.4, hz: 116);

        // The bed is rendered at exactly the loop's length, because Wind's cycles only close over
        // the length it is given.
        loop.PutBed(Wind(loop.Length, rng.Fork(), 700, 0.05), 1.0, 0.2);
        // The echo time is derived from the tempo: one and a half beats, about 1.07 s, so repeats
        // land on the half-beat grid.
        return loop.Mix(new Reverb(size: 1.25, feedback: 0.86, damp: 0.3, preDelayMs: 25), new Echo(loop.SecondsPerBeat * 1.5, 0.35, 2500));
    }

    /// <summary>Duel: the long wait. Heartbeat drums, a low drone, a sparse shamisen and a distant flute.</summary>
    public static double[] Battle()
    {
        var rng = new Rng(202);
        var loop = new Loop(bpm: 75, bars: 8, beatsPerBar: 4, seed: 202);
        double bar = loop.BeatsPerBar * loop.SecondsPerBeat;

        var drums = rng.Fork();
        for (int b = 0; b < 8; b++)
        {
            double at = b * 4;
            // Two strokes half a beat apart, the second softer, make the heartbeat.
            Drum(loop, drums, at, 0.85, 0.75, hz: 74, t60: 1.0, reverb: 0.3);
            Drum(loop, drums, at + 0.5, 0.55, 0.55, hz: 78, t60: 0.8, reverb: 0.3);
            // From the fifth bar a second, weaker pair on the third beat doubles the pulse and
            // raises the tension.
            if (b >= 4)
            {
                Drum(loop, drums, at + 2, 0.6, 0.5, hz: 74, t60: 0.9, reverb: 0.3);
                Drum(loop, drums, at + 2.5, 0.4, 0.4, hz: 78, t60: 0.7, reverb: 0.3);
            }
            loop.Put(Inst.Ka(0.35, drums.Fork()), at + 3.5, 0.14, 0.4);
        }
        // Clapper strokes mark the loop start and beat 16, where the heartbeat doubles; the pair
        // at 30 and 31 announces the return to the start.
        loop.Put(Inst.Clappers(0.9, drums.Fork()), 0, 0.35, 0.6);
        loop.Put(Inst.Clappers(0.8, drums.Fork()), 16, 0.3, 0.6);
        loop.Put(Inst.Clappers(0.5, drums.Fork()), 30, 0.22, 0.6);
        loop.Put(Inst.Clappers(0.7, drums.Fork()), 31, 0.26, 0.6);

        var shamisen = Score.Parse(@"
            r:1.5 D3:.5 Eb3:1 D3:1 | r:2 A2:.5 Bb2:.5 A2:1 | r:1.5 D3:.5 Eb3:1 G3:1 | Eb3:1 D3:1 r:2 |
            r:1.5 D3:.5 Eb3:.5 D3:.5 A3:1! | Bb3:.5 A3:.5 Eb3:1 D3:2 | r:1 D3:.5 D3:.5 Eb3:.5 D3:.5 A2:.5 Bb2:.5 | A2:2 r:2 |");
        loop.Part(shamisen, Shamisen(rng.Fork()), gain: 0.42, reverb: 0.35);

        // a low drone swelling under every two bars
        for (int c = 0; c < 4; c++)
        {
            // The top note alternates between D and the half step above it over an unchanged D and
            // A, so the drone tightens and relaxes every two bars.
            int[] notes = c % 2 == 0 ? [38, 45, 50] : [38, 45, 51];
            // A brightness of 1.8 makes harmonics fall off faster than the default 1.2: the third
            // has a level of about 0.14 instead of 0.27, which keeps the drone dark beneath the
            // strings.
            loop.Put(Inst.Reed([.. notes.Select(m => Hz(m))], 2 * bar, 0.6, rng.Fork(), attack: 2.0, release: 2.5, brightness: 1.8), c * 8, 0.32, 0.4, looseMs: 0);
        }

        // the low strings that give the wait its weight: a plucked bass on every bar, answered on the fourth beat
        var bass = Score.Parse("D2:3 A1:1 | D2:3 Bb1:1 | D2:3 A1:1 | Eb2:2 D2:2 | D2:3 A1:1 | D2:3 Bb1:1 | G1:2 A1:2 | D2:4 |");
        // The ring equals one bar at 75 bpm, 3.2 s, so even the closing four-beat note lasts its
        // full length.
        loop.Part(bass, Koto(rng.Fork(), ring: 3.2), gain: 0.5, reverb: 0.2);
        for (int c = 0; c < 4; c++)
        {
            int[] notes = c % 2 == 0 ? [57, 62] : [57, 63];
            // A quieter, higher pair enters half a beat after the drone and swells more slowly,
            // following the same two-bar change.
            loop.Put(Inst.Reed([.. notes.Select(m => Hz(m))], 2 * bar, 0.4, rng.Fork(), attack: 2.5, release: 2.5), c * 8 + 0.5, 0.12, 0.55, looseMs: 0);
        }

        var flute = rng.Fork();
        // The flute is called directly because the shared helper offers no bend or long attack.
        // The bend holds pitch until 1.3 s, then slides down one semitone by 2.1 s and stays
        // there: Bb settles on A. The call at beat 24.5 does the same from Eb to D.
        loop.Put(Inst.Flute(Hz(82), 2.6, 0.55, flute.Fork(), breath: 0.45, vibrato: 0.12, scoop: -1.5,
            bend: t => -Math.Clamp((t - 1.3) / 0.8, 0, 1), attack: 0.4, release: 0.6), 8.5, 0.3, 0.6, echo: 0.45);
        loop.Put(Inst.Flute(Hz(75), 3.0, 0.6, flute.Fork(), breath: 0.45, vibrato: 0.15, scoop: -1.0,
            bend: t => -Math.Clamp((t - 1.6) / 0.7, 0, 1), attack: 0.5, release: 0.7), 24.5, 0.32, 0.6, echo: 0.45);

        loop.PutBed(Wind(loop.Length, rng.Fork(), 550, 0.09), 1.0, 0.25);
        return loop.Mix(new Reverb(size: 1.35, feedback: 0.87, damp: 0.35, preDelayMs: 30), new Echo(loop.SecondsPerBeat * 0.75, 0.4, 2000));
    }

    /// <summary>
    /// The bed under the curtain, the banner, the intros and the wait: wind over the grass, a field of
    /// crickets near and far and, now and then, a bell cricket's long ring. Quiet and even, no tune.
    /// </summary>
    public static double[] Ambience()
    {
        var rng = new Rng(206);
        int n = Dsp.Samples(24.0);
        // The low wind layer becomes the output buffer and the brighter, weaker one is added to
        // it. Both span all n samples, so both close at the loop point.
        var y = Wind(n, rng.Fork(), 420, 0.5);
        Dsp.Add(y, Wind(n, rng.Fork(), 1400, 0.12), 0);

        // Field crickets: a few quick pulses at a fixed pitch, a chirp every second or so, each insect
        // with its own pitch, rate and distance.
        var field = rng.Fork();
        for (int insect = 0; insect < 6; insect++)
        {
            double hz = field.Range(3900, 4900);
            double level = field.Range(0.03, 0.09);
            double every = field.Range(0.55, 1.1);
            // The cast truncates: a draw of 2.7 adds two and gives 5, for a chirp buffer of 0.18
            // s.
            int pulses = 3 + (int)field.Range(0, 3);
            // The random start keeps insects out of step, and each interval varies by up to a
            // tenth either way so none sounds mechanical. A skipped chirp still advances the time,
            // leaving a gap of one interval.
            for (double at = field.Range(0, every); at < 24.0; at += every * field.Range(0.9, 1.1))
            {
                if (field.Next() < 0.15) continue; // a breath now and then
                var chirp = new double[Dsp.Samples(pulses * 0.032 + 0.02)];
                for (int i = 0; i < chirp.Length; i++)
                {
                    double t = i / Dsp.Fs;
                    double pulse = t % 0.032;
                    // Each 32 ms period sounds for 22 ms and rests for 10. The half sine is
                    // squared on the next line, so pulses start and end without a click.
                    double env = pulse < 0.022 ? Math.Sin(Math.PI * pulse / 0.022) : 0;
                    chirp[i] = env * env * Math.Sin(Dsp.TwoPi * hz * t);
                }
                // A chirp may start just before 24 s; wrapping carries its tail to the start of
                // the buffer instead of cutting it at the seam.
                Dsp.AddWrapped(y, chirp, Dsp.Samples(at), level);
            }
        }

        // A bell cricket: a ring of a second or two, trilled, twice in the loop.
        var bell = rng.Fork();
        foreach (double at in new[] { 5.5, 17.0 })
        {
            double hz = bell.Range(4300, 4600);
            var ring = new double[Dsp.Samples(1.6)];
            for (int i = 0; i < ring.Length; i++)
            {
                double t = i / Dsp.Fs;
                // Rises over 80 ms and falls over the last 0.4 s, so the level at 1.4 s is half.
                // The 1.6 here must match the buffer length above: a longer buffer would drive the
                // envelope negative.
                double env = Math.Min(1, t / 0.08) * Math.Min(1, (1.6 - t) / 0.4);
                // The level flutters 38 times a second between 0.2 and 1.0.
                double trill = 0.6 + 0.4 * Math.Sin(Dsp.TwoPi * 38 * t);
                // The inner sine shifts the phase, which moves the pitch by about 4.8 Hz either
                // way, six times a second.
                ring[i] = env * trill * Math.Sin(Dsp.TwoPi * hz * t + 0.8 * Math.Sin(Dsp.TwoPi * 6 * t));
            }
            Dsp.AddWrapped(y, ring, Dsp.Samples(at), 0.05);
        }
        return y;
    }

    /// <summary>Two-player fighter choice: a lively festival band in the bright scale.</summary>
    public static double[] SelectCharacter()
    {
        var rng = new Rng(203);
        var loop = new Loop(bpm: 126, bars: 16, beatsPerBar: 4, seed: 203);

        var melody = Score.Parse(@"
            D5:1! E5:.5 G5:.5 A5:1 G5:1 | E5:.5 G5:.5 E5:.5 D5:.5 B4:1 D5:1 | E5:1 G5:.5 A5:.5 B5:1 A5:.5 G5:.5 | A5:3 r:1 |
            D5:1! E5:.5 G5:.5 A5:1 G5:1 | E5:.5 G5:.5 A5:.5 B5:.5 D6:1! B5:1 | A5:.5 G5:.5 E5:.5 G5:.5 E5:.5 D5:.5 B4:.5 E5:.5 | D5:3 r:1 |
            B5:1.5! A5:.5 G5:1 E5:1 | G5:1.5 E5:.5 D5:2 | E5:.5 G5:.5 A5:.5 B5:.5 D6:1! B5:1 | A5:2 G5:1 A5:1 |
            D6:1! B5:.5 A5:.5 G5:1 E5:1 | G5:.5 A5:.5 G5:.5 E5:.5 D5:1 E5:1 | G5:1 E5:.5 D5:.5 B4:1 E5:1 | D5:2 r:2 |");
        loop.Part(melody, Flute(rng.Fork(), breath: 0.22, vibrato: 0.12, octave: 0), gain: 0.42, reverb: 0.3, echo: 0.12);

        string riffA = "D4:.5! D4:.5? A4:.5 D4:.5? B4:.5 A4:.5? G4:.5 E4:.5? | D4:.5! D4:.5? A4:.5 D4:.5? G4:.5 E4:.5? D4:1 |";
        string riffB = "G3:.5! G3:.5? D4:.5 G3:.5? E4:.5 D4:.5? B3:.5 A3:.5? | G3:.5! G3:.5? D4:.5 G3:.5? A3:.5 B3:.5? D4:1 |";
        // Each riff is two bars and ends with its own bar line, so eight of them fill the 16 bars.
        // The two on G cover bars 9 to 12, where the melody opens its second half.
        string riff = string.Join(' ', riffA, riffA, riffA, riffA, riffB, riffB, riffA, riffA);
        loop.Part(Score.Parse(riff), Shamisen(rng.Fork()), gain: 0.3, reverb: 0.2, looseMs: 4);

        int[] chordD = [50, 57, 62, 64];
        int[] chordG = [43, 50, 55, 59];
        int[] chordE = [52, 59, 64, 67];
        int[] chordA = [45, 52, 57, 62];
        // One chord per bar. The strum loop runs to this array's length, so it must keep 16
        // entries to cover the whole loop.
        int[][] bars = [chordD, chordG, chordE, chordA, chordD, chordG, chordA, chordD, chordG, chordE, chordG, chordA, chordD, chordG, chordA, chordD];
        var strum = rng.Fork();
        for (int b = 0; b < bars.Length; b++)
        {
            Strum(loop, bars[b], b * 4, 0.7, 0.12, strum);
            Strum(loop, bars[b], b * 4 + 2, 0.5, 0.09, strum);
        }

        var drums = rng.Fork();
        for (int b = 0; b < 16; b++)
        {
            double at = b * 4;
            // True for the eighth and sixteenth bars, where a roll replaces the usual pattern
            // after the downbeat. Its strokes close from half to quarter beats and lead into the
            // next section or the loop start.
            bool fill = b % 8 == 7;
            Drum(loop, drums, at, 0.9, 0.6, hz: 102);
            if (!fill)
            {
                Drum(loop, drums, at + 1.5, 0.45, 0.35, hz: 118, t60: 0.5);
                Drum(loop, drums, at + 1.75, 0.4, 0.32, hz: 118, t60: 0.5);
                Drum(loop, drums, at + 2, 0.75, 0.5, hz: 104);
                loop.Put(Inst.Ka(0.7, drums.Fork()), at + 3, 0.22, 0.25, looseMs: 2);
                Drum(loop, drums, at + 3.5, 0.5, 0.38, hz: 112, t60: 0.6);
            }
            else
            {
                foreach (var (beat, vel) in new[] { (2.0, 0.55), (2.5, 0.6), (3.0, 0.65), (3.25, 0.55), (3.5, 0.75), (3.75, 0.85) })
                {
                    Drum(loop, drums, at + beat, vel, 0.45, hz: 114, t60: 0.6);
                }
            }
            // hand gong: "chan chiki" on every beat
            for (int k = 0; k < 4; k++)
            {
                // One ringing stroke on the beat and two damped ones at the half and three-quarter
                // points make the gallop; it carries on through the fills.
                loop.Put(Inst.HandGong(0.6, false, drums.Fork()), at + k, 0.09, 0.2, looseMs: 2);
                loop.Put(Inst.HandGong(0.35, true, drums.Fork()), at + k + 0.5, 0.07, 0.2, looseMs: 2);
                loop.Put(Inst.HandGong(0.3, true, drums.Fork()), at + k + 0.75, 0.06, 0.2, looseMs: 2);
            }
        }
        return loop.Mix(new Reverb(size: 1.0, feedback: 0.8, damp: 0.35, preDelayMs: 15), new Echo(loop.SecondsPerBeat * 0.75, 0.3, 3000), echoReturn: 0.35);
    }

    /// <summary>Game-over results: a calm evening, slow koto arpeggios and a gently echoing flute.</summary>
    public static double[] Results()
    {
        var rng = new Rng(204);
        var loop = new Loop(bpm: 72, bars: 8, beatsPerBar: 4, seed: 204);

        var koto = Score.Parse(@"
            G2:1! D3:.5? G3:.5 A3:.5? D4:.5 G4:1 | C3:1! G3:.5? C4:.5 D4:.5? G4:.5 A4:1 |
            E3:1! A3:.5? C4:.5 E4:.5? A4:.5 C5:1 | D3:1! A3:.5? D4:.5 E4:.5? A4:.5 D5:1 |
            G2:1! D3:.5? G3:.5 A3:.5? D4:.5 G4:1 | C3:1! G3:.5? C4:.5 E4:.5? G4:.5 C5:1 |
            A2:1! E3:.5? A3:.5 C4:.5? E4:.5 A4:1 | D3:1! A3:.5? D4:.5 E4:.5? G4:1.5 |");
        // The with expression makes a copy, so the shared Koto voice stays unchanged. At full
        // velocity the excitation cutoff drops from 7600 to 3800 Hz, and the higher damping dulls
        // the ring further.
        var softKoto = StringVoice.Koto with { ExciteHz = 3200, Damp = 0.3 };
        var kr = rng.Fork();
        // Written inline because the Koto helper is tied to the standard voice. The stream is
        // forked once outside the lambda, then once more per note.
        loop.Part(koto, (n, _) => Inst.Pluck(softKoto, Hz(n.Midi), 3.0, n.Vel, kr.Fork()), gain: 0.3, reverb: 0.45, looseMs: 10);

        var flute = Score.Parse(@"
            r:1 D5:2 E5:1 | G5:3 E5:1 | D5:1.5 C5:.5 A4:2 | r:4 |
            r:1 G4:1 A4:1 C5:1 | D5:2 E5:.5 D5:.5 C5:1 | A4:2 G4:1 A4:1 | G4:3 r:1 |");
        loop.Part(flute, Flute(rng.Fork(), breath: 0.3, vibrato: 0.2), gain: 0.42, reverb: 0.5, echo: 0.35);

        int[][] chords = [[55, 62, 67], [60, 64, 67], [57, 60, 64], [50, 57, 62]];
        double twoBars = 2 * loop.BeatsPerBar * loop.SecondsPerBeat;
        for (int c = 0; c < 4; c++)
        {
            loop.Put(Inst.Reed([.. chords[c].Select(m => Hz(m))], twoBars, 0.45, rng.Fork(), attack: 2.0, release: 2.2), c * 8, 0.15, 0.5, looseMs: 0);
        }

        var chime = rng.Fork();
        foreach (var (beat, note) in new[] { (3.5, 91), (9.0, 88), (14.5, 93), (22.5, 91), (27.0, 86) })
        {
            // Four custom ratios replace Bell's default five. The highest note, 1760 Hz, puts its
            // top partial near 11.7 kHz, below the 18 kHz limit at which Bell drops partials.
            loop.Put(Inst.Bell(Hz(note), 2.5, 0.4, chime.Fork(), t60: 2.2, ratios: [1.0, 2.32, 4.25, 6.63]), beat, 0.09, 0.6);
        }
        var drums = rng.Fork();
        Drum(loop, drums, 0, 0.4, 0.3, hz: 78, t60: 1.4, reverb: 0.6);
        Drum(loop, drums, 16, 0.35, 0.26, hz: 78, t60: 1.4, reverb: 0.6);

        loop.PutBed(Wind(loop.Length, rng.Fork(), 900, 0.035), 1.0, 0.2);
        return loop.Mix(new Reverb(size: 1.3, feedback: 0.87, damp: 0.3, preDelayMs: 25), new Echo(loop.SecondsPerBeat * 1.5, 0.4, 2200));
    }

    /// <summary>Final stage cleared: drums, a rising koto sweep, a festive flute call and a ringing chord.</summary>
    public static double[] Finish()
    {
        var rng = new Rng(205);
        double spb = 0.5; // 120 beats per minute
        // The length must hold the latest sound: the last string of the final chord starts at 3.15
        // s and rings for 3.6 s, ending at 6.75 s.
        var y = new double[Dsp.Samples(6.8)];
        // Takes a position in beats and adds without wrapping, as the jingle plays once and has no
        // start to return to.
        void At(double beat, double[] s, double gain) => Dsp.Add(y, s, Dsp.Samples(beat * spb), gain);

        var drums = rng.Fork();
        foreach (var (beat, vel) in new[] { (0.0, 1.0), (1.0, 0.8), (2.0, 0.85), (2.5, 0.55), (2.75, 0.6), (3.0, 0.9), (5.0, 0.75), (5.5, 0.8) })
        {
            At(beat, Inst.Taiko(94 + drums.Range(-2, 2), vel, drums.Fork(), t60: 0.9), 0.7);
        }
        At(4.0, Inst.Ka(0.8, drums.Fork()), 0.35);
        At(4.5, Inst.Ka(0.8, drums.Fork()), 0.35);
        // Beat 6, at 3 s, is the climax where drum, clappers, bells, flute and chord meet. This
        // stroke asks for 2.5 s because its slow decay would be cut short by the default 1.4 s.
        At(6.0, Inst.Taiko(80, 1.0, drums.Fork(), t60: 1.6, seconds: 2.5), 1.0);
        At(6.0, Inst.Clappers(1.0, drums.Fork()), 0.3);
        At(0.0, Inst.Bell(Hz(74), 2.0, 0.7, drums.Fork(), t60: 2.0), 0.25);
        At(6.0, Inst.Bell(Hz(74), 3.5, 1.0, drums.Fork(), t60: 3.5), 0.35);
        At(6.0, Inst.Bell(Hz(81), 3.5, 0.7, drums.Fork(), t60: 3.0), 0.2);

        // rising koto sweep over two octaves
        int[] sweep = [62, 64, 67, 69, 71, 74, 76, 79, 81, 83, 86];
        var koto = rng.Fork();
        for (int k = 0; k < sweep.Length; k++)
        {
            // Steps are in beats, so the strings follow 42.5 ms apart and the eleventh sounds at
            // beat 0.9, just ahead of the drum on beat 1. Velocity climbs from 0.55 to 0.95.
            At(0.05 + k * 0.085, Inst.Pluck(StringVoice.Koto, Hz(sweep[k]), 1.6, 0.55 + 0.04 * k, koto.Fork()), 0.35);
        }

        // The phrase is written as a single ten-beat bar. Its lengths put the long D6 exactly on
        // beat 6, together with the final hit.
        var flute = Score.Parse("r:1 A5:.5 B5:.5 D6:1! E6:.5 D6:.5 B5:.5 A5:.5 B5:1 D6:3.5! r:.5", beatsPerBar: 10);
        var fr = rng.Fork();
        foreach (Note n in flute)
        {
            double sec = n.Length * spb;
            At(n.Beat, Inst.Flute(Hz(n.Midi), Math.Max(0.1, sec * 0.95 - 0.02), n.Vel, fr.Fork(), breath: 0.22, vibrato: 0.22, scoop: -0.5), 0.4);
        }

        var shamisen = rng.Fork();
        foreach (var (beat, note) in new[] { (1.0, 62), (2.0, 69), (3.0, 74), (5.0, 69), (5.5, 71) })
        {
            At(beat, Inst.Pluck(StringVoice.Shamisen, Hz(note), 0.8, 0.8, shamisen.Fork()), 0.3);
        }

        // final chord, strummed
        int[] chord = [50, 57, 62, 64, 69, 74, 76];
        var strum = rng.Fork();
        for (int k = 0; k < chord.Length; k++)
        {
            // The seven strings are 25 ms apart and grow slightly louder towards the top.
            At(6.0 + k * 0.05, Inst.Pluck(StringVoice.Koto, Hz(chord[k]), 3.6, 0.75 + 0.03 * k, strum.Fork()), 0.32);
        }
        At(6.0, Inst.Pluck(StringVoice.Shamisen, Hz(50), 1.5, 1.0, shamisen.Fork()), 0.35);

        var wet = Reverb.Apply(y, 0.45, size: 1.2, feedback: 0.85, damp: 0.3, preDelayMs: 20);
        // Fades the last 1.4 s to silence after the reverb is applied, so the tail is included and
        // the jingle does not stop abruptly.
        Dsp.Fade(wet, 0, 1.4);
        return wet;
    }
}
