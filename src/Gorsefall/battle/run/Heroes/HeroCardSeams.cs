using Savables;

namespace Gameplay;

/// <summary>A card as the heroes' rules touch it (the battle model's card once it is wired in).</summary>
public interface IHeroCard
{
    string Id { get; }
    void LoadBuffableSaveData(BuffableSaveData data);
    void SetLevel(int level);
    void SetCooldownCounter(int counter);
    void SetCooldown();
    bool HasAttackEffect();
    void AddBuff(StatBuff buff, bool playAnimation);
    void ToggleHeadshotGo(bool on);
    Task ZoomEffect();
}

/// <summary>Makes the Necro's Abomination card and adds cards to the side's deck.</summary>
public interface INecroDeck
{
    IHeroCard CreateAbomination();
    void AddUnit(IHeroCard card, bool drafted);
}

/// <summary>The Soldier's board: lane borders and the headshot cell.</summary>
public interface ISoldierBoard
{
    void AddBorder(int x, int y, int laneColorIndex);
    void ToggleHeadshot(int x, int y, bool on);
    (int x, int y) GetHeadshotPos();
    Task HeadshotSequence(int row, int column);
    void HideCellOverlay();
    IHeroCard? GetUnitAt(int x, int y);
}

/// <summary>The board's drawn marks for the Soldier: lane borders, headshot marks and the headshot overlay.</summary>
public interface ISoldierBoardView
{
    void AddBorder(int x, int y, int laneColorIndex);
    void ToggleHeadshot(int x, int y, bool on);
    void ShowOverlay(int x, int y);
    void FlashOverlay(float seconds);
    void HideOverlay();
}
