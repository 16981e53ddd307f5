namespace PastelPaw.Monetization.Shell;

/// <summary>The store this build is made for: a build constant.</summary>
public static class TargetStore
{
    /// <summary>The target store of this build.</summary>
    public static StoreId StoreId => StoreId.STORE_GOOGLEPLAY;
}
