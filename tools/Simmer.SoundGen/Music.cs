/*
 * Composes the looping tune as note events and mixes them to two channels. Render plays six
 * sections of eight bars in order; Section parses the melody text bar by bar and writes lead,
 * chords, bass, drums and sparkle into five separate mono buffers held by Bus. The running bar
 * number, passed by reference, places each section after the one before. Render then folds each
 * buffer to loop length, pans it, and adds a shared reverb that also wraps round the loop.
 * Positions inside a bar are counted in beats from 0, so beat 1 is the second one.
 */
using static Simmer.SoundGen.Buf;

namespace Simmer.SoundGen;

/// <summary>
/// The background music: a light kitchen tune in C major, 48 bars at 116 beats a minute (about 99 s),
/// in six sections that change lead instrument, accompaniment and drums, so that it keeps its interest
/// over a long session. The end leads back into the start; notes and reverb that ring past the end
/// are folded onto the start, so the loop has no seam.
/// </summary>
internal static class Music
{
    public const double Bpm = 116;
    /// <summary>
    /// Must equal the bars that Render plays, six sections of eight, since it sets both the buffer
    /// size and the loop length. At 116 beats a minute that is 192 beats, about 99.3 s.
    /// </summary>
    public const int Bars = 48;
    private static readonly double Beat = 60 / Bpm;
    public static double Length => Bars * 4 * Beat;

    private static readonly string[] ChordsA = ["C", "Am", "F", "G", "C", "Am", "Dm", "G"];
    private static readonly string[] ChordsB = ["F", "G", "Em", "Am", "Dm", "G", "C", "C"];
    private static readonly string[] ChordsC = ["Am", "F", "C", "G", "Am", "F", "Dm", "G"];
    private static readonly string[] ChordsB2 = ["F", "G", "Em", "Am", "Dm", "G", "Dm", "G"];

    /// <summary>
    /// Eight bars split by '|', each a list of note and length in beats, with R for a rest. The
    /// lengths in a bar must add up to 4: each bar starts at its own fixed time, so a short one
    /// leaves a gap and a long one runs into the next.
    /// </summary>
    private const string MelodyA =
        "G4 .5 C5 .5 E5 .5 G5 1 E5 .5 C5 1 | A4 .5 C5 .5 E5 .5 A5 1 G5 .5 E5 1 | F5 .5 E5 .5 F5 .5 A5 1 G5 .5 F5 .5 E5 .5 | D5 1.5 B4 .5 G4 1 R 1 | " +
        "G4 .5 C5 .5 E5 .5 G5 1 A5 .5 G5 1 | E5 .5 C5 .5 A4 .5 C5 1 E5 .5 D5 1 | F5 .5 E5 .5 D5 .5 A4 1 D5 .5 F5 .5 E5 .5 | D5 1 G5 1 B4 .5 D5 .5 R 1";
    private const string MelodyA2End = "D5 1 B4 1 G4 .5 A4 .5 B4 1";
    private const string MelodyB =
        "A5 1.5 G5 .5 F5 1 C5 1 | B4 .5 D5 .5 G5 1 F5 .5 E5 .5 D5 1 | G5 1.5 E5 .5 B4 1 E5 1 | C6 1 B5 .5 A5 .5 E5 2 | " +
        "F5 1 A5 1 D6 1 C6 .5 A5 .5 | B5 1 G5 1 D5 1 F5 1 | E5 .5 G5 .5 C6 1 G5 .5 E5 .5 C5 1 | C5 2 R 2";
    /// <summary>
    /// Replaces the last two bars of MelodyB to fit ChordsB2, which ends on Dm and G instead of C
    /// and C and so leads back to the opening C chord.
    /// </summary>
    private const string MelodyB2End = "F5 .5 E5 .5 D5 1 A4 1 F5 1 | G5 1 F5 .5 E5 .5 D5 1 B4 1";
    private const string MelodyC =
        "E5 2 C5 1 A4 1 | F4 1 A4 1 C5 2 | E5 1.5 D5 .5 C5 1 G4 1 | B4 2 D5 2 | " +
        "C5 1 E5 1 A5 2 | A5 1 G5 .5 F5 .5 C5 2 | D5 1 F5 1 A5 1 G5 .5 F5 .5 | G5 2 F5 1 D5 1";

