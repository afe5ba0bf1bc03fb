using CustomUtility;
using Tutorial;

namespace Gameplay;

/// <summary>The onboarding as cards see it: the merge, buff and summon lessons shown when those cards act.</summary>
public sealed partial class RunOnboarding : IEffectTutorial
{
    BattleTutorialStep IEffectTutorial.GetCurrentTutorial() => GetCurrentTutorial() switch
    {
        GameTutorialType.BuffUnitTrigger => BattleTutorialStep.BuffUnitTrigger,
        GameTutorialType.SummonUnitTrigger => BattleTutorialStep.SummonUnitTrigger,
        GameTutorialType.MergeTrigger => BattleTutorialStep.MergeTrigger,
        _ => BattleTutorialStep.none,
    };

    bool IEffectTutorial.TryGetAvailablePositionPreventSwordMerge(int count, List<Vector2Int> coords)
    {
        bool ok = TryGetAvailablePositionPreventSwordMerge(count, out var found);
        coords.Clear();
        if (ok) coords.AddRange(found);
        return ok;
    }

    void IEffectTutorial.ToggleInputBlock(bool on) => _overlay.ToggleInputBlock(on);

    void IEffectTutorial.ShowTriggerTutorial(string text, Action continueAction) => _overlay.ShowTriggerTutorial(text, continueAction);

    Task IEffectTutorial.CloseTutorialCanvas()
    {
        var done = new TaskCompletionSource();
        _overlay.CloseTutorialCanvas(false, () => done.TrySetResult());
        return done.Task;
    }
}
