/*
 * Lets tutorial steps through in order and saves those reached, so a restart does not report them
 * again.
 */
using System.Text.Json.Serialization;
using CustomUtility;

namespace Savables;

/// <summary>The numbered tutorial steps reached, each reported to analytics once.</summary>
public class TutorialEventData : Savable
{
    public const int LastGameStep = 12;

    [JsonInclude] private HashSet<int> _finishedSteps = new();

    public bool IsStepComplete(int i) => _finishedSteps.Contains(i);

    public bool IsGameStepsComplete() => IsStepComplete(LastGameStep);

    public void CompleteStep(int index)
    {
        // Steps from 2 up need their predecessor: 4 is dropped until 3 is complete.
        if (index >= 2 && !IsStepComplete(index - 1)) return;
        if (!_finishedSteps.Add(index)) return;
        EventManager.SendEvent(new OnTutorialEvent(index), true);
        SetDirty();
    }
}
