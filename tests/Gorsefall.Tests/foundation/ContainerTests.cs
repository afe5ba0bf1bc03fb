/*
 * Covers two small helpers: a priority queue ordered by a comparison its caller supplies, and the
 * listing of grid cells around a cell. The queue tests check that ties leave in arrival order and
 * that an empty queue throws. The neighbour tests check order, count and bounds of the square.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public class ContainerTests
{
    // The menu entry queue's comparison: higher priority first.
    private static int MenuOrder(PrioritizedAction a, PrioritizedAction b) => b.Priority.CompareTo(a.Priority);

    [Fact]
    public void Highest_priority_comes_first_and_ties_keep_their_arrival_order()
    {
        var queue = new CustomUtility.PriorityQueue<PrioritizedAction>(MenuOrder);
        var log = new List<string>();
        foreach (var (name, priority) in new[] { ("one", 1), ("three-a", 3), ("two", 2), ("three-b", 3) })
            queue.Enqueue(new PrioritizedAction(() => log.Add(name), priority));

        Assert.Equal(4, queue.Count);
        // The actions write the log as they leave the queue, so it shows the dequeue order: both
        // threes in arrival order, then 2, then 1.
        while (queue.Count > 0)
            queue.Dequeue().Action();
        Assert.Equal(new[] { "three-a", "three-b", "two", "one" }, log);
    }

    [Fact]
    public void A_comparison_that_always_ties_is_first_in_first_out()
    {
        var queue = new CustomUtility.PriorityQueue<int>((_, _) => 0);
        foreach (var i in new[] { 5, 1, 4, 2 })
            queue.Enqueue(i);
        // `Select` is lazy, so each dequeue happens as the assertion walks the sequence.
        Assert.Equal(new[] { 5, 1, 4, 2 }, Enumerable.Range(0, 4).Select(_ => queue.Dequeue()));
    }

    [Fact]
    public void Dequeue_on_an_empty_queue_fails()
    {
        var queue = new CustomUtility.PriorityQueue<int>((a, b) => a.CompareTo(b));
        var error = Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Equal("The queue is empty.", error.Message);
        // Filling and draining once more checks that a used queue reports empty just like a new
        // one.
        queue.Enqueue(1);
        queue.Dequeue();
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
    }

    [Fact]
    public void Neighbours_of_a_cell_are_listed_by_x_then_y_without_the_cell()
    {
        var cells = CellUtility.GetNeighborIndices(new Vector2Int(3, 4), 1);
        Assert.Equal(new[]
        {
            new Vector2Int(2, 3), new Vector2Int(2, 4), new Vector2Int(2, 5), new Vector2Int(3, 3),
            new Vector2Int(3, 5), new Vector2Int(4, 3), new Vector2Int(4, 4), new Vector2Int(4, 5),
        }, cells);
    }

    /// <summary>
    /// The count is (2 * range + 1) squared, less the cell itself: range 2 gives 25 - 1 = 24 and
    /// range 4 gives 81 - 1 = 80. Ranges 0 and -1 give an empty list.
    /// </summary>
    [Theory]
    [InlineData(2, 24)]
    [InlineData(4, 80)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Neighbourhood_is_a_square_around_the_cell(int range, int count)
    {
        var cells = CellUtility.GetNeighborIndices(new Vector2Int(0, 0), range);
        Assert.Equal(count, cells.Count);
        Assert.DoesNotContain(new Vector2Int(0, 0), cells);
        Assert.All(cells, c => Assert.True(Math.Abs(c.x) <= range && Math.Abs(c.y) <= range));
        Assert.Equal(count, cells.Distinct().Count());
        // The corner cell proves that diagonals belong to the square.
        if (range > 0)
            Assert.Contains(new Vector2Int(-1, -1), cells);
    }
}
