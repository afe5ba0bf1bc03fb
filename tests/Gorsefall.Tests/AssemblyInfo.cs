// The engine and the game keep one host, one clock and one main-loop context, singletons and the event bus per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Gorsefall.Tests
{
    internal static class TestLogging
    {
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Initialize()
        {
            // First, so nothing in this process or the games it starts can reach the player's folder.
            Gorsefall.Engine.Hosting.PlayerDataGuard.Install();
            // Tests read warnings and info lines the game logs; a player's build keeps errors only from start-up on.
            CustomUtility.ApplicationManager.DevelopmentBuild = true;
        }
    }
}
