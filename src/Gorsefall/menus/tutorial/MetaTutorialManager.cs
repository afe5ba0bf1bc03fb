using CustomUtility;
using Gorsefall.Engine.Scenes;
using Savables;
using Tutorial;

namespace UI.Meta;

/// <summary>Runs one menu tutorial at a time from its step list; the entry queue starts it and gets control back at its end.</summary>
public class MetaTutorialManager : Singleton<MetaTutorialManager>
{
    public Node? content;
    public Gorsefall.Engine.UI.Image? bg, tutorialHand;
    public Dictionary<MetaTutorialType, TutorialStep[]> tutorialSteps = new();

    private int _currentStepIndex;
    private MetaTutorialType _currentType;
    private Action? _closeAction;

    public bool IsRunning { get; private set; }
    public MetaTutorialType CurrentType => _currentType;

    public bool TutorialAvailable(MetaTutorialType type) => tutorialSteps.TryGetValue(type, out var steps) && steps.Length > 0;

    public void StartTutorial(MetaTutorialType type, Action? closeAction)
    {
        _currentType = type;
        _closeAction = closeAction;
        IsRunning = true;
        content?.SetActive(true);
        _currentStepIndex = 0;
        ProcessStep();
    }

    public void ProcessStep()
    {
        var steps = tutorialSteps.GetValueOrDefault(_currentType) ?? [];
        if (_currentStepIndex >= steps.Length)
        {
            OnTutorialComplete();
            return;
        }
        _currentStepIndex++;
    }

    public void OnTutorialComplete()
    {
        content?.SetActive(false);
        IsRunning = false;
        SaveLoadManager.GetSavable<MetaTutorialData>()?.OnTutorialComplete(_currentType);
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke();
    }
}
