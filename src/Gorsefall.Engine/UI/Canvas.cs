using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the world, sized to the reference canvas and letterboxed into the window.</summary>
    Screen,
    /// <summary>
    /// In the battle world: the canvas node is a world node (give it a local scale such as 0.01 so 100
    /// canvas pixels make one unit); its subtree is laid out like any UI, y down, and moves with the node.
    /// </summary>
    World,
}

/// <summary>
/// The root of a UI tree. A screen canvas's node is sized to the reference canvas (1080 × 1920 by default,
/// y down, (0, 0) at the top-left). All canvases draw over the plain world layer, ordered by
/// <see cref="SortingLayer"/> (its place in <see cref="SortingLayers"/>), then <see cref="SortOrder"/>,
/// then the order they were enabled; the pointer tries them in the reverse order.
/// </summary>
public class Canvas : Behaviour
{
    static readonly List<Canvas> Active = new();
    static long _enableCounter;
    long _enabledAt;
    int _sortOrder;
    string _sortingLayer = "Default";

    /// <summary>Sorting layer names, bottom first; a canvas on a name not listed sorts with the first.</summary>
    public static List<string> SortingLayers { get; } = ["Default"];

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Screen;

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; Sort(); }
    }

    public string SortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value ?? "Default"; Sort(); }
    }

    /// <summary>Screen canvases: scale and offset of the top-left corner in the window, in window pixels.</summary>
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    internal static IReadOnlyList<Canvas> All => Active;

    public Canvas() => UISystem.Install();

    internal static void ResetAll()
    {
        Active.Clear();
        SortingLayers.Clear();
        SortingLayers.Add("Default");
    }

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<CanvasScaler>() == null) Node.AddBehaviour<CanvasScaler>();
        Refresh();
    }

    protected internal override void OnEnable()
    {
        _enabledAt = _enableCounter++;
        Active.Add(this);
        Sort();
    }

    protected internal override void OnDisable() => Active.Remove(this);

    int LayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    internal static void Sort() => Active.Sort((a, b) =>
        a.LayerIndex != b.LayerIndex ? a.LayerIndex.CompareTo(b.LayerIndex)
        : a._sortOrder != b._sortOrder ? a._sortOrder.CompareTo(b._sortOrder)
        : a._enabledAt.CompareTo(b._enabledAt));

    /// <summary>
    /// Sizes a root screen canvas's node for the current window (every frame, so resizing keeps the layout).
    /// World canvases, and canvases nested under another node, keep the placement their builder gave them.
    /// </summary>
    public void Refresh()
    {
        if (RenderMode == CanvasRenderMode.World || Node.Parent != null) return;
        var scaler = Node.GetBehaviour<CanvasScaler>();
        var screen = Screen.Size;
        var (size, scale) = scaler?.Compute(screen) ?? (new Vector2(1080, 1920), 1f);
        Node.Pivot = Vector2.Zero;
        Node.SetAnchors(Vector2.Zero);
        Node.AnchoredPosition = Vector2.Zero;
        Node.LocalScale = Vector2.One;
        Node.LocalRotation = 0;
        Node.SizeDelta = size;
        Scale = scale;
        Offset = (screen - size * scale) / 2;
    }

    /// <summary>The canvas node's own space (canvas pixels, y down) to window pixels.</summary>
    public Matrix3x2 CanvasToScreen =>
        RenderMode == CanvasRenderMode.World ? Matrix3x2.CreateScale(1, -1) * Node.LocalToWorld * Camera.Main.WorldToScreenMatrix
        : Node.Parent != null ? Node.LocalMatrix * UISystem.NodeToScreen(Node.Parent) // a nested canvas: drawn in its own pass, placed in its parent's
        : Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.Screen && Node.Parent == null) return (screen - Offset) / Scale;
        Matrix3x2.Invert(CanvasToScreen, out var inv);
        return Vector2.Transform(screen, inv);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => Vector2.Transform(canvas, CanvasToScreen);

    /// <summary>The screen canvas drawing on top, if any.</summary>
    public static Canvas? Top
    {
        get
        {
            for (int i = Active.Count - 1; i >= 0; i--)
                if (Active[i].RenderMode == CanvasRenderMode.Screen) return Active[i];
            return Active.Count > 0 ? Active[^1] : null;
        }
    }

    /// <summary>The canvas a node belongs to, or null for world nodes.</summary>
    public static Canvas? Of(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetBehaviour<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The window-pixel bounds of a screen canvas (inside the letterbox).</summary>
    public Rect ScreenRect => UISystem.ScreenBounds(Node.Rect, CanvasToScreen);
}