    private enum Lead { Marimba, Keys, Flute, Bells }

    private sealed class Bus(double seconds)
    {
        /// <summary>
        /// One buffer for each part, so that Render can give each its own gain, pan and reverb
        /// send.
        /// </summary>
        public readonly Buf Lead = new(seconds), Chords = new(seconds), Bass = new(seconds), Drums = new(seconds), Sparkle = new(seconds);
    }

    public static (float[] L, float[] R) Render()
    {
        // Room in seconds for notes that ring past the last bar. Buf drops what falls beyond its
        // end, so without it Fold would have nothing to carry over.
        const double tail = 4;
        var bus = new Bus(Length + tail);
        // Section: chords, melody, lead, accompaniment style, drum style.
        var bar = 0;
        Section(bus, ref bar, ChordsA, MelodyA, Lead.Marimba, comp: 0, drums: 1, counter: false);
        Section(bus, ref bar, ChordsB, MelodyB, Lead.Keys, comp: 1, drums: 2, counter: false);
        Section(bus, ref bar, ChordsA, Replace(MelodyA, 7, MelodyA2End), Lead.Marimba, comp: 0, drums: 2, counter: true);
        Section(bus, ref bar, ChordsC, MelodyC, Lead.Flute, comp: 2, drums: 0, counter: false);
        Section(bus, ref bar, ChordsA, MelodyA, Lead.Bells, comp: 1, drums: 1, counter: true);
        Section(bus, ref bar, ChordsB2, Replace(Replace(MelodyB, 6, MelodyB2End.Split('|')[0]), 7, MelodyB2End.Split('|')[1]), Lead.Keys, comp: 0, drums: 2, counter: false);

        var n = (int)Math.Round(Length * Rate);
        var parts = new (Buf Buf, double Gain, double Pan, double Send)[]
        {
            (bus.Lead, 0.9, 0.08, 0.35), (bus.Chords, 0.55, -0.25, 0.4), (bus.Bass, 0.85, 0, 0.08),
            (bus.Drums, 0.6, 0.05, 0.12), (bus.Sparkle, 0.4, 0.35, 0.6),
        };
        var l = new float[n];
        var r = new float[n];
        var send = new float[n];
        foreach (var (buf, gain, pan, sendGain) in parts)
        {
            var s = Fold(buf.S, n);
            // Equal-power panning, scaled so that pan 0 gives a factor of 1 on both sides. The
            // chords, at pan -0.25 and gain 0.55, get about 0.65 left and 0.43 right.
            var gl = (float)(gain * Math.Cos((pan + 1) * Math.PI / 4) * Math.Sqrt(2));
            var gr = (float)(gain * Math.Sin((pan + 1) * Math.PI / 4) * Math.Sqrt(2));
            for (var i = 0; i < n; i++)
            {
                l[i] += s[i] * gl;
                r[i] += s[i] * gr;
                // The send is taken after the gain but before the pan, so the room gets a mono
                // mix.
                send[i] += s[i] * (float)(gain * sendGain);
            }
        }
        // The send is already folded, so the room must run in circular mode for the reverb of the
        // last bars to reach the first ones.
        var (wl, wr) = Room.Wet(send, 1.8, circular: true);
        for (var i = 0; i < n; i++)
        {
            l[i] += wl[i] * 0.55f;
            r[i] += wr[i] * 0.55f;
        }
        return (l, r);
    }

    /// <summary>Adds what rings past the loop's end onto its start.</summary>
    private static float[] Fold(float[] s, int n)
    {
        var o = new float[n];
        // Sample n + k lands on sample k, added to what already plays there.
        for (var i = 0; i < s.Length; i++) o[i % n] += s[i];
        return o;
    }

