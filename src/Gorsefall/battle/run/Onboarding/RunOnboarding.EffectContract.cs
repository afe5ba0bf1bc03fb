using CustomUtility;
using Tutorial;

namespace Gameplay;

/// <summary>The onboarding as cards see it: the merge, buff and summon lessons shown when those cards act.</summary>
public sealed partial class RunOnboarding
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

    // Cards raise and lower the lesson's block in pairs; each raise holds a lease of its own.
    private readonly Stack<IDisposable> _effectBlocks = new();

    void IEffectTutorial.ToggleInputBlock(bool on)
    {
        if (on) _effectBlocks.Push(_overlay.BlockInput());
        else if (_effectBlocks.Count > 0) _effectBlocks.Pop().Dispose();
    }

    void IEffectTutorial.ShowTriggerTutorial(string text, Action continueAction) => _overlay.ShowTriggerTutorial(text, continueAction);

    Task IEffectTutorial.CloseTutorialCanvas()
    {
        var done = new TaskCompletionSource();
        _overlay.CloseTutorialCanvas(false, () => done.TrySetResult());
        return done.Task;
    }
}
