/*
 * Checks RunPlatform against a live observer bus: a played sound must reach a subscriber, and a
 * rewarded advert must be reported as unavailable.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using ObserverSystem;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RunPlatformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        SingletonRegistry.ResetAll();
        SingletonRegistry.Resets.Clear();
        _host.Dispose();
    }

    [Fact]
    public void Sounds_go_out_on_the_bus_and_no_advert_is_offered_until_the_advert_service_plugs_in()
    {
        // The bus has to exist before the subscription below can go through its Instance.
        new Node("Bus").AddBehaviour<ObserverService>();
        var played = new List<string>();
        ObserverService.Instance.Subscribe<string>(ObserverEvent.Sound.OnPlaySound, played.Add);
        var platform = new RunPlatform();

        platform.PlaySound("WinSound", "Effect3");

        // Only the first argument, the sound's name, arrives; "Effect3" is not passed to this
        // subscriber.
        Assert.Equal(["WinSound"], played);
        Assert.False(platform.CanShowRewarded("revive"));
    }
}
