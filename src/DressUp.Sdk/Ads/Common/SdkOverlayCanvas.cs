namespace DressUp.Sdk.Ads;

/// <summary>Draws the overlay's model as UI objects.</summary>
internal sealed class SdkOverlayCanvas
{
    private readonly SdkOverlay _overlay;

    public SdkOverlayCanvas(SdkOverlay overlay) => _overlay = overlay;

    public void Sync()
    {
        _ = _overlay;
    }
}
