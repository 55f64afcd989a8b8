/*
 * Draws the game's sounds into sample buffers and hands them to an audio service. RegisterAll
 * reads Clips, and the first read runs Make, which builds the short sounds through Effect and the
 * music through MenuLoop and BattleLoop. Each clip takes a buffer from Synth, lays tones and noise
 * into it at times in seconds, normalizes it and takes its name from GameSounds. Buffer lengths
 * and layer times are set by hand, so a change to one means checking the other.
 */
using Engine;

/// <summary>
/// The game's sounds, made in code once per process and shared by every world. Effects are short and
/// soft-edged (a fast typist hears the shot and hit twenty times a second); the loops are quiet beds
/// in A minor that end where they begin.
/// </summary>
public static class GameSoundBank
{
    /// <summary>
    /// The two levels go to Synth.Normalize once a clip is fully drawn: 0.5 for effects, 0.32 for
    /// loops. Changing one shifts its whole group.
    /// </summary>
    private const float EffectPeak = 0.5f;
    private const float MusicPeak = 0.32f;

    /// <summary>
    /// Lazy runs Make on the first read, under a lock, so worlds starting at the same time still
    /// share one list. If Make throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> All = new(Make);

    public static IReadOnlyList<SoundClip> Clips => All.Value;

    /// <summary>
    /// Every service gets the same clip instances, so call this once for each new AudioService;
    /// only the first call pays for drawing them.
    /// </summary>
    public static void RegisterAll(AudioService audio)
    {
        foreach (var clip in Clips) audio.Register(clip);
    }

