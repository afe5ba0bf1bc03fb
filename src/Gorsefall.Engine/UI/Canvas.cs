using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its node is sized to the reference canvas (1080 × 1920 by default,
/// y down, (0, 0) at the top-left) and drawn over the world, scaled and letterboxed into the window.
/// Canvases draw in <see cref="SortOrder"/>, then in the order they were enabled.
/// </summary>
public class Canvas : Behaviour
{
    static readonly List<Canvas> Active = new();
    static long _enableCounter;
    long _enabledAt;

    public int SortOrder { get; set; }

    /// <summary>Where the canvas sits in the window: scale and offset of its top-left corner, in window pixels.</summary>
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    internal static IReadOnlyList<Canvas> All => Active;

    public Canvas() => UISystem.Install();

    internal static void ResetAll() => Active.Clear();

    protected internal override void Awake()
    {
        if (Node.GetBehaviour<CanvasScaler>() == null) Node.AddBehaviour<CanvasScaler>();
        Node.Pivot = Vector2.Zero;
        Node.SetAnchors(Vector2.Zero);
        Refresh();
    }

    protected internal override void OnEnable()
    {
        _enabledAt = _enableCounter++;
        Active.Add(this);
        Sort();
    }

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void Sort() => Active.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a._enabledAt.CompareTo(b._enabledAt));

    /// <summary>Sizes the canvas node for the current window.</summary>
    public void Refresh()
    {
        var scaler = Node.GetBehaviour<CanvasScaler>();
        var screen = Screen.Size;
        var (size, scale) = scaler?.Compute(screen) ?? (new Vector2(1080, 1920), 1f);
        if (Node.Parent == null)
        {
            Node.AnchoredPosition = Vector2.Zero;
            Node.LocalScale = Vector2.One;
            Node.LocalRotation = 0;
        }
        Node.SizeDelta = size;
        Scale = scale;
        Offset = (screen - size * scale) / 2;
    }

    /// <summary>Canvas pixels (the canvas node's space) to window pixels.</summary>
    public Matrix3x2 CanvasToScreen => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>The canvas drawing on top (highest sort order), if any.</summary>
    public static Canvas? Top => Active.Count > 0 ? Active[^1] : null;

    /// <summary>The canvas a node belongs to, or null for world nodes.</summary>
    public static Canvas? Of(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetBehaviour<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The window-pixel bounds of the canvas area (inside the letterbox).</summary>
    public Rect ScreenRect => new(Offset.X, Offset.Y, Node.Size.X * Scale, Node.Size.Y * Scale);
}
