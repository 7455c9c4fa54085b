/*
 * Turns a Song description into timed notes and drum hits, with 16 steps to a bar. Write seeds one
 * random generator from the song and gives it to Melody alone; the other parts follow directly
 * from chords and patterns, so the same song yields the same score. Melody invents two two-bar
 * motifs, lays them out in four-bar phrases, fits them to the chords through Place and ends each
 * phrase with Cadence. The accompaniment methods work bar by bar and read 16-character patterns in
 * which a dash extends the note before it.
 */
namespace SoundSynth;

public readonly record struct Hit(int Step, Drum Drum, double Velocity);

/// <summary>Writes the score of a song: a motif-based melody over the chords, bass, pads, arpeggios, drums.</summary>
public static class Composer
{
    /// <summary>
    /// Degree counts scale notes from an anchor, not semitones, so a motif can be moved within the
    /// key without being rewritten.
    /// </summary>
    sealed record MotifNote(int Step, int Length, int Degree);

    public sealed record Score(List<Note> Lead, List<Note> Bass, List<Note> Pad, List<Note> Arp, List<Note> Stab, List<Hit> Drums);

    public static Score Write(Song s)
    {
        var rng = new Rng(s.Seed);
        return new Score(Melody(s, rng), Bass(s), Pad(s), Arp(s), Stab(s), DrumPart(s));
    }

    public static string Describe(Song s)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        var lead = Write(s).Lead;
        var sb = new System.Text.StringBuilder();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            sb.Append($"{bar + 1,2} {s.Chords[bar],-5}|");
            // Integer division assigns a note to the bar it starts in. MIDI 60 prints as C4, since
            // 60 / 12 - 1 is 4.
            foreach (var n in lead.Where(n => n.Step / 16 == bar))
                sb.Append($" {names[n.Midi % 12]}{n.Midi / 12 - 1}:{n.Length}");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    // ---- melody ----

    static List<MotifNote> NewMotif(Song s, Rng rng, int bars)
    {
        var notes = new List<MotifNote>();
        int degree = 0;
        for (int b = 0; b < bars; b++)
        {
            string cell = rng.Pick(s.RhythmCells);
            for (int i = 0; i < 16; i++)
            {
                if (cell[i] != 'x') continue;
                // A note lasts for its 'x' plus the dashes after it, so "x---" gives 4. It stops
                // at the bar end even if the next cell begins with a dash.
                int len = 1;
                while (i + len < 16 && cell[i + len] == '-') len++;
                if (notes.Count > 0)
                {
                    // Mostly steps, sometimes a skip, rarely a leap; keep near the anchor.
                    double r = rng.NextDouble();
                    // Gives 55% single steps, 30% twos, 10% threes and 5% fours, counted in scale
                    // notes.
                    int move = r < 0.55 ? 1 : r < 0.85 ? 2 : r < 0.95 ? 3 : 4;
                    int dir = rng.NextDouble() < 0.5 ? -1 : 1;
                    // Turning back keeps the degree within -5..5: at 4, a move of 3 upwards would
                    // reach 7, so it goes down to 1 instead.
                    if (Math.Abs(degree + dir * move) > 5) dir = -dir;
                    degree += dir * move;
                }
                notes.Add(new MotifNote(b * 16 + i, len, degree));
            }
        }
        return notes;
    }

    public static List<Note> Melody(Song s, Rng rng)
    {
        // The list reaches 7 semitones below LeadLow and 6 above LeadHigh, so motif offsets have
        // room before the pitch is clamped. The double remainder keeps the pitch class positive
        // for negative numbers.
        var scale = Enumerable.Range(s.LeadLow - 7, s.LeadHigh - s.LeadLow + 14).Where(m => s.Scale.Contains(((m % 12) + 12) % 12)).ToList();
        int anchor = scale.FindIndex(m => m >= (s.LeadLow + s.LeadHigh) / 2);
        // Both motifs and the later cadences draw from the same generator, so changing the order
        // or number of draws changes the tune.
        var x = NewMotif(s, rng, 2);
        var y = NewMotif(s, rng, 2);

        // Only whole groups of four bars get melody: 18 bars make 4 phrases, and the last two bars
        // have no lead.
        int phrases = s.Bars / 4;
        // Phrase plan: the main idea, its answer, a lifted middle, and the main idea again to close.
        char[] plan = phrases switch
        {
            1 => ['Z'],
            2 => ['A', 'Z'],
            3 => ['A', 'B', 'Z'],
            4 => ['A', 'a', 'B', 'Z'],
            5 => ['A', 'a', 'B', 'b', 'Z'],
            6 => ['A', 'a', 'B', 'b', 'A', 'Z'],
            _ => Enumerable.Range(0, phrases).Select(i => i == phrases - 1 ? 'Z' : "AaBb"[i % 4]).ToArray(),
        };

        var notes = new List<Note>();
        for (int p = 0; p < phrases; p++)
        {
            char kind = plan[p];
            bool b = kind is 'B' or 'b';
            var motif = b ? y : x;
            // Shifts are in scale notes: a B phrase moves by BLift, and the answer 'a' starts one
            // note higher.
            int a = anchor + (b ? s.BLift : 0) + (kind == 'a' ? 1 : 0);
            int bar0 = p * 4;
            // Bars 1-2: the motif; bar 3: its first bar again; bar 4: a cadence.
            Place(s, scale, notes, motif.Where(n => n.Step < 32), bar0, a);
            // For 'a' the -1 cancels its raised start, so the third bar returns to the main idea's
            // height.
            Place(s, scale, notes, motif.Where(n => n.Step < 16), bar0 + 2, a + (kind == 'a' ? -1 : 0));
            // Z closes on the tonic and 'a' on the root of its own last chord; -1 lets Cadence
            // take any chord tone.
            int targetPc = kind switch
            {
                'Z' => s.Tonic,
                'a' => Chord.Parse(s.Chords[bar0 + 3]).Root,
                _ => -1,
            };
            Cadence(s, scale, notes, bar0 + 3, targetPc, rng);
        }
        return notes;
    }