    private static IReadOnlyList<SoundClip> Make() => new[]
    {
        Effect(GameSounds.Shot, 0.08f, b =>
        {
            Synth.Tone(b, 0, 0.08f, 1100, 320, Waveform.Triangle, 0.8f, new Envelope(0.002f, 0.03f, 0.01f));
            Synth.Noise(b, 0, 0.03f, 0.35f, 0.25f, new Envelope(0.001f, 0.01f, 0.005f), 1);
        }),
        Effect(GameSounds.LetterHit, 0.07f, b =>
        {
            Synth.Tone(b, 0, 0.07f, 240, 110, Waveform.Sine, 1f, new Envelope(0.002f, 0.03f, 0.01f));
            Synth.Noise(b, 0, 0.04f, 0.12f, 0.5f, new Envelope(0.001f, 0.015f, 0.005f), 2);
        }),
        Effect(GameSounds.Miss, 0.16f, b =>
            Synth.Tone(b, 0, 0.16f, 150, 105, Waveform.SoftSquare, 0.7f, new Envelope(0.004f, 0.07f, 0.03f))),
        Effect(GameSounds.Kill, 0.22f, b =>
        {
            Synth.Tone(b, 0, 0.2f, 520, 880, Waveform.Sine, 0.6f, new Envelope(0.003f, 0.07f, 0.03f));
            Synth.Tone(b, 0.02f, 0.2f, 260, 440, Waveform.Triangle, 0.4f, new Envelope(0.003f, 0.07f, 0.03f));
            Synth.Noise(b, 0, 0.12f, 0.25f, 0.35f, new Envelope(0.001f, 0.04f, 0.02f), 3);
        }),
        Effect(GameSounds.Coin, 0.3f, b =>
        {
            Synth.Tone(b, 0, 0.07f, Synth.Note(14), Synth.Note(14), Waveform.Sine, 0.7f, new Envelope(0.002f, 0.05f, 0.01f));
            // Starts at 0.06 s, just before the first note ends at 0.07 s, so there is no gap; it
            // ends at 0.30 s, the full length of the buffer.
            Synth.Tone(b, 0.06f, 0.24f, Synth.Note(19), Synth.Note(19), Waveform.Sine, 0.7f, new Envelope(0.002f, 0.09f, 0.03f));
        }),
        Effect(GameSounds.LevelWon, 0.95f, b =>
        {
            // Semitones from A4: C, E, G and the C above, a rising C major chord.
            var notes = new[] { 3, 7, 10, 15 };
            for (var i = 0; i < notes.Length; i++)
            {
                var last = i == notes.Length - 1;
                // Notes start 0.12 s apart and last 0.16 s, so neighbours overlap. The final one
                // starts at 0.36 s and rings until 0.91 s, inside the 0.95 s buffer; a fifth note
                // would need a longer one.
                var len = last ? 0.55f : 0.16f;
                Synth.Tone(b, i * 0.12f, len, Synth.Note(notes[i]), Synth.Note(notes[i]), Waveform.Triangle, 0.6f, new Envelope(0.004f, last ? 0.3f : 0.1f, 0.05f));
                Synth.Tone(b, i * 0.12f, len, Synth.Note(notes[i] + 12), Synth.Note(notes[i] + 12), Waveform.Sine, 0.2f, new Envelope(0.004f, 0.08f, 0.04f));
            }
        }),
        Effect(GameSounds.LevelLost, 1.1f, b =>
        {
            var notes = new[] { -2, -3, -4, -5 };
            for (var i = 0; i < notes.Length; i++)
            {
                var len = i == notes.Length - 1 ? 0.5f : 0.22f;
                // Four falling semitone steps, 0.2 s apart. Only the last note (i == 3) slides,
                // from -5 down to -6, and it ends at 0.6 + 0.5 = 1.1 s, exactly the buffer's
                // length. That index is fixed, so it must follow any change in the number of
                // notes.
                Synth.Tone(b, i * 0.2f, len, Synth.Note(notes[i]), Synth.Note(notes[i] - (i == 3 ? 1 : 0)), Waveform.SoftSaw, 0.5f, new Envelope(0.01f, 0.25f, 0.06f));
            }
        }),
        Effect(GameSounds.ButtonTap, 0.05f, b =>
            Synth.Tone(b, 0, 0.05f, 700, 520, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.02f, 0.01f))),
        Effect(GameSounds.RouletteTick, 0.025f, b =>
        {
            Synth.Tone(b, 0, 0.025f, 1900, 1700, Waveform.Triangle, 0.6f, new Envelope(0.001f, 0.006f, 0.005f));
            Synth.Noise(b, 0, 0.012f, 0.6f, 0.3f, new Envelope(0.001f, 0.003f, 0.003f), 4);
        }),
        Effect(GameSounds.ChestOpen, 0.7f, b =>
        {
            Synth.Noise(b, 0, 0.22f, 0.05f, 0.6f, new Envelope(0.02f, 0, 0.08f), 5);
            Synth.Tone(b, 0.05f, 0.3f, 200, 420, Waveform.SoftSaw, 0.25f, new Envelope(0.03f, 0, 0.1f));
            // Pairs of start time and semitone; the last note ends at 0.44 + 0.25 = 0.69 s of 0.7
            // s.
            foreach (var (at, n) in new[] { (0.28f, 15), (0.36f, 19), (0.44f, 22) })
                Synth.Tone(b, at, 0.25f, Synth.Note(n), Synth.Note(n), Waveform.Sine, 0.45f, new Envelope(0.002f, 0.08f, 0.03f));
        }),
        Effect(GameSounds.Gift, 0.75f, b =>
        {
            foreach (var (at, n) in new[] { (0f, 10), (0.08f, 14), (0.16f, 17), (0.24f, 22) })
            {
                Synth.Tone(b, at, 0.45f, Synth.Note(n), Synth.Note(n), Waveform.Sine, 0.5f, new Envelope(0.002f, 0.15f, 0.05f));
                // A faint overtone 19 semitones up, an octave and a fifth above the note.
                Synth.Tone(b, at, 0.3f, Synth.Note(n + 19), Synth.Note(n + 19), Waveform.Sine, 0.08f, new Envelope(0.002f, 0.06f, 0.03f));
            }
        }),
        MenuLoop(),
        BattleLoop(),
    };

    /// <summary>
    /// The draw callback writes into the buffer it is given and returns nothing, so all layers must
    /// be in place before the level is set.
    /// </summary>
    private static SoundClip Effect(string name, float seconds, Action<float[]> draw)
    {
        var b = Synth.Buffer(seconds);
        draw(b);
        return new SoundClip(name, Synth.Normalize(b, EffectPeak));
    }

    /// <summary>Four bars at 96 beats a minute: Am, F, C, G as soft pads under a plucked arpeggio.</summary>
    private static SoundClip MenuLoop()
    {
        const float beat = 60f / 96;
        // A beat is 0.625 s, so 16 beats make 10 s and each bar 2.5 s. The last pad and the last
        // plucked note both end at 10 s, which lets the loop restart without a pause.
        var b = Synth.Buffer(16 * beat);
        // Root notes in semitones from A4, then the chord's third and fifth above.
        var chords = new[] { (-12, 3, 7), (-16, 4, 7), (-9, 4, 7), (-14, 4, 7) };
        for (var bar = 0; bar < 4; bar++)
        {
            var (root, third, fifth) = chords[bar];
            var t0 = bar * 4 * beat;
            // The bass sits an octave below the chord's root and holds for the whole bar.
            Synth.Tone(b, t0, 4 * beat, Synth.Note(root - 12), Synth.Note(root - 12), Waveform.Sine, 0.5f, new Envelope(0.05f, 0, 0.2f));
            foreach (var n in new[] { root, root + third, root + fifth })
                Synth.Tone(b, t0, 4 * beat, Synth.Note(n), Synth.Note(n), Waveform.Triangle, 0.12f, new Envelope(0.3f, 0, 0.4f));
            // Root, third, fifth, third, an octave above the pad. Eight half-beat notes fill the
            // bar, so i % 4 plays the figure twice.
            var arp = new[] { root + 12, root + third + 12, root + fifth + 12, root + third + 12 };
            for (var i = 0; i < 8; i++)
                Synth.Tone(b, t0 + i * beat / 2, beat / 2, Synth.Note(arp[i % 4]), Synth.Note(arp[i % 4]), Waveform.Sine, 0.22f, new Envelope(0.004f, 0.12f, 0.05f));
        }
        return new SoundClip(GameSounds.MenuLoop, Synth.Normalize(b, MusicPeak));
    }

    /// <summary>Two bars at 140 beats a minute: a driving bass riff, a kick on the beat, a hi-hat off it.</summary>
    private static SoundClip BattleLoop()
    {
        const float beat = 60f / 140;
        var b = Synth.Buffer(8 * beat);
        // Sixteen half-beat notes fill the 8 beats of the buffer exactly, about 3.43 s; adding or
        // removing one means resizing the buffer.
        var riff = new[] { -24, -24, -12, -24, -21, -24, -19, -17, -24, -24, -12, -24, -16, -17, -19, -21 };
        for (var i = 0; i < riff.Length; i++)
        {
            var at = i * beat / 2;
            Synth.Tone(b, at, beat / 2, Synth.Note(riff[i]), Synth.Note(riff[i]), Waveform.SoftSaw, 0.35f, new Envelope(0.004f, 0.1f, 0.03f));
            // Falls in the middle of each half-beat note, between the bass attacks.
            Synth.Noise(b, at + beat / 4, 0.05f, 0.9f, 0.08f, new Envelope(0.001f, 0.015f, 0.01f), 10 + i);
        }
        for (var i = 0; i < 8; i++)
        {
            Synth.Tone(b, i * beat, 0.18f, 130, 45, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.06f, 0.03f));
            // Odd beats counted from 0 add a noise hit to the kick, which gives the second and
            // fourth beat of each bar their accent.
            if (i % 2 == 1) Synth.Noise(b, i * beat, 0.12f, 0.3f, 0.25f, new Envelope(0.001f, 0.04f, 0.02f), 30 + i);
        }
        // A thin lead answers in the second bar.
        foreach (var (at, n, len) in new[] { (4f, 3, 0.5f), (4.5f, 7, 0.5f), (5f, 10, 1f), (6f, 8, 0.5f), (6.5f, 7, 1.25f) })
            Synth.Tone(b, at * beat, len * beat, Synth.Note(n), Synth.Note(n), Waveform.Triangle, 0.14f, new Envelope(0.01f, 0.3f, 0.06f));
        // The lead's last note ends at beat 6.5 + 1.25 = 7.75, a quarter beat before the loop
        // comes round.
        return new SoundClip(GameSounds.BattleLoop, Synth.Normalize(b, MusicPeak));
    }
}
