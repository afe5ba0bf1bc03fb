using Gorsefall.Engine.Hosting;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>The run reads the saved player's continue record, whatever stand-in an earlier test or run left behind.</summary>
public sealed class ContinueRecordTests
{
    [Fact]
    public void A_stand_in_left_behind_is_dropped_when_the_next_host_starts()
    {
        using var world = new Progression.ProgressionWorld();
        var saved = world.Get<ContinueData>();
        var stale = new ContinueData();
        ContinueRecord.Get = () => stale;

        using (new TestHost())
            Assert.Same(saved, ContinueRecord.Get());
        ContinueRecord.Get = () => null;
        using (new TestHost()) { }
        Assert.Same(saved, ContinueRecord.Get());
    }
}
