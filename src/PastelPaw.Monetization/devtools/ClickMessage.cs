using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// Scene data's wiring of a click: calls the parameterless method <see cref="_message"/> on the components of
/// <see cref="_target"/>. Unlike a button's listeners, the wiring survives the copy of a template.
/// </summary>
public class ClickMessage : Behaviour, IPointerClickHandler
{
    public SceneObject? _target;
    public string _message = "";

    /// <summary>Adds the wiring to <paramref name="button"/>'s object.</summary>
    public static ClickMessage Wire(Component button, SceneObject target, string message)
    {
        ArgumentNullException.ThrowIfNull(button);
        var wiring = button.SceneObject.AddComponent<ClickMessage>();
        wiring._target = target;
        wiring._message = message;
        return wiring;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (SceneObject.IsAlive(_target) && _message.Length > 0 && (SceneObject.GetComponent<Selectable>()?.Interactable ?? true))
        {
            _target!.SendMessage(_message);
        }
    }
}
