using System.Globalization;
using System.Numerics;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;

namespace Gameplay;

/// <summary>
/// One card on the battle board: its icon with level background and badges, on its own canvas so sorting can
/// lift it above other cards and the tutorial overlay. Views are pooled; disabling one drops its subscriptions.
/// </summary>
public partial class UnitVisual : Behaviour, IUnitView
{
    public IUnitIcon? unitIcon;
    public Canvas? canvas;
    public CanvasGroup? cg;
    public Node? headshotGo;
    private Sequence? _seq;
    private Unit? _unit;
    private string _sortingLayer = "Default";
    private int _sortingOrder;

    // Subscriptions are remembered with the ids and sources they were made on, so unbinding reaches them
    // even after the card's player index or battle changed.
    private readonly List<string> _busIds = new();
    private IEffectBoard? _gridSource;
    private IEffectBattle? _encounterSource;

    /// <summary>Sorting layers of the card canvases, bottom to top.</summary>
    private static readonly string[] Layers = ["Default", "Base", "Base1", "Base2", "Effect", "Tutorial1", "Tutorial2"];

    /// <summary>The canvas sorting layer of lifted cards; the scene lists it above its popups and overlay.</summary>
    public const string LiftedCanvasLayer = "LiftedCards";

    public Unit? Unit => _unit;
    public CanvasGroup? Cg => cg;
    public CanvasGroup? GetCanvasGroup() => cg;
    public Image? Icon => unitIcon?.Icon;

    public Vector2 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    public float Scale
    {
        get => Node.LocalScale.X;
        set => Node.LocalScale = new Vector2(value, value);
    }

    public float Alpha
    {
        get => cg?.Alpha ?? 1;
        set
        {
            if (cg != null) cg.Alpha = value;
        }
    }

    public void Initialize(Unit unit)
    {
        _unit = unit;
        UnsubscribeEvents();
        SubscribeEvents();
        unitIcon?.Initialize(unit, true, true);
        UpdateLevel();
    }

    public void UpdateLevel()
    {
        unitIcon?.UpdateState();
        unitIcon?.UpdateEffectValue(false);
    }

    public void UpdateEffectValue(bool playAnimation) => unitIcon?.UpdateEffectValue(playAnimation);
    public void UpdateEffectValueNoAnim() => UpdateEffectValue(false);
    public void UpdateEffectValueWithAnim() => UpdateEffectValue(true);
    public void UpdateUnitIconState() => unitIcon?.UpdateState();

    public void SetSortingLayer(string layer)
    {
        _sortingLayer = layer;
        if (_unit is { IsChampion: true }) _sortingOrder = 100;
        ApplySorting();
    }

    public void SetSortingOrder(int order)
    {
        _sortingOrder = order;
        ApplySorting();
    }

    public string GetSortingLayer() => _sortingLayer;
    public int GetSortingOrder() => _sortingOrder;

    private void ApplySorting()
    {
        if (canvas == null) return;
        // Cards in a lesson leave the board's layer for one above the tutorial overlay's backdrop.
        var lifted = _sortingLayer.StartsWith("Tutorial", StringComparison.Ordinal);
        var canvasLayer = lifted ? LiftedCanvasLayer : "Default";
        if (canvas.SortingLayer != canvasLayer) canvas.SortingLayer = canvasLayer; // each set re-sorts every canvas
        // A lifted card only shows: the lesson's full-screen tap under it must still take the press.
        if (cg != null) cg.BlocksRaycasts = !lifted;
        var layer = Array.IndexOf(Layers, _sortingLayer == "Tutorial" ? "Tutorial1" : _sortingLayer);
        canvas.SortOrder = Math.Max(0, layer) * 1000 + _sortingOrder;
    }

    public void ToggleHeadshotGo(bool on) => headshotGo?.SetActive(on);

    public Task PlayScaleSequence() => Pulse().AwaitCompletion();

    /// <summary>The 1.3x pulse; a running one is completed first so the scale returns to rest.</summary>
    public Sequence Pulse()
    {
        _seq?.Kill(complete: true);
        var x = Node.LocalScale.X;
        _seq = Tweens.Sequence()
            .Append(Node.ScaleTo(x * 1.3f, 0.2f).SetEase(Ease.OutSine))
            .Append(Node.ScaleTo(x, 0.2f).SetEase(Ease.InSine))
            .SetLink(Node, LinkBehaviour.KillOnDisable);
        return _seq;
    }

    protected override void OnDisable()
    {
        UnsubscribeEvents();
        _unit?.UnsubscribeEvents();
    }

    // --- subscriptions ---

    public void SubscribeEvents()
    {
        if (_unit == null) return;
        var battle = EffectBattle.Current;
        var p = _unit.PlayerIndex.ToString(CultureInfo.InvariantCulture);
        if (_unit.IsChampion && battle is { IsPvp: false })
        {
            _encounterSource = battle;
            battle.OnEncounterCompleted += UpdateEffectValueWithAnim;
        }
        if (_unit.ID == Unit.MaceId)
        {
            SubscribeBus(ObserverEvent.Gameplay.OnUnitSpawn + "_Sword_" + p);
            SubscribeBus(ObserverEvent.Gameplay.OnUnitLevelUp + "_Sword_" + p);
        }
        if (_unit.ID == Unit.JavelinId && battle != null)
        {
            _gridSource = battle.GetPlayer(_unit.PlayerIndex).Board;
            _gridSource.OnGridUpdated += UpdateEffectValueWithAnim;
        }
        if (_unit.HasEffect<AttackEffect>())
            SubscribeBus(ObserverEvent.Gameplay.OnPlayerStatChanged + "_" + nameof(StatType.Damage) + "_" + p);
        foreach (var effect in _unit.Effects)
            foreach (var parameter in effect.extraParameters)
                if (parameter.type == EffectParameterType.Stat)
                    SubscribeBus(ObserverEvent.Gameplay.OnPlayerStatChanged + "_" + parameter.statType + "_" + p);
    }

    private void SubscribeBus(string id)
    {
        var bus = ObserverService.Instance;
        if (bus == null) return;
        bus.Subscribe(id, UpdateEffectValueWithAnim);
        _busIds.Add(id);
    }

    public void UnsubscribeEvents()
    {
        if (_encounterSource != null) _encounterSource.OnEncounterCompleted -= UpdateEffectValueWithAnim;
        if (_gridSource != null) _gridSource.OnGridUpdated -= UpdateEffectValueWithAnim;
        _encounterSource = null;
        _gridSource = null;
        var bus = ObserverService.Instance;
        if (bus != null)
            foreach (var id in _busIds) bus.Unsubscribe(id, UpdateEffectValueWithAnim);
        _busIds.Clear();
    }

    /// <summary>A tap opens the card's information popup; the battle waits while it is open.</summary>
    public void OnClick()
    {
        var battle = EffectBattle.Current;
        if (_unit == null || battle == null) return;
        if (CardInfoPopup.Open == null) return;
        battle.PauseGame();
        CardInfoPopup.Open(_unit, true, battle.UnpauseGame);
    }
}

/// <summary>Opens the card information popup; the interface layer installs it.</summary>
public static class CardInfoPopup
{
    public static Action<Unit, bool, Action>? Open { get; set; }
}
