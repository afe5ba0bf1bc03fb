using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>One pointer gesture as the UI sees it; positions are in canvas pixels of the canvas hit.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The pointer moved past the drag threshold since it went down: its release is not a click.</summary>
    public bool Dragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The node the pointer went down on (the top-most hit).</summary>
    public Node? PressedNode { get; internal set; }
    /// <summary>The node under the pointer now.</summary>
    public Node? CurrentNode { get; internal set; }
    /// <summary>Set by a handler to stop a scroll from reaching handlers further up.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
