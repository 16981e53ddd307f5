using System.Text.Json.Serialization;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Which of the studio's other games may be promoted, per target store. Each id names that game's
/// backfill configuration resource ("AppConfig/BackFill/" + id); <see cref="StoreId.DEFAULT"/> serves
/// every store without a list of its own.
/// </summary>
public class CrossPromoConfig
{
    public Dictionary<StoreId, List<string>>? AvailableCrossPromos;

    /// <summary>One id of the current store's list (else the DEFAULT list), chosen anew at random on every read; null when there is none.</summary>
    [JsonIgnore]
    public string? BackFillAppId => GetPromosList().GetRandomItem();

    /// <summary>The list for the current target store, else the DEFAULT list, else null.</summary>
    public List<string>? GetPromosList() => GetPromosList(TargetStore.StoreId);

    /// <summary>The list for <paramref name="storeId"/>, else the DEFAULT list, else null.</summary>
    public List<string>? GetPromosList(StoreId storeId)
    {
        if (AvailableCrossPromos == null)
        {
            return null;
        }

        if (AvailableCrossPromos.TryGetValue(storeId, out var list) && list != null)
        {
            return list;
        }

        return AvailableCrossPromos.TryGetValue(StoreId.DEFAULT, out var fallback) ? fallback : null;
    }

    /// <summary>Development helper for producing sample configuration files: one example id under the current store and DEFAULT.</summary>
    public void DebugFillExampleData()
    {
        AvailableCrossPromos = new Dictionary<StoreId, List<string>>
        {
            [TargetStore.StoreId] = ["example_app"],
            [StoreId.DEFAULT] = ["example_app"],
        };
    }
}
