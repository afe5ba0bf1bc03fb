using CustomUtility;

namespace Gameplay;

/// <summary>
/// The Soldier's board over the side's grid: the headshot cell drawn from the seeded generator, the lane borders,
/// the headshot marks and the sweeping overlay shown on the board's view when it has one.
/// </summary>
public sealed class GridSoldierBoard(Grid grid, ISoldierBoardView? view = null, IBattleTime? time = null) : ISoldierBoard
{
    public const float SweepSeconds = 0.5f, PauseSeconds = 0.2f, FlashSeconds = 0.3f;
    private const float Step = 1f / 30f;

    public readonly HashSet<(int, int)> Marked = [];
    public readonly List<(int x, int y, int color)> Borders = [];

    /// <summary>The cell the overlay stands on; null while it is hidden.</summary>
    public (int x, int y)? Overlay { get; private set; }

    public void AddBorder(int x, int y, int laneColorIndex)
    {
        Borders.Add((x, y, laneColorIndex));
        view?.AddBorder(x, y, laneColorIndex);
    }

    public void ToggleHeadshot(int x, int y, bool on)
    {
        if (on) Marked.Add((x, y));
        else Marked.Remove((x, y));
        view?.ToggleHeadshot(x, y, on);
    }

    /// <summary>A card cell: the row first, then a column that skips the corners on the first and last row.</summary>
    public (int x, int y) GetHeadshotPos()
    {
        int y = SeededRandom.Range(0, 5);
        int x = y is 0 or 4 ? SeededRandom.Range(1, 4) : SeededRandom.Range(0, 5);
        return (x, y);
    }

    /// <summary>
    /// The overlay starts on the centre cell, sweeps down the middle column to the target row (ease out-sine,
    /// wrapping past the last row), pauses, sweeps along that row to the target column and flashes there.
    /// </summary>
    public async Task HeadshotSequence(int row, int column)
    {
        MoveOverlay(2, 2);
        if (time == null) return;
        await Sweep(row + 5, v => MoveOverlay(2, Wrap(v, 5)));
        await time.Delay(PauseSeconds);
        bool edge = row is 0 or 4;
        await Sweep(edge ? column + 2 : column + 5, v => MoveOverlay(edge ? Wrap(v, 3) + 1 : Wrap(v, 5), row));
        view?.FlashOverlay(FlashSeconds);
        await time.Delay(FlashSeconds);
    }

    private async Task Sweep(int end, Action<int> at)
    {
        for (float t = 0; t < SweepSeconds; t += Step)
        {
            at((int)Math.Round(end * Math.Sin(t / SweepSeconds * Math.PI / 2), MidpointRounding.ToEven));
            await time!.Delay(Step);
        }
        at(end);
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;

    private void MoveOverlay(int x, int y)
    {
        Overlay = (x, y);
        view?.ShowOverlay(x, y);
    }

    public void HideCellOverlay()
    {
        Overlay = null;
        view?.HideOverlay();
    }

    public IBoardUnit? GetUnitAt(int x, int y) => grid.TryGetUnit(new Vector2Int(x, y), out var unit) ? unit : null;
}

/// <summary>The Necro's deck: its Abomination from the card's own definition, added to the side's deck.</summary>
public sealed class DeckNecroDeck(Deck deck, IUnitDefinition abomination) : INecroDeck
{
    public IBoardUnit CreateAbomination() => abomination.GetUnit();
    public void AddUnit(IBoardUnit card, bool drafted) => deck.AddUnit(card, drafted);
}
