using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;
using CustomUtility;

namespace Gorsefall;

public static class Program
{
    public const string StartScene = LoadingSceneBuilder.SceneName;

    public static int Main(string[] args) => Start(args, CreateBackend);

    /// <summary>The game's start with the platform it runs on chosen by <paramref name="backendFor"/> (a test drives a headless one).</summary>
    internal static int Start(IReadOnlyList<string> args, Func<GameOptions, IBackend> backendFor)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        if (!DataFolder.TryUse(options.DataDir, out var problem))
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        using var instance = InstanceLock.TryAcquire(DataFolder.Path, out problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        // One process at a time writes the profile: the one holding the data folder's lock.
        if (!options.Headless && instance is not null) StartupJitProfile.Begin(DataFolder.Path);

        if (!options.Headless && !RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("No display is available for the window. Run with --headless, or under xvfb-run.");
            return 1;
        }

        RegisterScenes();
        var scene = options.Scene ?? StartScene;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Unknown scene '{scene}'.");
            return 2;
        }

        var windowStart = !options.Headless && scene == StartScene;
        // Opening the window takes a while; the start screen's fonts are made meanwhile.
        if (windowStart) LoadingSceneBuilder.PrepareFirstFrame(new System.Numerics.Vector2(options.Width, options.Height));
        // The start's first picture goes straight to the window, not through the kept frame (whose first use costs a
        // software renderer a good part of a start); put back after, for a later window in the same process.
        var firstFrameDirect = Renderer.DrawFirstFrameDirectly;
        Renderer.DrawFirstFrameDirectly = windowStart;
        try
        {
            return Run(options, scene, backendFor);
        }
        finally
        {
            Renderer.DrawFirstFrameDirectly = firstFrameDirect;
        }
    }

    private static int Run(GameOptions options, string scene, Func<GameOptions, IBackend> backendFor)
    {
        using var host = new GameHost(options, backendFor(options));
        using var signals = host.QuitOnSignals();
        try
        {
            // Broken content stops the game before it loads any, its problems shown in the window, never an
            // unusable screen. The start scene's first frame needs no content, so the window shows it first.
            if (!options.Headless && scene == StartScene)
            {
                StartupCheck.Defer(Console.Error);
                var code = host.Run(scene);
                return StartupCheck.ContentProblems.Count > 0 ? StartupCheck.ContentErrorExitCode : code;
            }
            StartupCheck.Run(Console.Error);
            if (StartupCheck.ContentProblems.Count > 0)
            {
                if (!options.Headless) host.Run(StartupErrorSceneBuilder.SceneName);
                return StartupCheck.ContentErrorExitCode;
            }
            return host.Run(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Fatal error in the frame loop");
            return 1;
        }
    }

    private static IBackend CreateBackend(GameOptions options) =>
        options.Headless ? new HeadlessBackend(options.FixedDeltaTime) : new RaylibBackend();

    /// <summary>Every scene the game can load, by name.</summary>
    public static void RegisterScenes()
    {
        LoadingSceneBuilder.Register();
        StartupErrorSceneBuilder.Register();
        GameSceneBuilder.Register();
        PvpSceneBuilder.Register();
        EnemyAnimationTestSceneBuilder.Register();
        ShowcaseSceneBuilder.Register();
        SaveDrill.Register();
        MetaSceneBuilder.Register();
        StoreSceneBuilder.Register();
    }
}
