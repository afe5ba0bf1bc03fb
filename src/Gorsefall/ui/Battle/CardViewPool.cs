using System.Numerics;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The pool of card views on the battle board: each view is a world node holding a small world canvas with the
/// card icon, so sorting can lift one card above the others. Installed as the model's view source.
/// </summary>
public sealed class CardViewPool : Behaviour
{
    /// <summary>Card icon size in canvas pixels (a board cell is 162).</summary>
    public const float IconSize = 150;

    /// <summary>Size of the cards against the board's cells: below 1 on the duel's smaller boards.</summary>
    public float CardScale = 1f;

    private readonly Stack<UnitVisual> _free = new();

    public int Created { get; private set; }
    public int Free => _free.Count;

    protected override void Awake()
    {
        UnitViews.Create = Get;
        UnitVisual.ReleaseToPool = Release;
    }

    protected override void OnDestroy()
    {
        if (UnitViews.Create == Get) UnitViews.Create = null;
        UnitVisual.ReleaseToPool = null;
    }

    public IUnitView Get(Unit unit, Vector2 spawnPos)
    {
        var view = _free.Count > 0 ? _free.Pop() : Build();
        view.Node.SetActive(true);
        view.Node.Position = spawnPos;
        return view;
    }

    public void Release(UnitVisual view)
    {
        if (view.Node.IsDestroyed) return;
        view.Node.SetActive(false);
        _free.Push(view);
    }

    private UnitVisual Build()
    {
        Created++;
        var root = new Node("Card" + Created, Node);
        var canvasNode = new Node("Canvas", root) { LocalScale = new Vector2(0.01f * CardScale, 0.01f * CardScale), SizeDelta = new Vector2(IconSize, IconSize) };
        var canvas = canvasNode.AddBehaviour<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        var cg = canvasNode.AddBehaviour<CanvasGroup>();
        // Between its moves a card holds still: it is shown from a texture of its own then.
        canvasNode.AddBehaviour<CachedLayer>();
        var icon = WidgetTemplates.UnitIcon(canvasNode, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, IconSize);
        var view = root.AddBehaviour<UnitVisual>();
        // The Soldier's headshot: a red ring over the card that takes the tripled hit.
        var headshot = new Node("Headshot", canvasNode) { SizeDelta = new Vector2(IconSize + 14, IconSize + 14) };
        var ring = headshot.AddBehaviour<Image>();
        ring.Sprite = Sprites.Ring(8);
        ring.Color = BoardView.HeadshotRed;
        ring.RaycastTarget = false;
        headshot.SetActive(false);
        view.headshotGo = headshot;
        view.canvas = canvas;
        view.cg = cg;
        view.unitIcon = icon;
        var press = icon.Node.AddBehaviour<CardPress>();
        press.view = view;
        return view;
    }
}

/// <summary>A tap on a board card opens its information.</summary>
public sealed class CardPress : Behaviour, IPointerClickHandler
{
    public UnitVisual? view;
    public void OnPointerClick(PointerEventData e) => view?.OnClick();
}
