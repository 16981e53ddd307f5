using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// On an item button: a drag that leaves the strip towards the doll picks the item up (the screen carries it from
/// then on); a drag along the strip is handed to the strip, which scrolls as before. A press without a drag stays a
/// click. The direction is judged once, when the press moves past the drag threshold.
/// </summary>
public class ItemButtonDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The screen that carries a picked-up item.</summary>
    public GameDressUp? game;

    [NonSerialized]
    private ScrollRect? _strip;

    [NonSerialized]
    private bool _scrolling;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _strip ??= SceneObject.GetComponentInParent<ScrollRect>();
        _scrolling = game is null || !game.TryPickUpFromButton(SceneObject, eventData.PressPosition, eventData.Position, _strip);
        if (_scrolling)
        {
            _strip?.OnBeginDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_scrolling)
        {
            _strip?.OnDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_scrolling)
        {
            _strip?.OnEndDrag(eventData);
        }

        _scrolling = false;
    }
}
