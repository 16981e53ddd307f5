namespace DressUp.Game.Consent;

/// <summary>Creates the consent back end of this build.</summary>
public static class ConsentImplementation
{
    /// <summary>
    /// The consent SDK's back end; runs inside the engine's editor, where no consent SDK exists, get the
    /// editor dummy.
    /// </summary>
    public static IConsentImplementation Create()
    {
        bool editor = Engine.Engine.CurrentOrNull?.Platform.Application.IsEditor ?? false;
        return editor ? new ConsentService.EditorDummyImplementation() : new AdmobConsentImplementation();
    }
}
