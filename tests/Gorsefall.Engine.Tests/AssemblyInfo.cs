// The engine keeps one host, one clock and one main-loop context per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gorsefall.Engine.Tests
{
    internal static class TestDataHome
    {
        // Before any test runs, so nothing in this process or the games it starts can reach the player's folder.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Isolate() => Gorsefall.Engine.Hosting.PlayerDataGuard.Install();
    }
}
