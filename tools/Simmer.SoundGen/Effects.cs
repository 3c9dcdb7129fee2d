/*
 * Renders each sound effect into its own buffer and lists them as pairs of name and factory. Each
 * sound method creates a Buf of fixed length, adds layers to it at times in seconds from the
 * start, and returns a trimmed copy. Layers are summed, so timing comes from their start times and
 * not from the order of calls. Arpeggio, Sparkles and Fanfare draw into the caller's buffer. The
 * methods share no state and all seeds are fixed, so a sound can be rendered alone and repeated.
 * Levels matter only relative to each other within one effect, because the program sets the final
 * loudness afterwards.
 */
using static Simmer.SoundGen.Buf;

namespace Simmer.SoundGen;

/// <summary>The game's 28 sound effects, each a short bright cartoon sound in C major.</summary>
internal static class Effects
{
    /// <summary>
    /// Yields the methods themselves, so a sound is rendered only when the caller invokes Make, and
    /// each call builds a new buffer. The program uses the name as the name of the output file.
    /// </summary>
    public static IEnumerable<(string Name, Func<Buf> Make)> All()
    {
        yield return ("IdleButtonSound", Button);
        yield return ("IdleCloseSound", Close);
        yield return ("IdleUnlockWorkSound", UnlockWork);
        yield return ("IdleDrumSound", Drum);
        yield return ("IdleCheckoutSound", Checkout);
        yield return ("IdleDoubleEffectSound", DoubleEffect);
        yield return ("IdleUnlockFoodSound", UnlockFood);
        yield return ("IdleTableClickSound", TableClick);
        yield return ("IdleFoodArriveSound", FoodArrive);
        yield return ("IdleAchievementGetSound", AchievementGet);
        yield return ("IdleAchievementGuideAppearSound", AchievementGuideAppear);
        yield return ("IdleUpgradeTypeChangeSound", UpgradeTypeChange);
        yield return ("IdlePopupSound", Popup);
        yield return ("IdleFreeGetSound", FreeGet);
        yield return ("IdleUnlockSuperChefSound", UnlockSuperChef);
        yield return ("IdleCardOpenSound", CardOpen);
        yield return ("IdleCardCollectionSound", CardCollection);
        yield return ("IdleMegaUpgradeSound", MegaUpgrade);
        yield return ("IdleManagerCheckOutSound", ManagerCheckOut);
        yield return ("IdleGetSpecialMoneySound", GetSpecialMoney);
        yield return ("IdleChestFallSound", ChestFall);
        yield return ("IdleChestShakeSound", ChestShake);
        yield return ("IdleChestOpenSound", ChestOpen);
        yield return ("IdleManagerOpenBoxSound", ManagerOpenBox);
        yield return ("IdleManagerCloseBoxSound", ManagerCloseBox);
        yield return ("IdleGuideShowSound", GuideShow);
        yield return ("IdleUpgradeChefSound", UpgradeChef);
        yield return ("IdleMenuSelectionSound", MenuSelection);
    }

    // Notes of C major from C4 = 60.
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, E6 = 88, G6 = 91, C7 = 96;

    /// <summary>A rising run of mallet notes with a bell on top.</summary>
    private static void Arpeggio(Buf b, double at, int[] notes, double step, double gain, double decay = 0.35)
    {
        for (var i = 0; i < notes.Length; i++) b.Mallet(at + i * step, Midi(notes[i]), gain, decay);
        // The bell strikes together with the last note, 12 semitones higher: a run ending on C6
        // (84) gets a bell on 96. An empty array makes notes[^1] throw, so a run needs at least
        // one note.
        b.Bell(at + (notes.Length - 1) * step, Midi(notes[^1] + 12), gain * 0.35, 0.8);
    }

