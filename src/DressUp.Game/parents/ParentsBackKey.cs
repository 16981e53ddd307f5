using DressUp.Engine;

namespace DressUp.Game.Parents;

/// <summary>
/// The back key over the parents' popups. As a phone's back does, it closes the topmost of them (the gate's
/// question above the grown-ups' corner) instead of leaving the game; the screens ask here before they quit.
/// </summary>
public static class ParentsBackKey
{
    /// <summary>Closes the topmost open popup of the parents; false when none was open, so back keeps its meaning.</summary>
    public static bool CloseTopmost(Engine.Engine engine)
    {
        if (ParentalGate.Of(engine) is { IsOpen: true } gate)
        {
            gate.Cancel();
            return true;
        }

        foreach (var corner in SceneObject.FindObjectsOfType<GrownUpsCorner>())
        {
            if (corner.IsOpen)
            {
                corner.Close();
                return true;
            }
        }

        return false;
    }
}
