using Savables;

namespace Gameplay;

/// <summary>The player's saved records as the hero reads them: bought talents and the game's starting relics.</summary>
public sealed class PlayerRecords(GameSettings settings) : IHeroRecords
{
    public double GetTalentValue(string talent) =>
        Enum.TryParse<TalentType>(talent, out var type) ? SaveLoadManager.GetSavable<TalentData>()?.GetTalentValue(type) ?? 0 : 0;

    public IEnumerable<BaseRelic> GetStartingRelics()
    {
        foreach (var name in settings.GetStartingRelics())
        {
            var asset = Enum.TryParse<RelicId>(name, out var id) ? RelicCatalogue.Assets.FirstOrDefault(r => r.id == id) : null;
            if (asset != null) yield return asset;
            else RunLog.Error($"Relic {name} does not exist ");
        }
    }
}