    /// <summary>
    /// Spreads count bells evenly over dur seconds, each delayed by up to 20 ms at random, on notes
    /// of the C major chord. The same seed gives the same pattern; a count of zero adds nothing.
    /// </summary>
    private static void Sparkles(Buf b, double at, double dur, int count, double gain, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var t = at + dur * i / count + rng.NextDouble() * 0.02;
            // The gain falls in a straight line towards half: with count 6 and gain 0.2, the last
            // bell has 0.2 * (1 - 2.5 / 6), about 0.117.
            b.Bell(t, Midi(new[] { C6, E6, G6, C7 }[rng.Next(4)] + 12 * rng.Next(0, 1)), gain * (1 - 0.5 * i / count), 0.35, 0.6);
        }
    }

    private static Buf Button()
    {
        var b = new Buf(0.2);
        // The pitch drops from 1250 to 935 Hz in 0.09 s. By then the decay has left about 2% of
        // the level, so the voice stops without a large step.
        b.Voice(0, 0.09, t => 1250 - 3500 * t, t => 0.7 * Attack(t, 0.001) * Math.Exp(-t * 45));
        b.Voice(0, 0.06, _ => 2600, t => 0.15 * Math.Exp(-t * 90));
        return b.Trim();
    }

    private static Buf Close()
    {
        var b = new Buf(0.35);
        b.Voice(0, 0.12, t => 900 - 2200 * t, t => 0.6 * Attack(t, 0.002) * Math.Exp(-t * 30));
        b.Voice(0.07, 0.16, t => 620 - 1500 * t, t => 0.55 * Attack(t, 0.002) * Math.Exp(-t * 24));
        b.Whoosh(0, 0.22, 0.18, 5000, 900);
        return b.Trim();
    }

    private static Buf UnlockWork()
    {
        var b = new Buf(1.5);
        Arpeggio(b, 0, [C5, E5, G5, C6], 0.07, 0.45);
        // The last arpeggio note is at 3 * 0.07 = 0.21 s, so the chord at 0.28 falls one step
        // after it. A different step or number of notes needs these times moved too.
        b.Keys(0.28, Midi(C5), 0.5, 0.22);
        b.Keys(0.28, Midi(E5), 0.5, 0.2);
        b.Keys(0.28, Midi(G5), 0.5, 0.2);
        Sparkles(b, 0.3, 0.5, 6, 0.2, 4);
        return b.Trim();
    }

    private static Buf Drum()
    {
        var b = new Buf(0.6);
        b.Voice(0, 0.5, t => 95 + 80 * Math.Exp(-t * 25), t => 0.9 * Attack(t, 0.001) * Math.Exp(-t * 7));
        b.Voice(0, 0.3, t => 190 + 60 * Math.Exp(-t * 30), t => 0.35 * Math.Exp(-t * 14));
        b.Noise(0, 0.08, t => 0.35 * Math.Exp(-t * 40), _ => 400, _ => 4000, 31);
        b.Knock(0, 0.25, 1.8);
        return b.Trim();
    }

    private static Buf Checkout()
    {
        var b = new Buf(1.0);
        b.Knock(0, 0.3, 2.2);
        b.Bell(0.04, Midi(E6), 0.45, 0.6);
        b.Bell(0.13, Midi(C7), 0.4, 0.8);
        // The coins get quieter (0.22 down to 0.114) and higher (1 up to 1.28). A different seed
        // for each one detunes its partials differently, so they do not sound like one repeated
        // sample.
        for (var i = 0; i < 5; i++) b.Clink(0.05 + i * 0.045, 0.22 * (1 - i * 0.12), 1 + i * 0.07, i + 1);
        return b.Trim();
    }

    private static Buf DoubleEffect()
    {
        var b = new Buf(1.3);
        // The exponent runs from 0 to 1, so the pitch rises one octave, C5 to C6. The fade still
        // has a tenth of its level at 0.45 s, under the chord that entered at 0.42; a voice longer
        // than 0.5 s would turn the gain negative.
        b.Voice(0, 0.45, t => Midi(C5) * Math.Pow(2, t / 0.45 * 1.0), t => 0.22 * Attack(t, 0.01) * (1 - t / 0.5), Wave.Square);
        b.Whoosh(0, 0.45, 0.15, 800, 9000);
        foreach (var n in new[] { C6, E6, G6 }) b.Keys(0.42, Midi(n), 0.5, 0.18);
        b.Bell(0.42, Midi(C7), 0.3, 0.9);
        Sparkles(b, 0.45, 0.45, 5, 0.18, 8);
        return b.Trim();
    }

    private static Buf UnlockFood()
    {
        var b = new Buf(1.8);
        (int Note, double At, double Len)[] tune = [(G5, 0, 0.12), (C6, 0.12, 0.12), (E6, 0.24, 0.12), (G6, 0.36, 0.55)];
        foreach (var (n, at, len) in tune)
        {
            // Each voice runs 0.1 s past its note, and the factor after len takes it down to
            // exp(-3), about 5%, so notes overlap instead of being cut off.
            b.Voice(at, len + 0.1, t => Midi(n) * (1 + 0.004 * Math.Sin(2 * Math.PI * 6 * t)), t => 0.2 * Attack(t, 0.01) * Math.Exp(-t * 2.5) * (t < len ? 1 : Math.Exp(-(t - len) * 30)), Wave.Square);
            b.Mallet(at, Midi(n - 12), 0.3, 0.3);
        }
        // The last tune note starts at 0.36, so chord, kick and G6 strike together.
        foreach (var n in new[] { C5, E5, G5 }) b.Keys(0.36, Midi(n), 0.7, 0.16);
        b.Kick(0.36, 0.25);
        Sparkles(b, 0.38, 0.6, 7, 0.16, 12);
        return b.Trim();
    }

    private static Buf TableClick()
    {
        var b = new Buf(0.25);
        b.Knock(0, 0.75, 1.0);
        b.Knock(0.002, 0.2, 1.6);
        return b.Trim();
    }

    private static Buf FoodArrive()
    {
        var b = new Buf(0.8);
        b.Whoosh(0, 0.3, 0.28, 900, 6000, 13);
        b.Bell(0.22, Midi(E6), 0.35, 0.45, 1.3);
        b.Bell(0.22, Midi(B5), 0.2, 0.4, 1.1);
        return b.Trim();
    }

    private static Buf AchievementGet()
    {
        var b = new Buf(1.6);
        int[] run = [C6, E6, G6, C7, G6, C7];
        for (var i = 0; i < run.Length; i++) b.Bell(i * 0.07, Midi(run[i]), 0.32, 0.6);
        foreach (var n in new[] { C5, G5, E6 }) b.Keys(0.3, Midi(n), 0.6, 0.15);
        Sparkles(b, 0.35, 0.6, 8, 0.14, 21);
        return b.Trim();
    }

    private static Buf AchievementGuideAppear()
    {
        var b = new Buf(1.0);
        b.Bell(0, Midi(G5), 0.45, 0.7);
        b.Bell(0.12, Midi(E6), 0.4, 0.8);
        return b.Trim();
    }

    private static Buf UpgradeTypeChange()
    {
        var b = new Buf(0.15);
        b.Knock(0, 0.35, 2.6);
        b.Voice(0, 0.05, _ => 1800, t => 0.3 * Math.Exp(-t * 80));
        return b.Trim();
    }

    private static Buf Popup()
    {
        var b = new Buf(0.4);
        // The exponent 0.7 makes the pitch rise fastest at first: halfway it is already near 1365
        // Hz on its way from 380 to 1980. The half sine brings the level back to zero at 0.22 s.
        b.Voice(0, 0.22, t => 380 + 1600 * Math.Pow(t / 0.22, 0.7), t => 0.55 * Attack(t, 0.004) * Math.Sin(Math.PI * Math.Min(1, t / 0.22)));
        b.Mallet(0.12, Midi(G6), 0.2, 0.15);
        return b.Trim();
    }

    private static Buf FreeGet()
    {
        var b = new Buf(1.4);
        Arpeggio(b, 0, [G5, C6, E6, G6], 0.06, 0.35, 0.3);
        for (var i = 0; i < 6; i++) b.Clink(0.25 + i * 0.05, 0.18, 1.1 + 0.05 * i, 40 + i);
        Sparkles(b, 0.3, 0.5, 5, 0.14, 33);
        return b.Trim();
    }

    /// <summary>
    /// Plays the tune note after note into the given buffer and returns that same buffer, so
    /// callers may ignore the result. Each note starts when the length of the one before is over,
    /// while that note's 0.15 s release still sounds.
    /// </summary>
    private static Buf Fanfare(Buf b, double at, (int Note, double Len)[] tune, double gain)
    {
        var t0 = at;
        foreach (var (n, len) in tune)
        {
            var start = t0;
            b.Voice(start, len + 0.15, t => Midi(n) * (1 + 0.005 * Math.Sin(2 * Math.PI * 5.5 * t)), t => gain * Attack(t, 0.015) * Math.Exp(-t * 1.5) * (t < len ? 1 : Math.Exp(-(t - len) * 25)), Wave.Saw);
            // The second voice doubles the line seven semitones (a fifth) higher at 35% of the
            // level.
            b.Voice(start, len + 0.15, t => Midi(n + 7), t => gain * 0.35 * Attack(t, 0.02) * Math.Exp(-t * 2) * (t < len ? 1 : Math.Exp(-(t - len) * 25)), Wave.Square);
            t0 += len;
        }
        return b;
    }

    private static Buf UnlockSuperChef()
    {
        var b = new Buf(2.2);
        // Three notes of 0.12 s put the C6 at 0.36, the time at which the kick, snare and chord
        // below are set.
        Fanfare(b, 0, [(G5, 0.12), (G5, 0.12), (G5, 0.12), (C6, 0.6)], 0.12);
        b.Kick(0.36, 0.35);
        b.Snare(0.36, 0.2);
        foreach (var n in new[] { C5, E5, G5, C6 }) b.Keys(0.36, Midi(n), 0.9, 0.13);
        Sparkles(b, 0.4, 0.8, 9, 0.14, 51);
        return b.Trim();
    }

    private static Buf CardOpen()
    {
        var b = new Buf(0.9);
        b.Whoosh(0, 0.18, 0.3, 2000, 9000, 61);
        b.Knock(0.16, 0.2, 3.0);
        b.Bell(0.18, Midi(E6), 0.3, 0.5);
        Sparkles(b, 0.2, 0.35, 4, 0.14, 62);
        return b.Trim();
    }

    private static Buf CardCollection()
    {
        var b = new Buf(1.2);
        b.Whoosh(0, 0.5, 0.22, 600, 8000, 71);
        int[] run = [C6, D6, E6, G6, C7];
        for (var i = 0; i < run.Length; i++) b.Bell(0.1 + i * 0.06, Midi(run[i]), 0.26, 0.5);
        return b.Trim();
    }

    private static Buf MegaUpgrade()
    {
        var b = new Buf(2.2);
        // The exponent reaches 1.5, so the saw climbs 18 semitones, from 392 to about 1109 Hz, and
        // ends at 0.6 s, where the drums, chord and bell strike.
        b.Voice(0, 0.6, t => Midi(G5 - 12) * Math.Pow(2, t / 0.6 * 1.5), t => 0.18 * Attack(t, 0.02) * (1 - t / 0.65), Wave.Saw);
        b.Whoosh(0, 0.6, 0.2, 500, 10000, 81);
        b.Kick(0.6, 0.5);
        b.Snare(0.6, 0.22);
        foreach (var n in new[] { C5, E5, G5, C6, E6 }) b.Keys(0.6, Midi(n), 1.0, 0.12);
        b.Bell(0.6, Midi(C7), 0.3, 1.2);
        Sparkles(b, 0.65, 0.9, 10, 0.15, 82);
        return b.Trim();
    }

    private static Buf ManagerCheckOut()
    {
        var b = new Buf(1.4);
        var rng = new Random(90);
        for (var i = 0; i < 22; i++)
        {
            var t = i * 0.04 + rng.NextDouble() * 0.02;
            // The first 16 coins keep their level, then a fade sets in: the factor is 1 at i = 16
            // and 1 - 5 / 7, about 0.29, at i = 21. Dividing by a whole 7 would give 0 each time
            // and no fade.
            b.Clink(t, 0.16 * (0.6 + 0.4 * rng.NextDouble()) * (i < 16 ? 1 : 1 - (i - 16) / 7.0), 0.85 + rng.NextDouble() * 0.4, 100 + i);
        }
        b.Bell(0.9, Midi(C7), 0.25, 0.6);
        return b.Trim();
    }

    private static Buf GetSpecialMoney()
    {
        var b = new Buf(1.8);
        b.Voice(0, 0.9, t => Midi(C6) * (1 + 0.01 * Math.Sin(2 * Math.PI * 7 * t)), t => 0.12 * Attack(t, 0.05) * Math.Exp(-t * 2));
        foreach (var n in new[] { C5, G5, E6, B5 }) b.Keys(0.05, Midi(n), 1.0, 0.13);
        Sparkles(b, 0, 1.0, 14, 0.16, 95);
        return b.Trim();
    }

    private static Buf ChestFall()
    {
        var b = new Buf(0.8);
        b.Whoosh(0, 0.15, 0.15, 3000, 600, 111);
        // The impact comes 10 ms before the whoosh ends, so no gap opens between fall and landing;
        // the quieter knock at 0.24 is the bounce.
        b.Kick(0.14, 0.8, 0.8);
        b.Knock(0.14, 0.5, 0.6);
        b.Knock(0.24, 0.18, 0.7);
        b.Clink(0.15, 0.12, 0.7, 112);
        return b.Trim();
    }

    private static Buf ChestShake()
    {
        var b = new Buf(0.7);
        for (var i = 0; i < 6; i++)
        {
            // Loudness repeats every two hits and pitch every three, so the six hits are six
            // different combinations.
            b.Knock(i * 0.07, 0.35 * (i % 2 == 0 ? 1 : 0.7), 0.8 + 0.1 * (i % 3));
            b.Clink(i * 0.07 + 0.01, 0.08, 0.8, 120 + i);
        }
        return b.Trim();
    }

    private static Buf ChestOpen()
    {
        var b = new Buf(1.8);
        b.Knock(0, 0.4, 1.4);
        b.Voice(0.02, 0.05, _ => 2200, t => 0.2 * Math.Exp(-t * 60));
        b.Whoosh(0.05, 0.5, 0.25, 800, 10000, 131);
        foreach (var n in new[] { C5, E5, G5, C6 }) b.Keys(0.2, Midi(n), 0.9, 0.12);
        Sparkles(b, 0.2, 0.9, 12, 0.16, 132);
        return b.Trim();
    }

    private static Buf ManagerOpenBox()
    {
        var b = new Buf(0.6);
        b.Clink(0, 0.3, 0.55, 141);
        b.Knock(0.01, 0.3, 1.9);
        // The half sine starts and ends at zero only while its 0.3 equals the duration passed to
        // Noise.
        b.Noise(0.05, 0.3, t => 0.1 * Math.Sin(Math.PI * t / 0.3), _ => 1500, _ => 5000, 142);
        return b.Trim();
    }

    private static Buf ManagerCloseBox()
    {
        var b = new Buf(0.5);
        b.Knock(0, 0.55, 0.9);
        b.Kick(0, 0.35, 1.4);
        b.Clink(0.02, 0.18, 0.5, 151);
        return b.Trim();
    }

    private static Buf GuideShow()
    {
        var b = new Buf(0.9);
        b.Mallet(0, Midi(E6), 0.4, 0.3);
        b.Mallet(0.09, Midi(A5 + 12), 0.35, 0.35);
        // Doubles the second mallet note an octave higher, at the same moment.
        b.Bell(0.09, Midi(A5 + 24), 0.12, 0.5);
        return b.Trim();
    }

    private static Buf UpgradeChef()
    {
        var b = new Buf(1.5);
        Arpeggio(b, 0, [C5, E5, G5, C6, E6], 0.055, 0.38, 0.3);
        b.Whoosh(0, 0.3, 0.12, 1000, 8000, 161);
        Sparkles(b, 0.28, 0.5, 6, 0.15, 162);
        return b.Trim();
    }

    private static Buf MenuSelection()
    {
        var b = new Buf(0.3);
        b.Mallet(0, Midi(G5), 0.5, 0.12);
        b.Mallet(0.06, Midi(C6), 0.5, 0.15);
        return b.Trim();
    }
}
