using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Raylib_cs;

namespace Gorsefall.Engine.UI;

/// <summary>
/// The UI's frame systems: pointer dispatch (after input is read), layout (after late update) and the
/// draw pass (world layer first, then canvases by sort order, each tree in sibling order with masks
/// clipping their children).
/// </summary>
public static class UISystem
{
    static bool _installed;

    /// <summary>Canvas pixels the pointer must travel before a press becomes a drag (and so not a click).</summary>
    public static float DragThreshold { get; set; } = 12;

    /// <summary>The pointer went down this frame, anywhere.</summary>
    public static bool PointerWentDown => Input.PointerPressed;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => Input.BackPressed;

    /// <summary>Text typed this frame (characters only; see <see cref="BackspacePressed"/> and <see cref="SubmitPressed"/>).</summary>
    public static string TypedText { get; private set; } = "";
    public static bool BackspacePressed { get; private set; }
    public static bool SubmitPressed { get; private set; }

    /// <summary>The node the pointer is over (top-most hit), as of this frame.</summary>
    public static Node? Hovered { get; private set; }

    static readonly System.Text.StringBuilder PendingText = new();
    static bool _pendingBackspace, _pendingSubmit;

    // Press state.
    static PointerEventData? _press;
    static IPointerUpHandler? _upHandler;
    static IPointerClickHandler? _clickHandler;
    static Behaviour? _dragHandler;
    static bool _eligibleForClick;
    static IPointerExitHandler? _hoverExit;
    static IPointerEnterHandler? _hoverEnter;

