using Gorsefall.Engine.Scenes;

namespace Gorsefall.Scenes;

/// <summary>The start scene: for now a title, a spinner and a progress bar while the game comes up.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "LoadingScene";

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var root = new Node("LoadingScreen");
        root.AddBehaviour<LoadingScreen>();
    }
}
