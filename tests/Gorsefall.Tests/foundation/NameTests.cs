/*
 * Checks the two name lists loaded from resources and how Language draws from them. Scripted
 * random sources replace the global one, so a test chooses the index and can read back the
 * requested bounds.
 */
using System.Text.Json;
using CustomUtility;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Foundation;

public sealed class NameTests : IDisposable
{
    private readonly List<string> _generic = Names(Language.GenericNamesResource);
    private readonly List<string> _nicknames = Names(Language.NicknamesResource);

    /// <summary>
    /// Both are static and outlive the test, so a scripted source or a player name left behind
    /// would reach other tests.
    /// </summary>
    public void Dispose()
    {
        GlobalRandom.Reset();
        Language.OwnUserName = null;
    }

    /// <summary>
    /// A missing resource throws with its name instead of passing as an empty list.
    /// </summary>
    private static List<string> Names(string resource) =>
        JsonSerializer.Deserialize<List<string>>(Resources.LoadText(resource) ?? throw new FileNotFoundException(resource))!;

    [Fact]
    public void Both_name_lists_hold_distinct_names()
    {
        Assert.NotEmpty(_generic);
        Assert.NotEmpty(_nicknames);
        var all = _generic.Concat(_nicknames).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(all, n => Assert.False(string.IsNullOrWhiteSpace(n)));
    }

    [Fact]
    public void A_generic_name_is_drawn_from_the_global_source()
    {
        var source = new ScriptedRandomSource(ints: [3]);
        GlobalRandom.Source = source;
        Assert.Equal(_generic[3], Language.GetRandomGenericName());
        // The upper bound is exclusive, as it equals the list's count.
        Assert.Equal([(0, _generic.Count)], source.IntCalls);
    }

    [Fact]
    public void Opponent_names_come_from_both_lists_without_the_players_own_name()
    {
        Language.OwnUserName = () => _generic[0];
        // Removing the player's name leaves count - 1 names, so the last index is count - 2.
        var source = new ScriptedRandomSource(ints: [0, _generic.Count + _nicknames.Count - 2]);
        GlobalRandom.Source = source;

        // The player's name is gone, so index 0 is the second generic name and the last index a nickname.
        Assert.Equal(_generic[1], Language.GetOpponentName());
        Assert.Equal(_nicknames[^1], Language.GetOpponentName());
        Assert.Equal(_generic.Count + _nicknames.Count - 1, source.IntCalls[0].Max);
    }
}
