using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;

namespace Gorsefall;

public static class Program
{
    public const string StartScene = LoadingSceneBuilder.SceneName;

    public static int Main(string[] args)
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

        using var host = new GameHost(options, CreateBackend(options));
        try
        {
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
        GameSceneBuilder.Register();
        ShowcaseSceneBuilder.Register();
        MetaSceneBuilder.Register();
        StoreSceneBuilder.Register();
    }
}
