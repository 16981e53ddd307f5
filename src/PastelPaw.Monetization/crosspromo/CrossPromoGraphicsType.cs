namespace PastelPaw.Monetization.CrossPromo;

/// <summary>The kinds of artwork of a promoted game; the name is part of the picture's resource name.</summary>
public enum CrossPromoGraphicsType
{
    Splash = 1,
    Banner = 2,
    Icon = 3,
}
