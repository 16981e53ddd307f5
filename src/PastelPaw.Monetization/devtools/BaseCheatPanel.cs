using DressUp.Engine;

namespace PastelPaw.Monetization.DevTools;

/// <summary>The base of every developer panel: the cheat service opens it, its own close control only hides it.</summary>
public class BaseCheatPanel : Behaviour
{
    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);
}
