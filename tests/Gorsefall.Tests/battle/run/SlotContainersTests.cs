/*
 * Pins the enumeration order of SlotMap and SlotSet, which follows slots rather than insertion: a
 * removal frees a slot, and the next addition takes the one freed last. Further tests cover
 * lookups, growth, clearing and changes made during enumeration.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public class SlotContainersTests
{
    // Each script: "+k" adds k, "-k" removes k; the expected enumeration order after the script.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +c -b +d", "a d c")]
    [InlineData("+a +b +c -a -c +d", "b d")] // c was freed last, so d takes c's slot
    [InlineData("+a +b +c -a -c +d +e", "e b d")]
    [InlineData("+a +b +c -a -c +d +e +f", "e b d f")]
    [InlineData("+a -a +b", "b")]
    [InlineData("+a +b -a +a", "a b")]
    public void Enumeration_follows_slots_and_reuses_the_slot_freed_last(string script, string expected)
    {
        // Both containers go through the same script, so they must agree. For "+a +b +c -a -c +d
        // +e", d takes slot 2, freed last, and e takes slot 0, giving "e b d".
        var map = new SlotMap<string, int>();
        var set = new SlotSet<string>();
        var n = 0;
        foreach (var step in script.Split(' '))
        {
            var key = step[1..];
            if (step[0] == '+')
            {
                map.Add(key, n++);
                Assert.True(set.Add(key));
            }
            else
            {
                Assert.True(map.Remove(key));
                Assert.True(set.Remove(key));
            }
        }

        Assert.Equal(expected, string.Join(' ', map.Keys));
        Assert.Equal(expected, string.Join(' ', set));
        Assert.Equal(expected.Split(' ').Length, map.Count);
    }

    [Fact]
    public void Map_lookups_replace_in_place_and_refuse_duplicates()
    {
        var map = new SlotMap<string, int> { { "a", 1 }, { "b", 2 } };
        // Assigning to an existing key keeps its slot, so "a" still comes first.
        map["a"] = 10;

        Assert.Equal(10, map["a"]);
        Assert.Equal("a b", string.Join(' ', map.Keys));
        Assert.False(map.TryAdd("b", 3));
        Assert.Throws<ArgumentException>(() => map.Add("a", 0));
        Assert.Throws<KeyNotFoundException>(() => map["z"]);
        Assert.False(map.Remove("z"));
        Assert.False(map.TryGetValue("z", out _));
    }

    [Fact]
    public void Growing_past_the_capacity_keeps_order_and_clear_starts_over()
    {
        // Starts at 2 so that 50 additions force growth; removing the even keys then leaves 25 odd
        // ones in order.
        var map = new SlotMap<int, int>(capacity: 2);
        for (var i = 0; i < 50; i++) map.Add(i, i);
        for (var i = 0; i < 50; i += 2) map.Remove(i);

        Assert.Equal(Enumerable.Range(0, 25).Select(i => 2 * i + 1), map.Keys);

        map.Clear();
        // Were the freed slots still remembered, 7 would land in a later slot than 3 and the order
        // would be reversed.
        map.Add(7, 7);
        map.Add(3, 3);
        Assert.Equal([7, 3], map.Keys);
    }

    [Fact]
    public void Changing_the_map_while_enumerating_it_is_refused()
    {
        // Two entries, so the loop still has one to visit after the first removal.
        var map = new SlotMap<int, int> { { 1, 1 }, { 2, 2 } };
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var pair in map) map.Remove(pair.Key);
        });
    }
}
