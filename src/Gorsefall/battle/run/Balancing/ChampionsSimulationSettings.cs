using System.Globalization;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;

namespace Gameplay;

/// <summary>
/// The champion harness: plays each champion line-up ("preset") a number of times from stage 2 with a wounded hero
/// and logs the mean turns per preset. The presets are no champion, then each champion alone.
/// </summary>
[Serializable]
public sealed class ChampionsSimulationSettings
{
    private List<List<string>>? _championPresets;
    public int presetStartIndex;
    public int presetEndIndex = 999;
    public int repeatPerPreset = 3;
    public int currentPresetIndex;
    public int currentRepeatCount;
    public int cumulativeTurnCount;
    private string _summary = "";

    /// <summary>The champions the presets are built from, as (balance type, champion) in load order; the catalogue's by default.</summary>
    public Func<IEnumerable<BalanceType>>? ChampionSource { get; set; }

    public List<List<string>> ChampionPresets => GetChampionPresets();

    public string Summary => _summary;

    public List<List<string>> GetChampionPresets()
    {
        if (_championPresets != null) return _championPresets;
        var types = ChampionSource?.Invoke()
                    ?? SaveLoadManager.GetSavable<ChampionData>()!.GetChampionSettings().Select(c => c.BalanceType);
        var presets = new List<List<string>> { new() };
        foreach (var type in types)
        {
            new Reward(type, 1, false).Gain(true, false);
            presets.Add([type.ToString()]);
        }
        return _championPresets = presets;
    }

    public void LoadPreset()
    {
        var champions = SaveLoadManager.GetSavable<ChampionData>()!;
        champions.UnequipAllChampions();
        foreach (var id in ChampionPresets[currentPresetIndex]) champions.TryEquipChampion(id);
    }

    public void OnFirstLoad()
    {
        currentPresetIndex = presetStartIndex;
        var stages = SaveLoadManager.GetSavable<StageData>()!;
        stages.IncreaseStage();
        stages.IncreaseStage();
        LoadPreset();
    }

    public const double StartingWound = 300;

    /// <summary>The hero starts the run 300 health down, but standing: with 300 health or less it keeps one.</summary>
    public void OnGameStart(Player hero) =>
        hero.PlayTakeDamageSequence(hero.TakeDamage(Math.Min(StartingWound, hero.CurrentHealth - 1), true));

    /// <summary>Logs the try; moves to the next preset after its repeats; false once every preset is done.</summary>
    public bool TryContinueOnGameOver()
    {
        var message = string.Format(CultureInfo.InvariantCulture, "[{0}] Try {1}/{2} , Avg Turn: {3}",
            string.Join(",", ChampionPresets[currentPresetIndex]), currentRepeatCount + 1, repeatPerPreset,
            (float)cumulativeTurnCount / (currentRepeatCount + 1));
        Log.Error(message);
        if (currentRepeatCount + 1 != repeatPerPreset)
        {
            currentRepeatCount++;
            return true;
        }
        _summary += message + "\n";
        Log.Error("\nPreset Completed");
        Log.Error("Summary: ");
        Log.Error(_summary + "\n");
        currentRepeatCount = 0;
        cumulativeTurnCount = 0;
        currentPresetIndex++;
        if (currentPresetIndex < Math.Min(ChampionPresets.Count, presetEndIndex)) return true;
        Log.Error("FINAL Summary:");
        Log.Error(_summary);
        return false;
    }
}
