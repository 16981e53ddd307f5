using System.Collections;
using System.Globalization;
using DressUp.Engine;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Adapters;

/// <summary>
/// The once-per-run initialisation state of an ad network SDK. An SDK accepts one initialisation for the
/// life of the app; on the desktop the app's life is one engine, so the state is kept per engine (a fresh
/// engine, as in every test, is a fresh app run).
/// </summary>
/// <typeparam name="TState">The adapter's own state enumeration; each network has its own, so each keeps its own state.</typeparam>
internal sealed class RunScopedState<TState>
    where TState : struct, Enum
{
    /// <summary>The state in the current run; the default value until set.</summary>
    public TState Value
    {
        get => Box().Value;
        set => Box().Value = value;
    }

    private static Slot Box() => PerRun.Get("An ad network's initialisation state", static _ => new Slot());

    private sealed class Slot
    {
        public TState Value;
    }
}

/// <summary>Small helpers the three network adapters share.</summary>
internal static class AdapterSupport
{
    /// <summary>
    /// Whether the adapter's unit of <paramref name="adsType"/> has an ad ready: the first unit of that type decides;
    /// more than one unit of a type is a set-up fault, traced in development runs.
    /// </summary>
    public static bool IsReadyForShow(List<BaseAdScript> ads, AdsType adsType, string network)
    {
        BaseAdScript? first = null;
        int found = 0;
        for (int i = 0; i < ads.Count; i++)
        {
            if (ads[i].AdsType != adsType)
            {
                continue;
            }

            first ??= ads[i];
            found++;
        }
        if (found > 1)
        {
            string.Format(CultureInfo.InvariantCulture, "Error in IsReadyForShow(AdsType): few {0} scripts have ads type {1}", network, adsType).LogEditor(Color.Red);
        }

        return first is not null && first.IsReadyToShow();
    }

    /// <summary>Whether any of the adapter's units of <paramref name="adsType"/> is loading or showing now.</summary>
    /// <summary>Whether the unit of the format has had its reward reported for the showing now on screen.</summary>
    public static bool HasEarnedReward(List<BaseAdScript> ads, AdsType adsType)
    {
        for (int i = 0; i < ads.Count; i++)
        {
            if (ads[i].AdsType == adsType && ads[i].HasEarnedReward)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Tells the units of the format that the service stopped waiting for their close.</summary>
    public static void AbandonShowing(List<BaseAdScript> ads, AdsType adsType)
    {
        for (int i = 0; i < ads.Count; i++)
        {
            if (ads[i].AdsType == adsType)
            {
                ads[i].AbandonShowing();
            }
        }
    }

    public static bool IsExecutionNow(List<BaseAdScript> ads, AdsType adsType, string network)
    {
        bool executing = false;
        int found = 0;
        for (int i = 0; i < ads.Count; i++)
        {
            if (ads[i].AdsType != adsType)
            {
                continue;
            }

            found++;
            executing |= ads[i].IsExecutingNow();
        }
        if (found > 1)
        {
            string.Format(CultureInfo.InvariantCulture, "Error in IsExecutionNow(AdsType): few {0} scripts have ads type {1}", network, adsType).LogEditor(Color.Red);
        }

        return executing;
    }

    /// <summary>True when the engine reports any internet reachability (carrier data or local network).</summary>
    public static bool IsInternetReachable() =>
        Services.Reachability.Reachability != NetworkReachability.NotReachable;

    /// <summary>The store settings of <paramref name="storeId"/>; a configuration without them is a build error.</summary>
    public static MobileStoreConfig StoreConfig(AppConfig appConfig, StoreId storeId) =>
        AppConfigProvider.GetStoreConfig(appConfig, AppConfigProvider.RESOURCE_FOLDER + "/" + AppStatic.UniqueAppId, storeId);

    /// <summary>
    /// Starts a routine and returns its handle, or null when it already ran to its end inside the call
    /// (a routine runs to its first wait at once), so that "is a routine running" stays true to life.
    /// </summary>
    public static Coroutine? StartTracked(Behaviour host, IEnumerator routine)
    {
        var handle = host.StartCoroutine(routine);
        return handle.IsRunning ? handle : null;
    }
}
