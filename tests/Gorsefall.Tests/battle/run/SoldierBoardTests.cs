using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>The Soldier's headshot overlay: from the centre, down the middle column, then along the target row.</summary>
public sealed class SoldierBoardTests
{
    private sealed class RecordingView : ISoldierBoardView
    {
        public readonly List<(int x, int y)> Overlay = [];
        public readonly HashSet<(int, int)> Marks = [];
        public int Flashes;
        public bool Hidden;

        public void AddBorder(int x, int y, int laneColorIndex) { }
        public void ToggleHeadshot(int x, int y, bool on)
        {
            if (on) Marks.Add((x, y));
            else Marks.Remove((x, y));
        }
        public void ShowOverlay(int x, int y) => Overlay.Add((x, y));
        public void FlashOverlay(float seconds) => Flashes++;
        public void HideOverlay() => Hidden = true;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(0, 2)]
    [InlineData(4, 3)]
    [InlineData(2, 0)]
    [InlineData(1, 4)]
    public void The_headshot_sweep_ends_flashing_on_the_target_cell(int row, int column)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        var time = new ManualTime();
        var view = new RecordingView();
        var board = new GridSoldierBoard(new Grid(new FakeGridServices(time, new XorShiftRandom(1))), view, time);

        var sweep = board.HeadshotSequence(row, column);
        Assert.True(time.RunUntil(() => sweep.IsCompleted, 600));

        Assert.Equal((2, 2), view.Overlay[0]);
        Assert.Equal((column, row), view.Overlay[^1]);
        Assert.Equal((column, row), board.Overlay);
        Assert.Equal(1, view.Flashes);
        var along = view.Overlay.SkipWhile(c => c.x == 2).ToList();
        Assert.All(view.Overlay.TakeWhile(c => c.x == 2), c => Assert.InRange(c.y, 0, 4));
        // The corners are champion cells: on the first and last row the overlay stays on the card cells.
        if (row is 0 or 4) Assert.All(along, c => Assert.InRange(c.x, 1, 3));
        // Both sweeps pass the whole board once before slowing onto the target.
        Assert.True(view.Overlay.Select(c => c.y).Distinct().Count() == 5, "the row sweep skipped rows");
        board.HideCellOverlay();
        Assert.True(view.Hidden);
        Assert.Null(board.Overlay);
    }
}
