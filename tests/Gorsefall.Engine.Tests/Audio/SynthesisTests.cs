/*
 * Checks the game's synthesized sounds and the pieces they are made from. Library tests load
 * sounds by id and measure length, loudness and caching, while the lower-level ones build a Synth,
 * Envelope or AudioClip directly and compare samples with worked values. SoundRecipesAccess builds
 * a recipe without the library's cache, so that two separate builds can be compared.
 */
using Gorsefall.Engine.Audio;

namespace Gorsefall.Engine.Tests.Audio;

public class SynthesisTests
{
    public static TheoryData<string> GameSounds() => new(
        "HitSound", "Grunt", "SwingSound", "Heal", "ReviveSound", "Death", "EnemyDeath", "EnemyDisappear", "WinSound",
        "LoseSound", "ButtonPress", "EventSpin", "EventSpinEnd", "Card/MovementStart", "Card/Merge", "Card/Buff",
        "RewardsPopup", "HeroPopup", "FlowParticle", "FlowComplete", "GameMusic", "ReviveMusic", "MenuMusic");

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_game_sound_is_audible_unclipped_and_of_a_sensible_length(string id)
    {
        var clips = SoundLibrary.Load(id);
        Assert.NotEmpty(clips);
        // Ids ending in "Music" are held to 8 to 40 s, the others to 0.02 to 2 s, so a new track
        // needs that ending to pass.
        bool music = id.EndsWith("Music", StringComparison.Ordinal);
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, music ? 8f : 0.02f, music ? 40f : 2f);
            var samples = Samples(clip);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            double rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Assert.True(rms > 0.01, $"{clip} is nearly silent (rms {rms:0.0000})");
            Assert.True(samples.Max(MathF.Abs) > 0.1f);
        }
        // A second load must return the same list, not build it again.
        Assert.Same(clips, SoundLibrary.Load(id));
    }

    [Fact]
    public void Variants_differ_and_recipes_repeat_exactly()
    {
        var hits = SoundLibrary.Load("HitSound");
        Assert.Equal(3, hits.Count);
        Assert.False(hits[0].Pcm.SequenceEqual(hits[1].Pcm));
        // Loading twice would compare the cached clip with itself; a fresh build shows that the
        // recipe gives the same samples each time.
        Assert.True(SoundRecipesAccess.Build("HitSound")[0].Pcm.SequenceEqual(hits[0].Pcm));
        Assert.Empty(SoundLibrary.Load("NoSuchSound"));
        Assert.Null(SoundLibrary.LoadFirst("NoSuchSound"));
    }

    [Fact]
    public void A_loud_mix_is_scaled_down_instead_of_clipping_and_a_quiet_one_is_left_alone()
    {
        var loud = new Synth(0.1f);
        // Six square waves of 0.9 in step add up to 5.4, far above full scale, and must come out
        // with a peak of 0.95.
        for (int i = 0; i < 6; i++) loud.Tone(0f, 0.1f, 220f, 0.9f, Envelope.Pad(0f, 0f), Waveform.Square);
        var clip = loud.ToClip("loud");
        Assert.Equal(0.95f, Samples(clip).Max(MathF.Abs), 3);
        // 0.95 × 32767 is about 31129. Widening to int first matters because Math.Abs throws on
        // the lowest short.
        Assert.InRange(clip.Pcm.ToArray().Max(s => Math.Abs((int)s)), 30000, short.MaxValue);

        var quiet = new Synth(0.1f).Tone(0f, 0.1f, 220f, 0.2f, Envelope.Pad(0f, 0f), Waveform.Square).ToClip("quiet");
        Assert.Equal(0.2f, Samples(quiet).Max(MathF.Abs), 4);
        Assert.Equal(2205, quiet.SampleCount);
    }

    // Float samples become the 16-bit PCM a device plays: rounded to the nearest step, louder ones clamped.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(0.00002f, 1)]
    public void Samples_are_kept_as_rounded_and_clamped_16_bit_pcm(float sample, short pcm)
    {
        // The sample under test sits at index 1, so the clip is two samples long. 0.5 × 32767 =
        // 16383.5 rounds to 16384, and the clamp is symmetric, stopping at -32767.
        var clip = new AudioClip("one", [0f, sample]);
        Assert.Equal(pcm, clip.Pcm[1]);
        Assert.Equal(pcm / 32767f, clip.Sample(1));
        Assert.Equal(2f / AudioClip.DefaultSampleRate, clip.Length);
    }

    private static float[] Samples(AudioClip clip) => [.. Enumerable.Range(0, clip.SampleCount).Select(clip.Sample)];

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.51f, 0.4f)]
    [InlineData(0.85f, 0.4f)]
    [InlineData(0.95f, 0.2f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void Envelope_attacks_decays_sustains_and_releases(float t, float expected)
    {
        // Attack 0.01 s, decay 0.5 s to a level of 0.4, release 0.1 s, on a one-second note. The
        // release lies inside the note: it starts at 0.9 s, is halfway at 0.95 s (0.2) and reaches
        // zero at 1 s.
        var env = new Envelope(0.01f, 0.5f, 0.4f, 0.1f);
        Assert.Equal(expected, env.At(t, 1f), 3);
    }

    [Fact]
    public void A_tone_glides_between_its_frequencies()
    {
        // Zero crossings count the cycles: a glide from 200 to 800 Hz over 1 s crosses more often at its end.
        var clip = new Synth(1f).Tone(0f, 1f, 200f, 0.5f, Envelope.Pad(0f, 0f), Waveform.Sine, 800f).ToClip("glide");
        int Crossings(int from, int to) => Enumerable.Range(from, to - from - 1).Count(i => clip.Sample(i) < 0f != clip.Sample(i + 1) < 0f);
        int rate = clip.SampleRate;
        // A straight-line glide averages 230 Hz over the first tenth, 23 cycles or about 46
        // crossings, and 770 Hz over the last, about 154.
        Assert.InRange(Crossings(0, rate / 10), 40, 48);
        Assert.InRange(Crossings(rate * 9 / 10, rate), 145, 165);
    }
}

/// <summary>Reaches the uncached recipe build.</summary>
static class SoundRecipesAccess
{
    public static AudioClip[] Build(string id)
    {
        // An unknown id fails the calling test here.
        Assert.True(SoundRecipes.TryBuild(id, out var clips));
        return clips;
    }
}