    static void Place(Song s, List<int> scale, List<Note> outNotes, IEnumerable<MotifNote> motif, int bar, int anchor)
    {
        foreach (var n in motif)
        {
            int step = bar * 16 + n.Step;
            int idx = Math.Clamp(anchor + n.Degree, 0, scale.Count - 1);
            string chord = s.Chords[step / 16 % s.Bars];
            // Strong beats sit on chord tones so the tune always agrees with the harmony.
            if (n.Step % 8 == 0 || n.Length >= 4)
                idx = NearestChordTone(scale, idx, chord);
            // A leap only lands on a chord tone; passing notes move by small steps.
            else if (outNotes.Count > 0 && Math.Abs(scale[idx] - outNotes[^1].Midi) > 4 && !Chord.Contains(chord, scale[idx]))
                idx = NearestChordTone(scale, idx, chord);
            // Clamping can produce a pitch that is not in the scale list, which is why Cadence
            // handles a failed lookup of the previous note.
            int midi = Math.Clamp(scale[idx], s.LeadLow, s.LeadHigh + 2);
            outNotes.Add(new Note(step, n.Length, midi, n.Step % 4 == 0 ? 1.0 : 0.82));
        }
    }

    static bool InRange(Song s, List<int> scale, int idx) =>
        idx >= 0 && idx < scale.Count && scale[idx] >= s.LeadLow && scale[idx] <= s.LeadHigh + 2;

    /// <summary>
    /// Searches outwards up to 3 scale notes, trying the lower one first, so a tie goes down. With
    /// no chord tone that near, the index comes back unchanged.
    /// </summary>
    static int NearestChordTone(List<int> scale, int idx, string chord)
    {
        for (int d = 0; d < 4; d++)
        {
            if (idx - d >= 0 && Chord.Contains(chord, scale[idx - d])) return idx - d;
            if (idx + d < scale.Count && Chord.Contains(chord, scale[idx + d])) return idx + d;
        }
        return idx;
    }

    static void Cadence(Song s, List<int> scale, List<Note> notes, int bar, int targetPc, Rng rng)
    {
        string chord = s.Chords[bar];
        int prev = notes.Count > 0 ? scale.IndexOf(notes[^1].Midi) : scale.Count / 2;
        // The last note may have been clamped off the scale, so the middle of the list serves as
        // the starting point.
        if (prev < 0) prev = scale.Count / 2;
        // Land on the target pitch class nearest to where the tune is, else on the nearest chord tone.
        int land = prev;
        int best = int.MaxValue;
        // The strict comparison keeps the lower of two equally near candidates. If nothing in
        // range matches, the landing stays at the previous note.
        for (int i = 0; i < scale.Count; i++)
        {
            bool ok = targetPc >= 0 ? scale[i] % 12 == targetPc : Chord.Contains(chord, scale[i]);
            if (ok && scale[i] >= s.LeadLow && scale[i] <= s.LeadHigh && Math.Abs(i - prev) < best) { best = Math.Abs(i - prev); land = i; }
        }
        string cell = rng.Pick(s.CadenceCells);
        var onsets = Enumerable.Range(0, 16).Where(i => cell[i] == 'x').ToList();
        for (int k = 0; k < onsets.Count; k++)
        {
            int i = onsets[k];
            int len = 1;
            while (i + len < 16 && cell[i + len] == '-') len++;
            // Approach the landing note by steps from above or below.
            int remaining = onsets.Count - 1 - k;
            // Comes in from the side where the tune already is. With three onsets, landing index
            // 10 and a previous index of 12, the notes are 12, 11, 10.
            int dir = prev > land ? 1 : -1;
            // If the first approach note would leave the lead range, the run comes from the other
            // side.
            if (!InRange(s, scale, land + dir * (onsets.Count - 1))) dir = -dir;
            int idx = Math.Clamp(land + dir * remaining, 0, scale.Count - 1);
            if (i == 0)
            {
                // The downbeat agrees with the chord, without leaving the voice's range.
                int snapped = NearestChordTone(scale, idx, chord);
                if (InRange(s, scale, snapped)) idx = snapped;
            }
            notes.Add(new Note(bar * 16 + i, len, scale[idx], k == onsets.Count - 1 ? 1.0 : 0.85));
        }
    }