    private static string Replace(string melody, int barIndex, string bar)
    {
        var bars = melody.Split('|');
        bars[barIndex] = " " + bar.Trim() + " ";
        return string.Join("|", bars);
    }

    /// <summary>
    /// Writes eight bars of all parts from the current bar on, so chords and melody need at least
    /// eight entries, then moves bar on for the next section. The opening chime is A6 if the first
    /// chord's name starts with A, otherwise C7.
    /// </summary>
    private static void Section(Bus bus, ref int bar, string[] chords, string melody, Lead lead, int comp, int drums, bool counter)
    {
        var t0 = bar * 4 * Beat;
        var bars = melody.Split('|');
        for (var b = 0; b < 8; b++)
        {
            var at = t0 + b * 4 * Beat;
            var chord = Chord(chords[b]);
            Melody(bus.Lead, at, bars[b], lead);
            Accompany(bus, at, chord, comp, b);
            Bassline(bus.Bass, at, chord, comp == 2, b);
            Drum(bus.Drums, at, drums, b == 7);
            if (counter) Counter(bus.Sparkle, at, chord, b);
        }
        // A soft chime marks the start of every section.
        bus.Sparkle.Bell(t0, Midi(chords[0].StartsWith('A') ? 93 : 96), 0.09, 1.2, 0.7);
        bar += 8;
    }

    private static void Melody(Buf buf, double at, string bar, Lead lead)
    {
        var tokens = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var t = at;
        for (var i = 0; i + 1 < tokens.Length; i += 2)
        {
            // The invariant culture makes ".5" parse as a half on systems that use a decimal
            // comma.
            var len = double.Parse(tokens[i + 1], System.Globalization.CultureInfo.InvariantCulture) * Beat;
            if (tokens[i] != "R")
            {
                var f = Midi(Note(tokens[i]));
                switch (lead)
                {
                    case Lead.Marimba:
                        buf.Mallet(t, f, 0.34, 0.32);
                        buf.Mallet(t, f * 2, 0.07, 0.2);
                        break;
                    case Lead.Keys:
                        buf.Keys(t, f, len * 0.9, 0.3);
                        break;
                    case Lead.Flute:
                        var start = t;
                        // The vibrato grows to its full 0.6% over the first third of a second. The
                        // level sinks by 15% during the note, then fades within the extra 0.12 s.
                        buf.Voice(start, len + 0.12, x => f * (1 + 0.006 * Math.Sin(2 * Math.PI * 5 * x) * Math.Min(1, x * 3)),
                            x => 0.24 * Attack(x, 0.05) * (x < len ? 1 - 0.15 * x / Math.Max(len, 0.01) : Math.Exp(-(x - len) * 18)), Wave.Triangle);
                        buf.Voice(start, len + 0.12, _ => f * 2, x => 0.03 * Attack(x, 0.08) * (x < len ? 1 : Math.Exp(-(x - len) * 18)));
                        break;
                    case Lead.Bells:
                        buf.Bell(t, f, 0.2, 0.9, 0.8);
                        buf.Mallet(t, f / 2, 0.16, 0.3);
                        break;
                }
            }
            // Rests advance the time too, which keeps the following notes in place.
            t += len;
        }
    }

    private static void Accompany(Bus bus, double at, int[] chord, int style, int bar)
    {
        switch (style)
        {
            case 0: // off-beat key stabs
                foreach (var beat in new[] { 1.0, 3.0, 3.5 })
                    foreach (var n in chord) bus.Chords.Keys(at + beat * Beat, Midi(n), Beat * 0.35, 0.07);
                break;
            case 1: // held chords, plucked eighths on top
                foreach (var n in chord) bus.Chords.Keys(at, Midi(n), Beat * 3.6, 0.075);
                // The eighths cycle through the three chord tones as 0 1 2 0 1 2 0 1, an octave
                // above the held chord.
                for (var i = 0; i < 8; i++)
                    bus.Chords.Pluck(at + i * Beat * 0.5, Midi(chord[i % 3] + 12), 0.045, 0.4, 0.993, 7 + i);
                break;
            default: // gentle broken chords
                int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
                for (var i = 0; i < 8; i++)
                    bus.Chords.Mallet(at + i * Beat * 0.5, Midi(chord[pattern[i]]), 0.11, 0.45);
                break;
        }
    }

