/*
 * Compares the lessons set for each tutorial stage with the cards that stage can hand out, its
 * initial and forced units, looked up by id in the catalogue.
 */
using Gameplay;
using Tutorial;

namespace Gorsefall.Tests.Content;

/// <summary>Every lesson of a tutorial stage can be met by a card its drafts or forced deals hand out.</summary>
public sealed class TutorialPoolTests
{
    public static TheoryData<int> TutorialStages => new(Enumerable.Range(0, Savables.StageData.TutorialStageCount));

    [Theory]
    [MemberData(nameof(TutorialStages))]
    public void Each_card_lesson_of_a_tutorial_stage_has_a_card_in_its_pool(int stage)
    {
        var settings = GameSettings.Instance.stages[stage];
        var catalogue = UnitCatalogue.Load();
        var cards = settings.initialUnits.Concat(settings.forcedUnits.Values)
            .Select(id => catalogue.Units.Values.OfType<UnitSetting>().First(u => u.GetId() == id))
            .ToList();
        foreach (var lesson in settings.tutorials.Values)
        {
            // Lessons that no particular card has to meet give null and are passed over. A merge
            // needs a mergeCount of at least 2.
            Func<UnitSetting, bool>? meets = lesson switch
            {
                GameTutorialType.CooldownUnitTrigger => u => u.cooldown > 0,
                GameTutorialType.OneTimeUnitTrigger => u => u.oneTime,
                GameTutorialType.SummonUnitTrigger => u => u.effects.Any(e => e is SummonEffect),
                GameTutorialType.BuffUnitTrigger => u => u.effects.Any(e => e is BuffEffect),
                GameTutorialType.MergeTrigger => u => u.mergeCount > 1,
                _ => null,
            };
            if (meets != null) Assert.True(cards.Any(meets), $"stage {stage}: no card of its pool meets the {lesson} lesson");
        }
    }
}