    // ---- accompaniment ----

    static int Place(int pc, int low) => low + ((pc - low) % 12 + 12) % 12;

    static List<Note> Bass(Song s)
    {
        var notes = new List<Note>();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, iv) = Chord.Parse(s.Chords[bar]);
            // Place picks the first note at or above the given low note with this pitch class:
            // class 7 above 36 gives 43.
            int r = Place(root, s.BassOctave);
            // The fill, when the song has one, replaces the pattern in the last bar of each group
            // of four.
            string pat = s.BassFill != null && bar % 4 == 3 ? s.BassFill : s.BassPattern;
            for (int i = 0; i < 16; i++)
            {
                char c = pat[i];
                if (c is '-' or '.') continue;
                int len = 1;
                while (i + len < 16 && pat[i + len] == '-') len++;
                // Letters choose the interval above the root: O an octave, F seven semitones, f
                // five below, T the chord's second tone. Other letters play the root.
                int midi = c switch
                {
                    'R' => r,
                    'O' => r + 12,
                    'F' => r + 7,
                    'f' => r - 5,
                    'T' => r + iv[1],
                    _ => r,
                };
                notes.Add(new Note(bar * 16 + i, len, midi, i % 4 == 0 ? 1.0 : 0.8));
            }
        }
        return notes;
    }

    static int[] Voicing(string chord, int center)
    {
        var (root, iv) = Chord.Parse(chord);
        // Folds each tone into the octave from center - 6 to center + 5, which keeps chord changes
        // close together. Around 60, pitch classes 0, 4 and 7 become 55, 60, 64.
        return iv.Select(x => Place((root + x) % 12, center - 6)).Order().ToArray();
    }

    static List<Note> Pad(Song s)
    {
        var notes = new List<Note>();
        if (s.Pad == null) return notes;
        for (int bar = 0; bar < s.Bars;)
        {
            // Joins at most two equal bars, so four bars of one chord are struck twice. The loop
            // header has no increment; adding len below moves on past the joined bars.
            int len = 1;
            // Held chords over repeated bars instead of re-striking them.
            while (bar + len < s.Bars && s.Chords[bar + len] == s.Chords[bar] && len < 2) len++;
            foreach (int m in Voicing(s.Chords[bar], s.PadCenter))
                notes.Add(new Note(bar * 16, len * 16, m, 0.7));
            bar += len;
        }
        return notes;
    }

    static List<Note> Arp(Song s)
    {
        var notes = new List<Note>();
        if (s.Arp == null) return notes;
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var (root, iv) = Chord.Parse(s.Chords[bar]);
            // Collects chord tones over 19 semitones from ArpLow, about an octave and a half.
            var tones = Enumerable.Range(s.ArpLow, 19).Where(m => iv.Any(x => (root + x) % 12 == m % 12)).ToList();
            // The way down omits both ends so neither sounds twice in a row: 1 2 3 4 becomes 1 2 3
            // 4 3 2.
            var seq = s.ArpUpDown ? tones.Concat(Enumerable.Reverse(tones).Skip(1).SkipLast(1)).ToList() : tones;
            // Restarting per bar puts the lowest tone on each downbeat.
            int k = 0;
            for (int i = 0; i < 16; i += s.ArpRate)
                notes.Add(new Note(bar * 16 + i, s.ArpRate, seq[k++ % seq.Count], i % 4 == 0 ? 0.9 : 0.65));
        }
        return notes;
    }

    static List<Note> Stab(Song s)
    {
        var notes = new List<Note>();
        if (s.Stab == null) return notes;
        for (int bar = 0; bar < s.Bars; bar++)
            for (int i = 0; i < 16; i++)
                if (s.StabPattern[i] == 'x')
                    foreach (int m in Voicing(s.Chords[bar], s.PadCenter + 5))
                        notes.Add(new Note(bar * 16 + i, 1, m, 0.6));
        return notes;
    }

    static List<Hit> DrumPart(Song s)
    {
        var hits = new List<Hit>();
        for (int bar = 0; bar < s.Bars; bar++)
        {
            // A fill, if present, replaces the whole groove in the last bar of each group of
            // eight.
            var groove = s.Fill != null && bar % 8 == 7 ? s.Fill : s.Groove;
            foreach (var (drum, pat) in groove)
                for (int i = 0; i < 16; i++)
                    if (pat[i] is 'x' or 'o')
                        hits.Add(new Hit(bar * 16 + i, drum, pat[i] == 'x' ? 1.0 : 0.5));
            // Added on top of the groove, so the song's first bar and the bar after each fill open
            // with a crash.
            if (bar % 8 == 0)
                hits.Add(new Hit(bar * 16, Drum.Crash, 0.8));
        }
        return hits;
    }
}