    private static void Bassline(Buf buf, double at, int[] chord, bool calm, int bar)
    {
        // Two octaves below the chord, then down another octave if still above 43: G gives 67 - 24
        // = 43 and stays, Am gives 45 and becomes 33. All six chords end up between 33 and 43.
        var root = chord[0] - 24;
        while (root > 43) root -= 12;
        if (calm)
        {
            buf.Pluck(at, Midi(root), 0.38, Beat * 3.8, 0.998, 50 + bar);
            return;
        }
        (double Beat, int Note, double Len)[] line = [(0, root, 1.4), (1.5, root, 0.4), (2, root + 7, 0.9), (3, root + 12, 0.45), (3.5, root + 7, 0.45)];
        foreach (var (b, n, len) in line) buf.Pluck(at + b * Beat, Midi(n), 0.36, len * Beat, 0.997, 60 + (int)(b * 2));
    }

    private static void Drum(Buf buf, double at, int style, bool fill)
    {
        if (style == 0)
        {
            buf.Kick(at, 0.35);
            // The hats fall halfway between the eighths. This style returns early, so it gets no
            // fill.
            for (var i = 0; i < 8; i++) buf.Hat(at + (i + 0.5) * Beat * 0.5, 0.05, 0.03, 200 + i);
            return;
        }
        buf.Kick(at, 0.55);
        buf.Kick(at + 2 * Beat, 0.5);
        if (style == 2) buf.Kick(at + 2.5 * Beat, 0.3);
        buf.Snare(at + Beat, 0.22, 300);
        buf.Snare(at + 3 * Beat, 0.24, 301);
        for (var i = 0; i < 8; i++) buf.Hat(at + i * Beat * 0.5, i % 2 == 0 ? 0.07 : 0.045, 0.035, 310 + i);
        if (style == 2)
            for (var i = 0; i < 16; i++) buf.Hat(at + i * Beat * 0.25, 0.02, 0.02, 330 + i);
        // Two low knocks in the last half beat of a section's eighth bar lead into the next
        // section.
        if (fill)
        {
            buf.Knock(at + 3.5 * Beat, 0.2, 0.7);
            buf.Knock(at + 3.75 * Beat, 0.22, 0.6);
        }
    }

    private static void Counter(Buf buf, double at, int[] chord, int bar)
    {
        // A high twinkle on the upper chord tones, every other beat.
        for (var i = 0; i < 4; i++)
        {
            // Adding the bar number shifts the starting tone, so the pattern changes from bar to
            // bar: tones 0 1 2 0, then 1 2 0 1. The bells fall on the half beats 0.5, 1.5, 2.5 and
            // 3.5.
            var n = chord[(i + bar) % 3] + 24;
            buf.Bell(at + (i * 1.0 + 0.5) * Beat, Midi(n), 0.06, 0.5, 0.6);
        }
    }

    /// <summary>
    /// The root must come first, because Bassline builds on chord[0], and three tones are needed by
    /// the patterns that index 0 to 2. An unknown name throws.
    /// </summary>
    private static int[] Chord(string name) => name switch
    {
        "C" => [60, 64, 67],
        "Dm" => [62, 65, 69],
        "Em" => [64, 67, 71],
        "F" => [65, 69, 72],
        "G" => [67, 71, 74],
        "Am" => [69, 72, 76],
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Turns a name such as G4 into a note number: 12 * (4 + 1) + 7 = 67. A lower-case b after the
    /// letter is a flat, so Bb3 gives 58. The octave is required.
    /// </summary>
    private static int Note(string n)
    {
        var steps = new Dictionary<char, int> { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };
        var semitone = steps[n[0]];
        var i = 1;
        if (n[i] == '#') { semitone++; i++; }
        else if (n[i] == 'b') { semitone--; i++; }
        var octave = int.Parse(n[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}
