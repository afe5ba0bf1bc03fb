using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Loading;
using ObserverSystem;

namespace Gorsefall.Scenes;

/// <summary>
/// The start scene's managers: the process-wide services, the start-up chain and the scene loader, which shows
/// the start scene's loading screen over the first load and a fade over every later change.
/// </summary>
public static class StartupWiring
{
    public const string OverlayLayer = "Loading";

    /// <param name="pvpLoadingPanel">Builds what is shown while a duel loads; the loading screen where none is given.</param>
    public static LoadingManager Attach(Node loadingCanvas, Image? progressBar, Func<Node>? pvpLoadingPanel = null)
    {
        // Before the services load their content, so their debug lines stay out of a player's log.
        ApplicationManager.ApplyLogFilter();
        AppMetricaActivator.Activate();
        AppServices.Ensure();
        // What the start needed is known once its first load is done: the profile for the next start is written then.
        ObserverService.Instance?.Subscribe(ObserverEvent.Meta.OnFirstLoadCompleted, StartupJitProfile.FirstLoadDone);
        if (!Canvas.SortingLayers.Contains(OverlayLayer)) Canvas.SortingLayers.Add(OverlayLayer);
        if (loadingCanvas.GetBehaviour<Canvas>() is { } c) c.SortingLayer = OverlayLayer;

        var transitionNode = new Node("Transition");
        var transitionCanvas = transitionNode.AddBehaviour<Canvas>();
        transitionCanvas.SortingLayer = OverlayLayer;
        transitionCanvas.SortOrder = 1000;
        var fade = UiKit.Fill(transitionNode, "Fade").AddBehaviour<Image>();
        fade.Color = Palette.Night;
        fade.Alpha = 0;
        fade.RaycastTarget = false;

        var node = new Node("Startup");
        var loader = node.AddBehaviour<LoadingManager>();
        loader.dontDestroyOnLoad = true;
        loader.loadingFill = progressBar;
        loader.firstLoadingPanel = loadingCanvas;
        loader.loadingPanel = loadingCanvas;
        loader.pvpLoadingPanel = pvpLoadingPanel?.Invoke() ?? loadingCanvas;
        loader.transitionImage = fade;
        node.AddBehaviour<ApplicationManager>().dontDestroyOnLoad = true;
        StartupNotice.Show(StartupCheck.DataFolderNotice);
        return loader;
    }
}
