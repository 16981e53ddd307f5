using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary>The same colour with its alpha replaced.</summary>
    public static Color WithAlpha(this Color color, float alpha) => color with { A = alpha };
}
