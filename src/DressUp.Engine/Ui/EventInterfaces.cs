namespace DressUp.Engine.Ui;

/// <summary>Base of the interfaces through which the <see cref="EventSystem"/> reaches components.</summary>
/// <remarks>
/// An event goes to every enabled component implementing the interface on the first object that has one, found
/// walking up from the UI element under the pointer through its parents (a button and a press animation on the same
/// object both hear the press). All calls run on the main thread, before Start and Update.
/// </remarks>
public interface IEventSystemHandler
{
}

/// <summary>The primary pointer went down over the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down over the element was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release over the same element without a drag beyond the threshold.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer moved beyond the drag threshold after going down over the element.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Every frame the pointer moves while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over the element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The element became the event system's selected object (pressed, or selected in code).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData eventData);
}

/// <summary>The element stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(PointerEventData eventData);
}
