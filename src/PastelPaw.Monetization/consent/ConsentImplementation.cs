using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Consent;

/// <summary>Creates the consent back end of this build.</summary>
public static class ConsentImplementation
{
    /// <summary>
    /// The consent SDK's back end; runs inside the engine's editor, where no consent SDK exists, get the
    /// editor dummy.
    /// </summary>
    public static IConsentImplementation Create() => Create(Services.Running ? Services.Application : null);

    /// <summary>As <see cref="Create()"/>, for the application the composition names (none counts as a device run).</summary>
    public static IConsentImplementation Create(IApplication? application) =>
        (application?.IsEditor ?? false) ? new ConsentService.EditorDummyImplementation() : new AdmobConsentImplementation();
}
