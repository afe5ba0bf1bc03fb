namespace Gameplay;

/// <summary>Makes the Necro's Abomination card and adds cards to the side's deck.</summary>
public interface INecroDeck
{
    IBoardUnit CreateAbomination();
    void AddUnit(IBoardUnit card, bool drafted);
}

/// <summary>The Soldier's board: lane borders and the headshot cell.</summary>
public interface ISoldierBoard
{
    void AddBorder(int x, int y, int laneColorIndex);
    void ToggleHeadshot(int x, int y, bool on);
    (int x, int y) GetHeadshotPos();
    Task HeadshotSequence(int row, int column);
    void HideCellOverlay();
    IBoardUnit? GetUnitAt(int x, int y);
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