    /// <summary>Registers the frame systems once per process.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        GameHost.AddSystem(FramePhase.Input, ProcessInput, order: 0, name: "UI input");
        GameHost.AddSystem(FramePhase.AfterLateUpdate, LayoutSystem.Run, order: 100, name: "UI layout");
        GameHost.AddSystem(FramePhase.Draw, DrawFrame, order: -100, name: "UI draw");
        GameHost.EngineReset += Reset;
    }

    static void Reset()
    {
        _press = null;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _hoverEnter = null;
        _hoverExit = null;
        Hovered = null;
        PendingText.Clear();
        TypedText = "";
        _pendingBackspace = _pendingSubmit = BackspacePressed = SubmitPressed = false;
        TextInput.Focused = null;
        _pressCanvas = null;
        Canvas.ResetAll();
        LayoutSystem.Clear();
        Renderer.InvalidateTextures(); // the host's window, if any, is closing with it
        Renderer.BeginFrame();
    }

    /// <summary>Queues keyboard input for the next frame (what a test or a headless backend types).</summary>
    public static void InjectText(string text, bool backspace = false, bool submit = false)
    {
        PendingText.Append(text);
        _pendingBackspace |= backspace;
        _pendingSubmit |= submit;
    }

    static void ReadKeyboard()
    {
        if (Renderer.IsReady)
        {
            for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
                PendingText.Append(char.ConvertFromUtf32(c));
            _pendingBackspace |= Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
            _pendingSubmit |= Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        }
        TypedText = PendingText.ToString();
        PendingText.Clear();
        BackspacePressed = _pendingBackspace;
        SubmitPressed = _pendingSubmit;
        _pendingBackspace = _pendingSubmit = false;
    }

    // ----- input -----

    internal static void ProcessInput()
    {
        ReadKeyboard();
        foreach (var c in Canvas.All) c.Refresh();
        var screen = Input.PointerPosition;
        var hit = Raycast(screen);
        // A gesture keeps the canvas it started on, so its positions and deltas stay in one space.
        var canvas = (_press != null && !Input.PointerPressed ? _pressCanvas : null) ?? (hit != null ? Canvas.Of(hit) : null) ?? Canvas.Top;
        var pos = canvas?.ScreenToCanvas(screen) ?? screen;
        UpdateHover(hit, pos);

        if (Input.PointerPressed)
        {
            _pressCanvas = canvas;
            _press = new PointerEventData { Position = pos, PressPosition = pos, PressedNode = hit, CurrentNode = hit };
            var down = Find<IPointerDownHandler>(hit);
            _upHandler = Find<IPointerUpHandler>(hit);
            _clickHandler = Find<IPointerClickHandler>(hit);
            _dragHandler = Find<IDragHandler>(hit) as Behaviour;
            _eligibleForClick = true;
            Call(() => down?.OnPointerDown(_press));
        }
        else if (_press != null && (Input.PointerHeld || Input.PointerReleased))
        {
            var e = _press;
            e.Delta = pos - e.Position;
            e.Position = pos;
            e.CurrentNode = hit;
            if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) > DragThreshold)
            {
                e.Dragging = true;
                _eligibleForClick = false;
                if (_dragHandler is IBeginDragHandler begin && IsLive(_dragHandler)) Call(() => begin.OnBeginDrag(e));
            }
            if (e.Dragging && e.Delta != Vector2.Zero && _dragHandler is IDragHandler drag && IsLive(_dragHandler))
                Call(() => drag.OnDrag(e));
        }

        if (Input.PointerReleased && _press != null)
        {
            var e = _press;
            var up = _upHandler;
            if (up is Behaviour ub && IsLive(ub)) Call(() => up.OnPointerUp(e));
            var clickNow = Find<IPointerClickHandler>(hit);
            if (_eligibleForClick && clickNow != null && ReferenceEquals(clickNow, _clickHandler))
                Call(() => clickNow.OnPointerClick(e));
            if (e.Dragging && _dragHandler is IEndDragHandler end && IsLive(_dragHandler)) Call(() => end.OnEndDrag(e));
            _press = null;
            _upHandler = null;
            _clickHandler = null;
            _dragHandler = null;
            _pressCanvas = null;
        }

        if (Input.WheelDelta != 0 && hit != null)
        {
            var e = new PointerEventData { Position = pos, ScrollDelta = Input.WheelDelta, CurrentNode = hit };
            for (var n = hit; n != null && !e.Used; n = n.Parent)
                foreach (var b in n.Behaviours)
                    if (b is IScrollHandler s && IsLive(b)) { Call(() => s.OnScroll(e)); e.Used = true; break; }
        }
    }

    static Canvas? _pressCanvas;

    static void UpdateHover(Node? hit, Vector2 pos)
    {
        Hovered = hit;
        var enter = Find<IPointerEnterHandler>(hit);
        if (ReferenceEquals(enter, _hoverEnter)) return;
        var e = new PointerEventData { Position = pos, CurrentNode = hit };
        if (_hoverExit is Behaviour xb && IsLive(xb)) Call(() => _hoverExit.OnPointerExit(e));
        _hoverEnter = enter;
        _hoverExit = enter as IPointerExitHandler;
        if (enter != null) Call(() => enter.OnPointerEnter(e));
    }

    static void Call(Action a)
    {
        try { a(); }
        catch (Exception ex) { Storage.Log.Exception(ex, "UI pointer handler"); }
    }

    static bool IsLive(Behaviour b) => b.IsActiveAndEnabled;

    /// <summary>The first live behaviour of type T on the node or its ancestors.</summary>
    public static T? Find<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var b in n.Behaviours)
                if (b is T t && b.IsActiveAndEnabled) return t;
        return null;
    }

    // ----- raycast -----

    /// <summary>The top-most node whose graphic is under a window-pixel point, across canvases; null when nothing is.</summary>
    public static Node? Raycast(Vector2 screen)
    {
        for (int i = Canvas.All.Count - 1; i >= 0; i--)
        {
            var canvas = Canvas.All[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var p = canvas.ScreenToCanvas(screen);
            var hit = RaycastNode(canvas.Node, Matrix3x2.Identity, p, true, true);
            if (hit != null) return hit;
        }
        return null;
    }

    static Node? RaycastNode(Node n, in Matrix3x2 parent, Vector2 canvasPoint, bool blocks, bool isCanvasRoot = false)
    {
        if (!n.ActiveSelf) return null;
        if (!isCanvasRoot && n.GetBehaviour<Canvas>() is { Enabled: true }) return null; // tried in its own pass
        var m = isCanvasRoot ? Matrix3x2.Identity : n.LocalMatrix * parent;
        foreach (var b in n.Behaviours)
            if (b is CanvasGroup { Enabled: true } g)
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        Vector2 local = default;
        bool haveLocal = false;
        Vector2 Local(in Matrix3x2 mm)
        {
            if (!haveLocal) { Matrix3x2.Invert(mm, out var inv); local = Vector2.Transform(canvasPoint, inv); haveLocal = true; }
            return local;
        }
        if (n.GetBehaviour<Mask>() is { Enabled: true } && !n.Rect.Contains(Local(m))) return null;
        var children = n.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], m, canvasPoint, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        foreach (var b in n.Behaviours)
            if (b is Graphic { Enabled: true, RaycastTarget: true } g && g.HitTest(Local(m)))
                return n;
        return null;
    }

    // ----- draw -----

    /// <summary>Draws one frame: the world layer under every canvas.</summary>
    public static void DrawFrame()
    {
        Renderer.BeginFrame();
        var screen = Screen.Size;
        var cam = Camera.Main;
        var (s, o) = cam.Viewport;
        // The window is cleared to the letterbox colour (the backend's clear); the background fill goes under the
        // world only where the scene's own backdrop does not cover the viewport (a transparent background).
        if (cam.Background.A > 0)
            Graphics.Draw.Quad(0, Matrix3x2.Identity, new Rect(o.X, o.Y, cam.ReferenceResolution.X * s, cam.ReferenceResolution.Y * s),
                new Vector4(0, 0, 1, 1), cam.Background, cam.Background.Shade(-0.3f));
        // The world and world canvases stay inside the camera's letterbox; a screen canvas draws over its own
        // rect, which is the letterbox too unless its scaler fills the window.
        var letterbox = new Rect(o.X, o.Y, cam.ReferenceResolution.X * s, cam.ReferenceResolution.Y * s);
        Renderer.PushClip(letterbox);
        DrawWorld();
        Renderer.PopClip();
        // A copy kept from frame to frame, should a draw add or remove a canvas.
        DrawnCanvases.Clear();
        DrawnCanvases.AddRange(Canvas.All);
        foreach (var canvas in DrawnCanvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var ownRect = canvas.RenderMode == CanvasRenderMode.Screen && canvas.Node.Parent == null;
            Renderer.PushClip(ownRect ? Rect.Intersect(canvas.ScreenRect, new Rect(0, 0, screen.X, screen.Y)) : letterbox);
            DrawUiNode(canvas.Node, canvas.CanvasToScreen, 1, true);
            Renderer.PopClip();
        }
        Renderer.EndFrame();
    }

    static readonly List<Canvas> DrawnCanvases = new();

    static void DrawWorld()
    {
        var cam = Camera.Main;
        var toScreen = cam.WorldToScreenMatrix;
        var flip = Matrix3x2.CreateScale(1f / cam.PixelsPerUnit, -1f / cam.PixelsPerUnit);
        WorldItems.Clear();
        LayerCounts.Clear();
        var loaded = SceneManager.LoadedScenes;
        for (int s = 0; s <= loaded.Count; s++)
        {
            var scene = s < loaded.Count ? loaded[s] : SceneManager.PersistentScene;
            if (s == loaded.Count && Contains(loaded, scene)) break;
            var roots = scene.RootNodes;
            for (int r = 0; r < roots.Count; r++)
                DrawWorldNode(roots[r], Matrix3x2.Identity, toScreen, flip, 1, null);
        }
        // World graphics draw by sorting order, then in tree order.
        WorldItems.Sort(static (a, b) => a.G.SortingOrder != b.G.SortingOrder ? a.G.SortingOrder.CompareTo(b.G.SortingOrder) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < WorldItems.Count; i++)
        {
            var item = WorldItems[i];
            if (item.Layer is { } layer && Together(i, layer, LayerCounts[layer]))
            {
                // Layers that follow one another share the first one's texture: one quad shows them all.
                int end = i + LayerCounts[layer];
                while (end < WorldItems.Count && WorldItems[end].Layer is { } next && Together(end, next, LayerCounts[next]))
                    end += LayerCounts[next];
                layer.Cache.Begin();
                try
                {
                    for (int j = i; j < end; j++) SafeDraw(WorldItems[j].G, WorldItems[j].C);
                }
                finally { layer.Cache.End(); }
                for (int j = i; j < end; j++) WorldItems[j].Layer!.Cache.ShownWith(layer.Cache);
                i = end - 1;
                continue;
            }
            SafeDraw(item.G, item.C);
        }
        WorldItems.Clear();
    }

    static bool Contains(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (ReferenceEquals(scenes[i], scene)) return true;
        return false;
    }

    /// <summary>Whether a cached layer's graphics follow one another from <paramref name="first"/> in draw order.</summary>
    static bool Together(int first, CachedLayer layer, int count)
    {
        if (first + count > WorldItems.Count) return false;
        for (int j = first; j < first + count; j++)
            if (!ReferenceEquals(WorldItems[j].Layer, layer)) return false;
        return true;
    }

    readonly record struct WorldItem(Graphic G, DrawContext C, CachedLayer? Layer, int Index);

    static readonly List<WorldItem> WorldItems = new();
    static readonly Dictionary<CachedLayer, int> LayerCounts = new();

    static void DrawWorldNode(Node n, in Matrix3x2 parentWorld, in Matrix3x2 toScreen, in Matrix3x2 flip, float alpha, CachedLayer? layer)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var found = Look(n);
        if (found.Canvas != null) return; // drawn in the canvas pass
        var world = n.LocalMatrix * parentWorld;
        alpha *= GroupAlpha(n);
        if (alpha <= 0.001f) return;
        // Only a window has textures to cache into; the outermost layer takes the whole subtree.
        if (layer == null && Renderer.IsReady && found.Layer is { Enabled: true } own) layer = own;
        var m = flip * world * toScreen;
        float pixelScale = new Vector2(m.M11, m.M12).Length();
        foreach (var b in n.Behaviours)
            if (b is Graphic { Enabled: true } g)
            {
                WorldItems.Add(new WorldItem(g, new DrawContext(m, n.Rect, alpha, pixelScale), layer, WorldItems.Count));
                if (layer != null) LayerCounts[layer] = LayerCounts.GetValueOrDefault(layer) + 1;
            }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
            DrawWorldNode(children[i], world, toScreen, flip, alpha, layer);
    }

    static float GroupAlpha(Node n)
    {
        float a = 1;
        foreach (var b in n.Behaviours)
            if (b is CanvasGroup { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    // The cached layer whose subtree is being drawn; layers inside it are part of its texture.
    static CachedLayer? _uiLayer;

    static void DrawUiNode(Node n, in Matrix3x2 parent, float alpha, bool isCanvasRoot)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        // One look at the node's behaviours for what the walk asks of each node (every node of every canvas, every frame).
        var found = Look(n);
        if (!isCanvasRoot && found.Canvas is { Enabled: true }) return; // drawn in its own pass
        if (_uiLayer == null && Renderer.IsReady && found.Layer is { Enabled: true } layer)
        {
            _uiLayer = layer;
            layer.Cache.Begin();
            try { DrawUiNodeContent(n, parent, alpha, isCanvasRoot, found.Mask); }
            finally
            {
                layer.Cache.End();
                _uiLayer = null;
            }
            return;
        }
        DrawUiNodeContent(n, parent, alpha, isCanvasRoot, found.Mask);
    }

    /// <summary>The first canvas, cached layer and mask among the node's live behaviours, as <see cref="Node.GetBehaviour{T}"/> finds them.</summary>
    static (Canvas? Canvas, CachedLayer? Layer, Mask? Mask) Look(Node n)
    {
        Canvas? canvas = null;
        CachedLayer? layer = null;
        Mask? mask = null;
        foreach (var b in n.Behaviours)
        {
            if (b.Destroyed || b is Graphic) continue;
            if (b is Canvas c) canvas ??= c;
            else if (b is CachedLayer l) layer ??= l;
            else if (b is Mask m) mask ??= m;
        }
        return (canvas, layer, mask);
    }

    static void DrawUiNodeContent(Node n, in Matrix3x2 parent, float alpha, bool isCanvasRoot, Mask? mask)
    {
        var m = isCanvasRoot ? parent : n.LocalMatrix * parent;
        foreach (var b in n.Behaviours)
            if (b is CanvasGroup { Enabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0.001f) return;
        var rect = n.Rect;
        bool masking = mask is { Enabled: true };
        float pixelScale = new Vector2(m.M11, m.M12).Length();
        foreach (var b in n.Behaviours)
            if (b is Graphic { Enabled: true } g && (!masking || mask!.ShowMaskGraphic))
                SafeDraw(g, new DrawContext(m, rect, alpha, pixelScale));
        if (masking) Renderer.PushClip(ScreenBounds(rect, m));
        foreach (var child in n.Children)
            DrawUiNode(child, m, alpha, false);
        if (masking) Renderer.PopClip();
    }

    static void SafeDraw(Graphic g, in DrawContext c)
    {
        try { g.Draw(c); }
        catch (Exception ex) { Storage.Log.Exception(ex, $"Drawing {g.GetType().Name} on '{g.Node.Name}'"); }
    }

    /// <summary>The axis-aligned window-pixel bounds of a rect under a matrix.</summary>
    public static Rect ScreenBounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The matrix from a UI node's local space to window pixels.</summary>
    public static Matrix3x2 NodeToScreen(Node n)
    {
        var canvas = Canvas.Of(n);
        var m = Matrix3x2.Identity;
        for (var p = n; p != null && p != canvas?.Node; p = p.Parent) m *= p.LocalMatrix;
        return canvas == null ? m : m * canvas.CanvasToScreen;
    }

    /// <summary>A window-pixel point in a UI node's local space (its rect's space, y down).</summary>
    public static Vector2 ScreenToLocal(Node n, Vector2 screen)
    {
        Matrix3x2.Invert(NodeToScreen(n), out var inv);
        return Vector2.Transform(screen, inv);
    }

    /// <summary>Whether a window-pixel point lies on a UI node's rect.</summary>
    public static bool ContainsScreenPoint(Node n, Vector2 screen) => n.Rect.Contains(ScreenToLocal(n, screen));

    /// <summary>A UI node's rect centre in window pixels.</summary>
    public static Vector2 ScreenCenter(Node n) => Vector2.Transform(n.Rect.Center, NodeToScreen(n));
}
