namespace PastelPaw.Monetization.Ads;

/// <summary>The read-only view of the advertising service that the ads debug panel uses.</summary>
public interface IAdsDebugInfo
{
    /// <summary>Every adapter the service was built with, in build order.</summary>
    IReadOnlyList<IAdsImplementation> Implementations { get; }

    /// <summary>The adapters in use, highest priority first.</summary>
    IReadOnlyList<IAdsImplementation> ImplementationsToTrack { get; }
}
