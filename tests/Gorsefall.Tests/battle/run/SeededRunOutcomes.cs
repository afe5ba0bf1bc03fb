using Gameplay.Heroes;
using Gorsefall.Tests.Scenes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// One exact line per seeded run (doubles as bits, the screen's journal hashed), so two builds or two processes
/// that play the same runs can be compared run for run.
/// </summary>
internal static class SeededRunOutcomes
{
    public static readonly int[] Stages = [0, 2, 4, 7];
    public static readonly int[] Seeds = [12345, 7];

    /// <summary>Every hero on each of <see cref="Stages"/> with each of <see cref="Seeds"/>, as the shared headless run.</summary>
    public static IEnumerable<(HeroType Hero, int Stage, int Seed)> HarnessRuns() =>
        from hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count)
        from stage in Stages
        from seed in Seeds
        select (hero, stage, seed);

    /// <summary>Plays one headless run to its end; its line starts with hero, stage and seed.</summary>
    public static string HarnessLine(HeroType hero, int stage, int seed)
    {
        using var h = new RealRunHarness(hero, stage, seed).Begin();
        var ended = h.PlayToEnd();
        var journal = string.Join("\n", h.Journal);
        return string.Join(" ", hero, stage, seed, ended, h.Won, h.Run.Encounters.CurrentEncounterIndex,
            BitConverter.DoubleToInt64Bits(h.Run.Hero.CurrentHealth), h.Run.Deck.GetUnitCount(),
            BitConverter.DoubleToInt64Bits(h.GoldGained), string.Join(",", h.Run.Hero.GetRelics().GetOwnedRelicIds()),
            h.Journal.Count, Hash(journal));
    }

    /// <summary>Plays one run of the real battle scene to its end; its line starts with hero, stage and seed.</summary>
    public static string SceneLine(HeroType hero, int stage, int seed)
    {
        var outcome = HeadlessScenePlay.Play(seed, hero, stage);
        return string.Join(" ", hero, stage, seed, outcome.Done, outcome.Fingerprint);
    }

    private static string Hash(string text) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..16];
}
