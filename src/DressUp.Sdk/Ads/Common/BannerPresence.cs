using System.Numerics;

namespace DressUp.Sdk.Ads.Common;

/// <summary>Where a stand-in banner sits on the screen.</summary>
public enum BannerAnchor
{
    TopLeft,
    Top,
    TopRight,
    BottomLeft,
    Bottom,
    BottomRight,
    Center,
}

/// <summary>One banner of a network stand-in as the overlay draws it: a strip naming the network and "Test Ad".</summary>
public sealed class BannerPresence
{
    public BannerPresence(string networkName, BannerAnchor anchor, Vector2 sizeInPixels)
    {
        NetworkName = networkName;
        Anchor = anchor;
        SizeInPixels = sizeInPixels;
    }

    public string NetworkName { get; }

    public BannerAnchor Anchor { get; set; }

    /// <summary>The strip's size in screen pixels.</summary>
    public Vector2 SizeInPixels { get; set; }

    private volatile bool _visible;
    private volatile bool _destroyed;

    /// <summary>Whether the strip is on screen.</summary>
    public bool Visible
    {
        get => _visible;
        set => _visible = value;
    }

    /// <summary>The network whose ad inspector counts the strip's showings; null: not counted.</summary>
    internal AdNetworkCore? Network { get; set; }

    /// <summary>True once the banner was destroyed; the overlay drops it.</summary>
    public bool Destroyed
    {
        get => _destroyed;
        set => _destroyed = value;
    }

    /// <summary>The label the strip shows.</summary>
    public string Label => NetworkName + " · Test Ad";

    /// <summary>Called on the main thread when the player taps the strip.</summary>
    public Action? Clicked { get; set; }

    /// <summary>The view that draws this banner, owned by the overlay.</summary>
    internal object? View { get; set; }

    /// <summary>
    /// Banner height in pixels by the rule the Unity Ads and Kidoz banners follow: 90 density-independent
    /// pixels on screens larger than 6.5 inches across, 50 otherwise.
    /// </summary>
    public static Vector2 StandardStripSize(int screenWidth, int screenHeight, float dpi)
    {
        float safeDpi = dpi > 0 ? dpi : 160f;
        float w = screenWidth / safeDpi;
        float h = screenHeight / safeDpi;
        float diagonal = MathF.Sqrt((w * w) + (h * h));
        float height = safeDpi / 160f * (diagonal > 6.5f ? 90f : 50f);
        return new Vector2(screenWidth, height);
    }
}
