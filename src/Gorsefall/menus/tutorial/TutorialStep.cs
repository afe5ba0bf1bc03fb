namespace UI.Meta;

public enum MetaTutorialStepType
{
    CloneButton = 0,
    ClickOnChampion = 1,
    EquipChampion = 2,
    ClickOnTalent = 3,
    BuySilverChest = 4,
    LevelUpHero = 5,
    ClickOnPlay = 6,
    HandleCardUpgraded = 7,
    ClickOnHero = 8,
}

/// <summary>One step of a menu tutorial: what it points at, and whether finishing it counts the tutorial as done.</summary>
public class TutorialStep
{
    public MetaTutorialStepType stepType;
    public bool triggerSave;
    /// <summary>The object a <see cref="MetaTutorialStepType.CloneButton"/> step copies, by its path under the menu canvas.</summary>
    public string goToClone = "";
}
