using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using ObserverSystem;
using Savables;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// The menu scene on a headless host with its own temporary data folder, built by the scene builder the game uses.
/// Records the sounds and panel changes on the bus; steps the clock in frames of 1/60 s.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    public readonly TestHost Host = new(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 3 });
    public readonly List<string> Sounds = new();
    public int PanelChanges;

    /// <summary>Loads the menu after <paramref name="prepare"/> has shaped the saved player.</summary>
    public MenuHost(Action? prepare = null)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        prepare?.Invoke();
        Bus.Subscribe<string>(ObserverEvent.Sound.OnPlaySound, Sounds.Add);
        Bus.Subscribe(ObserverEvent.UI.OnPanelChanged, OnPanelChanged);
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Host.Step(2);
    }

    private void OnPanelChanged() => PanelChanges++;

    public static ObserverService Bus => ObserverService.Instance!;
    public static MetaSceneBuilder.Parts Parts => MetaSceneBuilder.Last!;
    public static NavBar Nav => Parts.NavBar;
    public static T Record<T>() where T : Savable, new() => SaveLoadManager.GetSavable<T>()!;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Presses and releases on the node's centre, as a player's tap.</summary>
    public void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, $"'{node.Name}' is not shown");
        Host.Click(UISystem.ScreenCenter(node));
        Host.Step(2);
    }

    public int Count(string sound) => Sounds.Count(s => s == sound);

    public void Dispose()
    {
        ObserverService.Instance?.Unsubscribe<string>(ObserverEvent.Sound.OnPlaySound, Sounds.Add);
        ObserverService.Instance?.Unsubscribe(ObserverEvent.UI.OnPanelChanged, OnPanelChanged);
        Host.Dispose();
    }
}
