using Gameplay;
using Gameplay.Units;

namespace UI;

/// <summary>A paused overview of every card the player owns in this battle, deck and board, as a recycling grid.</summary>
public sealed class DeckPopup : CustomPopup
{
    public PooledGridScrollRect? gridScrollRect;

    /// <summary>The list of the most recently initialised deck popup, read by the grid's rows.</summary>
    public static Func<int, Unit>? GetUnitFromIndex { get; private set; }

    private bool _paused;

    public IReadOnlyList<Unit> Shown { get; private set; } = [];

    public override void Open()
    {
        base.Open();
        if (!_paused)
        {
            GameManager.Instance?.PauseGame();
            _paused = true;
        }
        Initialize();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (!_paused) return;
        _paused = false;
        GameManager.Instance?.UnpauseGame();
    }

    public void Initialize()
    {
        var player = GameManager.Instance?.GetPlayer(0);
        var list = player == null ? [] : BuildList(player.Deck.GetUnits(), player.Grid.GetUnits());
        Shown = list;
        GetUnitFromIndex = i => list[i];
        gridScrollRect?.Initialize(list.Count);
    }

    /// <summary>Deck cards then board cards, champions left out, by id and then highest level first (stable).</summary>
    public static List<Unit> BuildList(IEnumerable<IBoardUnit> deck, IEnumerable<IBoardUnit> board) =>
        deck.Concat(board).OfType<Unit>().Where(u => !u.IsChampion)
            .OrderBy(u => u.ID, StringComparer.Ordinal).ThenByDescending(u => u.GetLevel()).ToList();
}
