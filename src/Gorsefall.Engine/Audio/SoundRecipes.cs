/*
 * Maps sound ids to functions that synthesise their clips, so nothing is rendered until TryBuild
 * runs a recipe. Effects are layered as tones and noise on one Synth, which adds them into a
 * buffer of fixed length; samples past its end are dropped, so a later or longer layer needs a
 * longer buffer. Music tracks go through Music.Compose, which writes one bar per chord. Noise and
 * melody use fixed seeds, which makes a recipe repeatable. Nothing is cached here: SoundLibrary
 * keeps the results.
 */
namespace Gorsefall.Engine.Audio;

/// <summary>The game's sounds, synthesised: one recipe per sound id, some with a few variants.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Chords are MIDI note numbers, one chord per bar. Compose indexes entries 0 to 2, so a chord
    /// needs at least three notes, and it takes the first as the bass. Adding a chord lengthens the
    /// track by a bar.
    /// </summary>
    static readonly int[][] GameChords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62], [57, 60, 64], [53, 57, 60], [52, 55, 59], [52, 56, 59]];
    static readonly int[][] MenuChords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62], [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly int[][] ReviveChords = [[62, 65, 69], [58, 62, 65], [55, 58, 62], [57, 61, 64]];

    /// <summary>
    /// The key is what callers look up; the name passed to the builder only labels the clip, so
    /// renaming a sound means changing both. Variants shift with i: HitSound runs from a 150 Hz
    /// thump with seed 11 to 120 Hz with seed 13.
    /// </summary>
    static readonly Dictionary<string, Func<AudioClip[]>> Recipes = new()
    {
        ["HitSound"] = () => Variants(3, (i, n) => Hit(n, 150f - 15f * i, 3500f + 400f * i, 11 + i)),
        ["Grunt"] = () => Variants(2, (i, n) => Grunt(n, i == 0 ? 130f : 108f, 21 + i)),
        ["SwingSound"] = () => Variants(2, (i, n) => Swing(n, i == 0 ? 4200f : 3400f, 31 + i)),
        ["Heal"] = () => [Heal("Heal")],
        ["ReviveSound"] = () => [Revive("ReviveSound")],
        ["Death"] = () => [Death("Death")],
        ["EnemyDeath"] = () => [EnemyDeath("EnemyDeath")],
        ["EnemyDisappear"] = () => [EnemyDisappear("EnemyDisappear")],
        ["WinSound"] = () => [Win("WinSound")],
        ["LoseSound"] = () => [Lose("LoseSound")],
        ["ButtonPress"] = () => [Button("ButtonPress")],
        ["EventSpin"] = () => [SpinTick("EventSpin")],
        ["EventSpinEnd"] = () => [SpinEnd("EventSpinEnd")],
        ["Card/MovementStart"] = () => [CardMove("Card/MovementStart")],
        ["Card/Merge"] = () => [CardMerge("Card/Merge")],
        ["Card/Buff"] = () => [CardBuff("Card/Buff")],
        ["RewardsPopup"] = () => [Arpeggio("RewardsPopup", [67, 71, 74, 79], 0.07f, 0.5f)],
        ["HeroPopup"] = () => [HeroPopup("HeroPopup")],
        ["FlowParticle"] = () => [FlowParticle("FlowParticle")],
        ["FlowComplete"] = () => [Coin("FlowComplete")],
        ["GameMusic"] = () => [Music.Compose("GameMusic", 112f, GameChords, drums: true, melodySeed: 5)],
        ["MenuMusic"] = () => [Music.Compose("MenuMusic", 92f, MenuChords, drums: false, melodySeed: 9)],
        ["ReviveMusic"] = () => [Music.Compose("ReviveMusic", 72f, ReviveChords, drums: false, melodySeed: 3)],
    };

    public static IReadOnlyCollection<string> Ids => Recipes.Keys;

    /// <summary>
    /// An unknown id yields an empty array, not null. SoundLibrary.Load ignores the returned bool
    /// and caches the array as it is, and its callers read Count without a null check.
    /// </summary>
    public static bool TryBuild(string id, out AudioClip[] clips)
    {
        if (Recipes.TryGetValue(id, out var recipe))
        {
            clips = recipe();
            return true;
        }
        clips = [];
        return false;
    }

    /// <summary>
    /// Suffixes count from one: a count of 3 passes "v1", "v2" and "v3", giving names such as
    /// "HitSound/v1". ToArray builds all variants at once. PlayOneShot picks among them at random,
    /// while LoadFirst takes index 0.
    /// </summary>
    static AudioClip[] Variants(int count, Func<int, string, AudioClip> make) =>
        Enumerable.Range(0, count).Select(i => make(i, "v" + (i + 1))).ToArray();

    /// <summary>
    /// Two layers start together: noise whose cutoff falls to 700 Hz, and a sine dropping from the
    /// thump pitch to 50 Hz. Both are silent by 0.17 s, inside the 0.2 s buffer.
    /// </summary>
    static AudioClip Hit(string variant, float thump, float crack, int seed) =>
        new Synth(0.2f)
            .Noise(0f, 0.13f, 0.8f, Envelope.Pluck(0.12f, 0.002f), crack, 700f, seed)
            .Tone(0f, 0.17f, thump, 0.75f, Envelope.Pluck(0.16f, 0.002f), Waveform.Sine, 50f)
            .ToClip("HitSound/" + variant);

    /// <summary>
    /// The upper layer starts an octave above the main one but falls slightly further: from a pitch
    /// of 130 Hz the saw ends at 93.6 Hz and the triangle goes from 260 to 182 Hz.
    /// </summary>
    static AudioClip Grunt(string variant, float pitch, int seed) =>
        new Synth(0.32f)
            .Tone(0f, 0.3f, pitch, 0.35f, new Envelope(0.02f, 0.2f, 0.35f, 0.06f), Waveform.Saw, pitch * 0.72f, 7f, 0.03f)
            .Tone(0f, 0.3f, pitch * 2f, 0.12f, new Envelope(0.02f, 0.15f, 0.2f, 0.06f), Waveform.Triangle, pitch * 1.4f)
            .Noise(0f, 0.25f, 0.2f, Envelope.Pluck(0.22f, 0.01f), 900f, 500f, seed)
            .ToClip("Grunt/" + variant);

    /// <summary>
    /// The cutoff rises from 500 Hz to top, so the noise brightens as it passes; a lower top makes
    /// a duller swing.
    /// </summary>
    static AudioClip Swing(string variant, float top, int seed) =>
        new Synth(0.28f)
            .Noise(0f, 0.26f, 0.7f, Envelope.Pad(0.1f, 0.15f), 500f, top, seed)
            .ToClip("SwingSound/" + variant);

    /// <summary>
    /// Notes start 0.07 s apart and ring for 0.4 s, so they overlap. The last runs from 0.21 to
    /// 0.61 s, which the 0.65 s buffer has to cover.
    /// </summary>
    static AudioClip Heal(string name)
    {
        var s = new Synth(0.65f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.07f, 0.4f, Synth.Note(notes[i]), 0.35f, Envelope.Pluck(0.36f));
        s.Noise(0.05f, 0.5f, 0.06f, Envelope.Pad(0.1f, 0.3f), 9000f, 0f, 41, highPass: true);
        return s.ToClip(name);
    }

    /// <summary>
    /// The sweep rises two octaves and starts its release at 0.4 s, so the chord entering at 0.45 s
    /// takes over while it fades. The chord ends at 1.13 s, just inside the buffer.
    /// </summary>
    static AudioClip Revive(string name)
    {
        var s = new Synth(1.15f).Tone(0f, 0.6f, 220f, 0.35f, Envelope.Pad(0.05f, 0.2f), Waveform.Sine, 880f);
        foreach (var n in new[] { 69, 73, 76, 81 })
            s.Tone(0.45f, 0.68f, Synth.Note(n), 0.22f, new Envelope(0.01f, 0.6f, 0f, 0.05f), Waveform.Triangle);
        return s.ToClip(name);
    }

    /// <summary>
    /// The glide is exponential, so the two-octave fall from 392 to 98 Hz passes 196 Hz at its
    /// midpoint.
    /// </summary>
    static AudioClip Death(string name) =>
        new Synth(0.8f)
            .Tone(0f, 0.75f, 392f, 0.28f, new Envelope(0.01f, 0.5f, 0.2f, 0.15f), Waveform.Square, 98f)
            .Noise(0f, 0.4f, 0.3f, Envelope.Pluck(0.38f), 600f, 200f, 51)
            .ToClip(name);

    static AudioClip EnemyDeath(string name) =>
        new Synth(0.52f)
            .Tone(0f, 0.48f, 300f, 0.35f, Envelope.Pluck(0.45f), Waveform.Saw, 60f)
            .Noise(0f, 0.36f, 0.5f, Envelope.Pluck(0.34f), 2000f, 300f, 61)
            .ToClip(name);

    static AudioClip EnemyDisappear(string name) =>
        new Synth(0.44f)
            .Tone(0f, 0.42f, 900f, 0.4f, Envelope.Pad(0.01f, 0.18f), Waveform.Sine, 200f, 12f, 0.05f)
            .ToClip(name);

    /// <summary>
    /// The lead notes start at 0, 0.12 and 0.24 s, and the chord and its bass at 0.36 s, the next
    /// step of the same spacing. Changing the step means moving that start too.
    /// </summary>
    static AudioClip Win(string name)
    {
        var s = new Synth(1.35f);
        int[] lead = [60, 64, 67];
        for (int i = 0; i < lead.Length; i++)
            s.Tone(i * 0.12f, 0.2f, Synth.Note(lead[i]), 0.35f, Envelope.Pluck(0.18f), Waveform.Triangle);
        foreach (var n in new[] { 64, 67, 72 })
            s.Tone(0.36f, 0.95f, Synth.Note(n), 0.25f, new Envelope(0.01f, 0.6f, 0.4f, 0.3f), Waveform.Triangle);
        s.Tone(0.36f, 0.95f, Synth.Note(48), 0.3f, new Envelope(0.01f, 0.7f, 0.3f, 0.3f), Waveform.Sine);
        return s.ToClip(name);
    }

    /// <summary>
    /// Each of the three falling notes lasts 0.35 s against a 0.25 s step, overlapping the next
    /// sound by 0.1 s. The closing pair, an octave apart, enters on the fourth step at 0.75 s and
    /// ends at 1.57 s.
    /// </summary>
    static AudioClip Lose(string name)
    {
        var s = new Synth(1.6f);
        int[] notes = [67, 63, 60];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.25f, 0.35f, Synth.Note(notes[i]), 0.32f, new Envelope(0.01f, 0.3f, 0.2f, 0.05f), Waveform.Triangle);
        s.Tone(0.75f, 0.82f, Synth.Note(55), 0.34f, new Envelope(0.02f, 0.5f, 0.4f, 0.3f), Waveform.Triangle, 0f, 5f, 0.012f);
        s.Tone(0.75f, 0.82f, Synth.Note(43), 0.25f, new Envelope(0.02f, 0.6f, 0.3f, 0.3f), Waveform.Sine);
        return s.ToClip(name);
    }

    static AudioClip Button(string name) =>
        new Synth(0.08f)
            .Tone(0f, 0.06f, 1000f, 0.5f, Envelope.Pluck(0.055f, 0.001f), Waveform.Sine, 700f)
            .Noise(0f, 0.015f, 0.2f, Envelope.Pluck(0.014f, 0.001f), 6000f, 0f, 71, highPass: true)
            .ToClip(name);

    /// <summary>
    /// Attack plus decay fills the tone's 0.025 s exactly, so it reaches zero at its end instead of
    /// being cut off.
    /// </summary>
    static AudioClip SpinTick(string name) =>
        new Synth(0.04f)
            .Tone(0f, 0.025f, 1400f, 0.25f, Envelope.Pluck(0.024f, 0.001f), Waveform.Square)
            .Noise(0f, 0.02f, 0.15f, Envelope.Pluck(0.018f, 0.001f), 7000f, 0f, 81, highPass: true)
            .ToClip(name);

    /// <summary>
    /// The first three tones are 1, 2 and 3 times 1320 Hz, each quieter and shorter than the one
    /// before, so the sound loses its brightness as it rings. The triangle adds the octave below.
    /// </summary>
    static AudioClip SpinEnd(string name) =>
        new Synth(0.75f)
            .Tone(0f, 0.72f, 1320f, 0.4f, Envelope.Pluck(0.7f, 0.002f))
            .Tone(0f, 0.5f, 2640f, 0.15f, Envelope.Pluck(0.48f, 0.002f))
            .Tone(0f, 0.3f, 3960f, 0.07f, Envelope.Pluck(0.28f, 0.002f))
            .Tone(0f, 0.6f, 660f, 0.2f, Envelope.Pluck(0.55f), Waveform.Triangle)
            .ToClip(name);

    static AudioClip CardMove(string name) =>
        new Synth(0.18f).Noise(0f, 0.16f, 0.4f, Envelope.Pad(0.04f, 0.1f), 800f, 2500f, 91).ToClip(name);

    /// <summary>
    /// The second note is 1.5 times the first, a fifth up, and enters 0.04 s before the first ends;
    /// the triangle doubles the first an octave higher.
    /// </summary>
    static AudioClip CardMerge(string name) =>
        new Synth(0.42f)
            .Tone(0f, 0.14f, 660f, 0.35f, Envelope.Pluck(0.13f))
            .Tone(0.1f, 0.3f, 990f, 0.35f, Envelope.Pluck(0.28f))
            .Tone(0.1f, 0.3f, 1320f, 0.12f, Envelope.Pluck(0.25f), Waveform.Triangle)
            .ToClip(name);

    /// <summary>
    /// The sweep climbs an octave to 1760 Hz, the pitch the second tone already holds from 0.12 s.
    /// The last tone ends exactly at the buffer's 0.36 s.
    /// </summary>
    static AudioClip CardBuff(string name) =>
        new Synth(0.36f)
            .Tone(0f, 0.25f, 880f, 0.3f, Envelope.Pad(0.01f, 0.1f), Waveform.Sine, 1760f)
            .Tone(0.12f, 0.2f, 1760f, 0.15f, Envelope.Pluck(0.18f))
            .Tone(0.18f, 0.18f, 2217f, 0.12f, Envelope.Pluck(0.16f))
            .ToClip(name);

    /// <summary>
    /// The buffer holds one step more than the notes need: four notes with a step of 0.07 and a
    /// tail of 0.5 give 0.78 s, while the last note ends at 0.71 s.
    /// </summary>
    static AudioClip Arpeggio(string name, int[] notes, float step, float tail)
    {
        var s = new Synth(step * notes.Length + tail);
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * step, tail, Synth.Note(notes[i]), 0.3f, Envelope.Pluck(tail * 0.9f), Waveform.Triangle);
        return s.ToClip(name);
    }

    /// <summary>
    /// The noise swell is fading when the chord enters at 0.2 s. The chord runs to 0.75 s, the full
    /// buffer, so lengthening it alone has no audible end.
    /// </summary>
    static AudioClip HeroPopup(string name)
    {
        var s = new Synth(0.75f).Noise(0f, 0.3f, 0.3f, Envelope.Pad(0.12f, 0.15f), 400f, 3000f, 101);
        foreach (var n in new[] { 50, 57, 62, 66 })
            s.Tone(0.2f, 0.55f, Synth.Note(n), 0.2f, new Envelope(0.02f, 0.4f, 0.3f, 0.12f), Waveform.Triangle);
        return s.ToClip(name);
    }

    static AudioClip FlowParticle(string name) =>
        new Synth(0.14f)
            .Noise(0f, 0.12f, 0.25f, Envelope.Pad(0.03f, 0.08f), 1500f, 4000f, 111)
            .Tone(0f, 0.12f, 1200f, 0.08f, Envelope.Pad(0.02f, 0.08f), Waveform.Sine, 1800f)
            .ToClip(name);

    static AudioClip Coin(string name) =>
        new Synth(0.28f)
            .Tone(0f, 0.07f, 988f, 0.22f, Envelope.Pluck(0.065f, 0.001f), Waveform.Square)
            .Tone(0.06f, 0.21f, 1319f, 0.22f, Envelope.Pluck(0.2f, 0.001f), Waveform.Square)
            .ToClip(name);

    /// <summary>Short looping tracks: bass, a pad, an arpeggio and a light melody over a chord loop, optionally drums.</summary>
    static class Music
    {
        /// <summary>
        /// The buffer spans whole bars so the loop keeps time: at 112 bpm a bar is about 2.14 s and
        /// eight chords about 17.1 s. Notes are sized to end within their own bar, because a tail
        /// past the last one would be cut, not wrapped to the start.
        /// </summary>
        public static AudioClip Compose(string name, float bpm, int[][] chords, bool drums, int melodySeed)
        {
            float beat = 60f / bpm, bar = beat * 4f;
            var s = new Synth(bar * chords.Length);
            // One generator serves the whole track, so an added or removed draw changes the melody
            // from there on.
            var rng = new Random(melodySeed);
            for (int b = 0; b < chords.Length; b++)
            {
                var chord = chords[b];
                float t0 = b * bar;
                // Bass on the root, beats one and three.
                for (int k = 0; k < 2; k++)
                    s.Tone(t0 + k * 2f * beat, beat * 1.9f, Synth.Note(chord[0] - 12), 0.22f, new Envelope(0.01f, 0.5f, 0.45f, 0.1f), Waveform.Triangle);
                // Pad: the chord, swelling over the bar.
                foreach (var n in chord)
                    s.Tone(t0, bar, Synth.Note(n), 0.05f, Envelope.Pad(bar * 0.3f, bar * 0.35f), Waveform.Sine, 0f, 4f, 0.004f);
                // Arpeggio in eighths: up the chord and its octave.
                for (int e = 0; e < 8; e++)
                {
                    // The index walks the three chord notes and every second group of three goes
                    // up an octave: 57, 60, 64 gives 57, 60, 64, 69, 72, 76, 57, 60. The tone call
                    // then raises them all by another octave.
                    int n = chord[e % 3] + (e % 6 >= 3 ? 12 : 0);
                    s.Tone(t0 + e * beat / 2f, beat * 0.45f, Synth.Note(n + 12), 0.055f, Envelope.Pluck(beat * 0.42f), Waveform.Triangle);
                }
                // Melody: a chord tone on most beats, held on the last.
                for (int q = 0; q < 4; q++)
                {
                    // About a quarter of the beats rest. A rest skips the note draw as well, so
                    // changing this threshold also alters later notes.
                    if (rng.NextDouble() < 0.25) continue;
                    int n = chord[rng.Next(3)] + 12;
                    float len = q == 3 ? beat * 0.95f : beat * 0.8f;
                    s.Tone(t0 + q * beat, len, Synth.Note(n), 0.07f, new Envelope(0.02f, 0.2f, 0.6f, 0.08f), Waveform.Sine, 0f, 5f, 0.006f);
                }
                if (!drums) continue;
                for (int q = 0; q < 4; q++)
                {
                    float tq = t0 + q * beat;
                    // Beats one and three get a low tone falling from 120 to 45 Hz, the other two
                    // a noise burst. Its seed depends on bar and beat, so the bursts differ within
                    // a track but repeat on each build.
                    if (q % 2 == 0) s.Tone(tq, 0.18f, 120f, 0.4f, Envelope.Pluck(0.17f, 0.002f), Waveform.Sine, 45f);
                    else s.Noise(tq, 0.15f, 0.14f, Envelope.Pluck(0.14f, 0.002f), 3000f, 1200f, 200 + b * 4 + q);
                    // A short high-passed tick falls halfway between beats. Its seeds start at
                    // 300, apart from the bursts' range at 200 for tracks of up to 25 bars.
                    s.Noise(tq + beat / 2f, 0.04f, 0.06f, Envelope.Pluck(0.035f, 0.001f), 6000f, 0f, 300 + b * 4 + q, highPass: true);
                }
            }
            // The peak limit is 0.8, where the effects use ToClip's default of 0.95; a quieter mix
            // is left as it is.
            return s.ToClip(name, 0.8f);
        }
    }
}
