using System.Globalization;

namespace SoundGen;

/// <summary>One note of a written part: start and length in beats, MIDI pitch (or -1 for a rest) and accent.</summary>
internal readonly record struct Note(double Beat, double Length, int Midi, double Vel);

/// <summary>
/// Reads parts written as text: "A4:2 Bb4:.5 r:1 | D5:1! ..." — a pitch (or r for rest), a length in
/// beats, an optional ! for an accent or ? for a soft note. Bars are separated by | and must add up to a
/// whole bar, which catches miscounted rhythms.
/// </summary>
internal static class Score
{
    private static readonly Dictionary<char, int> Steps = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    public static int Pitch(string name)
    {
        int i = 0;
        int semis = Steps[char.ToUpperInvariant(name[i++])];
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semis;
    }

    public static List<Note> Parse(string text, double beatsPerBar = 4, double startBeat = 0)
    {
        var notes = new List<Note>();
        double beat = startBeat;
        double barStart = startBeat;
        int bar = 1;
        foreach (string raw in text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                CheckBar(beat - barStart, beatsPerBar, bar, text);
                barStart = beat;
                bar++;
                continue;
            }
            string tok = raw;
            double vel = 0.8;
            if (tok.EndsWith('!'))
            {
                vel = 1.0;
                tok = tok[..^1];
            }
            else if (tok.EndsWith('?'))
            {
                vel = 0.55;
                tok = tok[..^1];
            }
            int colon = tok.IndexOf(':');
            if (colon < 0) throw new FormatException($"note without a length: '{raw}'");
            string name = tok[..colon];
            double len = double.Parse(tok[(colon + 1)..], CultureInfo.InvariantCulture);
            if (name != "r") notes.Add(new Note(beat, len, Pitch(name), vel));
            beat += len;
        }
        if (beat > barStart) CheckBar(beat - barStart, beatsPerBar, bar, text);
        return notes;
    }

    private static void CheckBar(double length, double beatsPerBar, int bar, string text)
    {
        if (Math.Abs(length - beatsPerBar) > 1e-9)
        {
            throw new FormatException($"bar {bar} lasts {length} beats instead of {beatsPerBar}: {text.Trim()[..Math.Min(60, text.Trim().Length)]}...");
        }
    }
}

/// <summary>
/// A music loop being assembled: notes are mixed into circular buffers, so anything still sounding at
/// the end of the last bar rings on into the first. Reverb and echo are applied circularly as well.
/// </summary>
internal sealed class Loop
{
    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public int Length { get; }
    public double SamplesPerBeat { get; }
    public double Beats => Bars * BeatsPerBar;
    public double SecondsPerBeat => 60.0 / Bpm;

    private readonly double[] _dry;
    private readonly double[] _reverbSend;
    private readonly double[] _echoSend;
    private readonly Rng _humanize;

    public Loop(double bpm, int bars, int beatsPerBar, ulong seed)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        SamplesPerBeat = Dsp.Fs * 60.0 / bpm;
        double exact = bars * beatsPerBar * SamplesPerBeat;
        Length = (int)Math.Round(exact);
        if (Math.Abs(exact - Length) > 1e-6) throw new ArgumentException($"tempo {bpm} does not give a whole number of samples per loop");
        _dry = new double[Length];
        _reverbSend = new double[Length];
        _echoSend = new double[Length];
        _humanize = new Rng(seed ^ 0x5A5A5A5AUL);
    }

    public int SampleAt(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Places a rendered sound at a beat, with a few milliseconds of human timing looseness.</summary>
    public void Put(double[] sound, double beat, double gain, double reverb = 0.3, double echo = 0, double looseMs = 6)
    {
        int jitter = (int)Math.Round(_humanize.Range(-looseMs, looseMs) / 1000.0 * Dsp.Fs);
        int at = SampleAt(beat) + jitter;
        Dsp.AddWrapped(_dry, sound, at, gain);
        if (reverb > 0) Dsp.AddWrapped(_reverbSend, sound, at, gain * reverb);
        if (echo > 0) Dsp.AddWrapped(_echoSend, sound, at, gain * echo);
    }

    /// <summary>Adds a whole-loop bed (wind, drones) that is already circular.</summary>
    public void PutBed(double[] bed, double gain, double reverb = 0)
    {
        for (int i = 0; i < Length; i++)
        {
            _dry[i] += bed[i] * gain;
            _reverbSend[i] += bed[i] * gain * reverb;
        }
    }

    /// <summary>Renders every note of a part through <paramref name="voice"/> (note, seconds long, velocity).</summary>
    public void Part(IEnumerable<Note> notes, Func<Note, double, double[]> voice, double gain, double reverb = 0.3, double echo = 0, double looseMs = 6)
    {
        foreach (Note n in notes)
        {
            double vel = Math.Clamp(n.Vel * (1 + _humanize.Range(-0.06, 0.06)), 0.05, 1.0);
            Put(voice(n with { Vel = vel }, n.Length * SecondsPerBeat), n.Beat, gain, reverb, echo, looseMs);
        }
    }

    public double[] Mix(Reverb reverb, Echo? echo, double echoReturn = 0.5)
    {
        var send = (double[])_reverbSend.Clone();
        double[] echoed = new double[Length];
        if (echo != null)
        {
            echoed = Dsp.Circular(_echoSend, (_, x) => echo.Process(x));
            for (int i = 0; i < Length; i++) send[i] += echoed[i] * 0.5;
        }
        double[] wet = Dsp.Circular(send, (_, x) => reverb.Process(x));
        var outp = new double[Length];
        for (int i = 0; i < Length; i++) outp[i] = _dry[i] + echoed[i] * echoReturn + wet[i];
        var dc = new DcBlocker();
        return Dsp.Circular(outp, (_, x) => dc.Process(x));
    }
}
