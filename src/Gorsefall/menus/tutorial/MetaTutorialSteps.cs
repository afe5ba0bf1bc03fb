/*
 * Reads the authored tutorial lists from a resource folder, one JSON document for each tutorial
 * type. Load turns them into a lookup by type without checking their content, while Validate walks
 * the same documents separately and returns what it finds as text. Neither calls the other, so a
 * list that Validate reports can still be loaded as it stands.
 */
using Gorsefall.Engine.Storage;
using Tutorial;

namespace UI.Meta;

/// <summary>One menu tutorial's authored step list ("MetaTutorials/&lt;type&gt;.json").</summary>
public class MetaTutorialSteps
{
    public const string Folder = "MetaTutorials";

    public MetaTutorialType tutorialType;
    /// <summary>
    /// Starts empty, so a document that leaves its steps out has length 0 here rather than null.
    /// </summary>
    public TutorialStep[] steps = [];

    /// <summary>Every authored list by tutorial type; a type without a file has no tutorial.</summary>
    public static Dictionary<MetaTutorialType, TutorialStep[]> Load()
    {
        var lists = new Dictionary<MetaTutorialType, TutorialStep[]>();
        // Documents that load as null are skipped; when two share a type, the one listed later
        // replaces the earlier.
        foreach (var path in Resources.List(Folder, ".json"))
            if (Resources.Load<MetaTutorialSteps>(path) is { } list) lists[list.tutorialType] = list.steps;
        return lists;
    }

    /// <summary>Problems of the authored lists, each naming its file and step.</summary>
    public static List<string> Validate()
    {
        var errors = new List<string>();
        var seen = new HashSet<MetaTutorialType>();
        foreach (var path in Resources.List(Folder, ".json"))
        {
            var file = path;
            MetaTutorialSteps? list;
            try
            {
                list = Resources.Load<MetaTutorialSteps>(path);
            }
            catch (Exception e)
            {
                // A document that fails to load becomes one error, and the loop goes on to check
                // the rest.
                errors.Add($"{file}: {e.Message}");
                continue;
            }
            if (list == null)
            {
                errors.Add($"{file}: the document is empty");
                continue;
            }
            // The upper bound is exclusive: count itself is rejected.
            if (list.tutorialType is < MetaTutorialType.Talent or >= MetaTutorialType.count)
                errors.Add($"{file}: tutorialType: {list.tutorialType} is not a menu tutorial");
            if (!seen.Add(list.tutorialType)) errors.Add($"{file}: tutorialType: a second list for {list.tutorialType}");
            if (list.steps.Length == 0) errors.Add($"{file}: steps: empty; leave the file out for a tutorial that has none");
            for (var i = 0; i < list.steps.Length; i++)
            {
                var step = list.steps[i];
                // ExecuteStep reports an undefined type as shown without making a control, so the
                // tutorial would wait with nothing to press.
                if (!Enum.IsDefined(step.stepType)) errors.Add($"{file}: steps[{i}].stepType: {step.stepType} is not a step type");
                if (step.stepType == MetaTutorialStepType.CloneButton && string.IsNullOrWhiteSpace(step.goToClone))
                    errors.Add($"{file}: steps[{i}].goToClone: a copy step needs the object to copy");
                // The first step only brings a screen up; it never counts the tutorial as done.
                if (i == 0 && step.triggerSave) errors.Add($"{file}: steps[0].triggerSave: the first step cannot record the tutorial");
            }
        }
        return errors;
    }
}
