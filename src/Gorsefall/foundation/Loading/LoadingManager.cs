/*
 * Runs scene changes as a cycle of states: Idle, Unloading, Loading and back to Idle. LoadScene
 * only stores the request in fields and, when idle, starts RunChange, which goes through Unload,
 * OnUnloadCompleted and Load in that order. As those steps read the fields late, a request made
 * during Unloading can still redirect the running change. Initialize leads into the same path
 * through LoadFirstScene.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;
using SFX;

namespace Loading;

/// <summary>
/// Performs every change of content scene beside the persistent start scene: blocks input, fades the transition
/// image, shows a loading panel, unloads the outgoing scene and its singletons, saves changed records, loads the
/// new scene with a progress bar and announces it on the bus.
/// </summary>
public class LoadingManager : Singleton<LoadingManager>
{
    public const string LoadingScene = "LoadingScene";
    public const string MetaScene = "MetaScene";
    public const string GameScene = "GameScene";
    public const string PvpScene = "PvpScene";

    /// <summary>
    /// These scene objects are optional: a missing bar, panel or image is skipped and the change
    /// goes on without it.
    /// </summary>
    public Image? loadingFill;
    public Node? firstLoadingPanel;
    public Node? loadingPanel;
    public Node? pvpLoadingPanel;
    public Image? transitionImage;
    public bool loadOnAwake = true;

    private Tween? _transitionTween;
    private string _currentScene = LoadingScene;
    private string _targetScene = "";
    private LoadingState _currentState = LoadingState.Idle;
    private Action? _preUnloadAction;
    private Action? _loadAction;
    private bool _showLoading;

    public bool IsFirstLoadCompleted { get; private set; }
    public LoadingState State => _currentState;
    public string CurrentScene => _currentScene;

    /// <summary>The player's current stage; the first scene is a battle for a player on stage 0.</summary>
    public static Func<IStageProgress?> Stages { get; set; } = () => ServiceRecords.Current?.Stages;

    public async Task Initialize()
    {
        // Without an active scene the start scene is assumed, which Unload leaves loaded.
        _currentScene = SceneManager.ActiveScene?.Name ?? LoadingScene;
        SetFill(0);
        if (!loadOnAwake) return;
        await GameTask.Delay(1f);
        LoadFirstScene();
    }

    public virtual void LoadFirstScene()
    {
        var stages = Stages();
        string scene;
        // Missing stage progress also leads to a battle, but then there is nothing to call
        // OnLevelStart on. Any other stage opens the meta scene if it is registered, otherwise the
        // battle.
        if (stages == null || stages.GetCurrentStage() == 0)
        {
            stages?.OnLevelStart();
            scene = GameScene;
        }
        else scene = SceneManager.IsRegistered(MetaScene) ? MetaScene : GameScene;
        LoadScene(scene, true, null, null);
    }

    public void LoadScene(string sceneName, bool showLoading, Action? preUnloadAction, Action? loadAction)
    {
        // Once loading has begun the target is fixed and a request is dropped. During Unloading it
        // replaces the stored target and load action, and only Idle starts a new RunChange, so two
        // changes do not run side by side.
        if (_currentState == LoadingState.Loading) return;
        _targetScene = sceneName;
        _preUnloadAction = preUnloadAction;
        _loadAction = loadAction;
        _showLoading = showLoading;
        if (_currentState == LoadingState.Idle) RunChange().Forget();
    }

    private async Task RunChange()
    {
        try
        {
            await Unload();
            OnUnloadCompleted();
            await Load();
        }
        catch (Exception e)
        {
            // A failed change must not leave the input blocked for good.
            Log.Exception(e, "Scene change failed");
            // Without this, later LoadScene calls would be dropped or merely stored, as no change
            // would be running to pick them up.
            _currentState = LoadingState.Idle;
            Bus?.Notify(ObserverEvent.Input.OnResetBlock);
        }
    }

    private static ObserverService? Bus => ObserverService.Instance;

    private async Task Unload()
    {
        Bus?.Notify(ObserverEvent.Input.OnToggleBlock, true);
        _currentState = LoadingState.Unloading;
        // The start scene stays loaded, so leaving it skips the music fade, the panel, the
        // pre-unload action and the unload.
        if (_currentScene == LoadingScene) return;
        SfxManager.Instance?.SetMusicVolume(0, 1, Ease.InSine);
        if (_showLoading)
        {
            // The opaque image hides the switch to the panel and the pre-unload action; fading it
            // out then reveals the panel before the scene goes. Unscaled time lets this work while
            // the game is paused.
            await FadeTransition(1, 0.5f, Ease.Linear, unscaled: true);
            ShowPanel(_targetScene == PvpScene ? pvpLoadingPanel : loadingPanel, true);
        }
        var pre = _preUnloadAction;
        _preUnloadAction = null;
        pre?.Invoke();
        if (_showLoading) await FadeTransition(0, 0.5f, Ease.Linear, unscaled: true);
        if (SceneManager.IsLoaded(_currentScene)) await SceneManager.UnloadSceneAsync(_currentScene);
    }

    public void OnUnloadCompleted()
    {
        // The reset falls between the two scenes, ahead of anything the new one creates. Records
        // are not saved on the first change, because IsFirstLoadCompleted is set only at the end
        // of Load.
        SingletonRegistry.ResetAll();
        if (IsFirstLoadCompleted) ServiceRecords.Current?.SaveAllDirty();
        _currentState = LoadingState.Loading;
    }

    private async Task Load()
    {
        // The old scene may have left time stopped, and the fades below run on scaled time.
        GameTime.TimeScale = 1;
        _transitionTween?.Complete();
        SetFill(0);
        var op = SceneManager.LoadSceneAsync(_targetScene, additive: true);
        // Activation is held back until the progress reaches 0.9, where BarFor already shows a
        // full bar. The loop itself ends only with IsDone.
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            SetFill(BarFor(op.Progress));
            if (op.Progress >= 0.9f) op.AllowSceneActivation = true;
            await GameTask.NextFrame();
        }
        _currentScene = _targetScene;
        SetFill(1);
        if (op.Scene != null) SceneManager.SetActiveScene(op.Scene);
        await GameTask.NextFrame();
        if (_showLoading)
        {
            if (_currentScene == PvpScene) await GameTask.Delay(2f);
            await FadeTransition(1, 0.5f, Ease.Linear, unscaled: false);
            // All panels are hidden under the opaque image, whichever of them was showing.
            ShowPanel(loadingPanel, false);
            ShowPanel(firstLoadingPanel, false);
            ShowPanel(pvpLoadingPanel, false);
            await FadeTransition(0, 0.25f, Ease.InQuad, unscaled: false);
        }
        // Idle comes before the load action so that the action may itself request the next change.
        // The field is emptied before the call, or the action stored by such a request would be
        // erased.
        _currentState = LoadingState.Idle;
        var load = _loadAction;
        _loadAction = null;
        load?.Invoke();
        Bus?.Notify(ObserverEvent.Meta.OnSceneLoaded, _currentScene);
        Bus?.Notify(ObserverEvent.Input.OnResetBlock);
        Bus?.Notify(ObserverEvent.UI.OnLoadingComplete);
        if (!IsFirstLoadCompleted)
        {
            // Handlers of this event still read IsFirstLoadCompleted as false.
            Bus?.Notify(ObserverEvent.Meta.OnFirstLoadCompleted);
            IsFirstLoadCompleted = true;
        }
    }

    /// <summary>The bar for a raw load progress: the second half of the bar follows the load, full from 0.9 on.</summary>
    public static float BarFor(float progress)
    {
        if (progress >= 0.9f) return 1;
        // A progress of 0.45 gives p = 0.5 and a bar of 0.75; a progress of 0 already shows half.
        var p = progress / 0.9f;
        return p < 0 ? 0.5f : 0.5f + 0.5f * Math.Min(p, 1);
    }

    private void SetFill(float value)
    {
        if (loadingFill != null) loadingFill.FillAmount = value;
    }

    private static void ShowPanel(Node? panel, bool on) => panel?.SetActive(on);

    private Task FadeTransition(float alpha, float seconds, Ease ease, bool unscaled)
    {
        // Ends the previous fade first, so that two tweens do not write the same alpha.
        _transitionTween?.Complete();
        if (transitionImage == null) return Task.CompletedTask;
        transitionImage.Node.SetActive(true);
        // The local keeps the tween on one image even if the public field is changed meanwhile.
        var image = transitionImage;
        // When the fade ends, the image catches pointer input only if it stayed visible; after a
        // fade to 0 input passes through.
        _transitionTween = Tweens.To(() => image.Alpha, a => image.Alpha = a, alpha, seconds).SetEase(ease).SetUpdate(unscaled)
            .OnComplete(() => image.RaycastTarget = alpha > 0);
        return _transitionTween.AwaitCompletion();
    }
}
