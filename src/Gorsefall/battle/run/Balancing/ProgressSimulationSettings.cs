using System.Globalization;
using CustomUtility;
using Meta;
using Meta.Unlockables;
using Savables;

namespace Gameplay;

/// <summary>
/// The progression harness: after every run it writes a CSV line (attempt, stage, result, progress, power, talents,
/// champions), claims what the run earned, moves on a stage after a win and spends everything a player would.
/// </summary>
[Serializable]
public sealed class ProgressSimulationSettings
{
    public static readonly string[] Header = ["Cum Attempt", "Stage", "Attempt", "Result", "Progress", "AP", "Talent Count", "Champions"];

    public string saveFileName = "progress";
    public int maxStage = int.MaxValue;
    public int maxAttempt = int.MaxValue;
    public int cumulativeAttempt;
    public int attemptInStage;

    /// <summary>Ends the application when the harness is done; the driver decides what that means.</summary>
    public Action Quit { get; set; } = () => { };

    public void OnFirstLoad() { }

    public void OnGameStart() { }

    /// <param name="win">The run was won.</param>
    /// <param name="encounters">The ended run's encounters (its progress and where it stopped).</param>
    /// <param name="playedStage">The stage the run was played on; the current stage by default. A won run has already
    /// advanced the stage itself, so the line names the stage played and the stage is not advanced twice.</param>
    public bool TryContinueOnGameOver(bool win, EncounterManager? encounters = null, int? playedStage = null)
    {
        encounters ??= EncounterManager.Instance;
        cumulativeAttempt++;
        attemptInStage++;
        Gorsefall.Engine.Storage.Log.Debug("[PROGRESS]" + new string('-', 57));
        var progress = win ? 1f : encounters?.GetProgress() ?? 0f;
        var power = PowerManager.Instance?.GetTotalPower(false) ?? 0;
        var stages = SaveLoadManager.GetSavable<StageData>()!;
        var stage = playedStage ?? stages.GetCurrentStage();
        var champions = SaveLoadManager.GetSavable<ChampionData>()!;
        var talents = SaveLoadManager.GetSavable<TalentData>()!;
        CsvWriter.WriteToCsv(saveFileName,
        [
            cumulativeAttempt.ToString(CultureInfo.InvariantCulture),
            stage.ToString(CultureInfo.InvariantCulture),
            attemptInStage.ToString(CultureInfo.InvariantCulture),
            win ? "WIN" : "LOSE",
            progress.ToString(CultureInfo.InvariantCulture),
            power.ToString(CultureInfo.InvariantCulture),
            (talents.GetLastBoughtTalent() + 1).ToString(CultureInfo.InvariantCulture),
            string.Join("-", champions.EquippedChampionIds.Select(id => id ?? "")),
        ], Header);

        if (cumulativeAttempt >= maxAttempt || stage >= maxStage)
        {
            Quit();
            return false;
        }

        var index = encounters?.CurrentEncounterIndex ?? 0;
        stages.TryIncreaseBestProgress(stage, win ? index + 1 : index);
        foreach (var reward in stages.GetRewards(progress)) reward.Gain(false, false);
        stages.ClaimAllAvailableProgressRewards();
        if (win)
        {
            if (stages.GetCurrentStage() == stage) stages.IncreaseStage();
            attemptInStage = 0;
        }
        else if (stage == 2)
        {
            SaveLoadManager.GetSavable<BalanceData>()!.Gain(new Reward(BalanceType.SilverKey, 1, false), true, false);
        }

        var unlocks = SaveLoadManager.GetSavable<UnlockableData>()!;
        unlocks.UnlockAllAvailableFeatures();
        if (unlocks.IsFeatureUnlocked(UnlockableType.Talent)) talents.BuyAllAvailableTalents();
        if (unlocks.IsFeatureUnlocked(UnlockableType.Shop)) SaveLoadManager.GetSavable<ShopData>()!.OpenAllChestsWithKeys();
        if (unlocks.IsFeatureUnlocked(UnlockableType.Champion))
        {
            champions.RearrangeEquippedChampions();
            champions.LevelUpAllChampions();
        }
        return true;
    }
}
