using Gorsefall.Engine.Hosting;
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

        using var host = new GameHost(options, CreateBackend(options));
        RegisterScenes();
        try
        {
            return host.Run(StartScene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Fatal error in the frame loop");
            return 1;
        }
    }

    private static IBackend CreateBackend(GameOptions options) => new HeadlessBackend(options.FixedDeltaTime);

    /// <summary>Every scene the game can load, by name.</summary>
    public static void RegisterScenes()
    {
        LoadingSceneBuilder.Register();
    }
}
