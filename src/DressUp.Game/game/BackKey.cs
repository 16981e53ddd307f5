using PastelPaw.Monetization.Shell;
using DressUp.Engine;
using PastelPaw.Monetization.DevTools;
using DressUp.Game.Parents;
using DressUp.Sdk.Ads.Common;

namespace DressUp.Game.Game;

/// <summary>
/// The back key (Escape). As a phone's back does, it closes the topmost open panel or popup instead of leaving the
/// game, in the order they are drawn: the parental gate's question (above everything), the ad inspector, the
/// developer overlay's tool bar, then its open panel, then the consent card, then the grown-ups' corner. The screens ask here before they
/// quit. The SDK stand-ins' forms and ads and the cross-promotion's full-screen window hold the input while they are
/// up and answer the key themselves, so it never reaches a screen then.
/// </summary>
public static class BackKey
{
    /// <summary>Closes the topmost open panel or popup; false when none was open, so back keeps its meaning.</summary>
    public static bool CloseTopmost(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ParentalGate.Of(engine) is { IsOpen: true } gate)
        {
            gate.Cancel();
            return true;
        }

        // Only asks the SDKs that exist: a run that never made them has no inspector open.
        if (engine.TryGetLocal<SdkRuntime>() is { } sdk && sdk.Inspect.CloseAdInspector())
        {
            return true;
        }

        if (SceneObject.FindObjectOfType<CheatService>() is { IsEnabled: true } overlay && overlay.CloseTopmost())
        {
            return true;
        }

        // The consent card is the child's own: back plays on, as its close button does.
        if (PastelPaw.Monetization.Consent.ConsentCard.OpenOf(engine) is { } card)
        {
            card.Close();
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
