using System.Numerics;

namespace Engine;

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with the origin at the bottom left.
/// One instance per pointer is reused for all its events; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Finger id; the mouse is 0.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>The object that received the pointer down, if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost element under the pointer this frame, if any.</summary>
    public GameObject? PointerCurrent { get; internal set; }
    /// <summary>The camera the press was seen through: none for screen-space canvases.</summary>
    public object? PressEventCamera => null;
    /// <summary>Set by a handler to tell later handlers the event was taken care of.</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
