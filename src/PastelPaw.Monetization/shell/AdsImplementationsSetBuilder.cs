using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.HostBridge;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// Builds the list of ad network adapters for the target store. The order of the list is the order in
/// which adapters are offered to the remote priority, and in which the cross-promotion ones are put in use.
/// </summary>
public class AdsImplementationsSetBuilder
{
    private readonly StoreId _storeId;
    private readonly bool _isEditorRun;
    private CrossPromoAdsView? _crossPromoAdsView;
    private List<IAdsImplementation> _implementations = new();
    private readonly Dictionary<StoreId, Action> _storeBuilder = new();
    private IExternalCmdsService? _externalCmdsService;
    private DiContainer? _diContainer;

    /// <summary>A builder for the build's target store, with the editor step in editor runs.</summary>
    public AdsImplementationsSetBuilder()
        : this(TargetStore.StoreId, Services.Running && Services.Application.IsEditor)
    {
    }

    /// <summary>A builder for <paramref name="storeId"/>; <paramref name="isEditorRun"/> selects the editor step instead.</summary>
    public AdsImplementationsSetBuilder(StoreId storeId, bool isEditorRun = false)
    {
        _storeId = storeId;
        _isEditorRun = isEditorRun;
    }

    /// <summary>The adapters for the store, in order.</summary>
    /// <exception cref="AppConfigException">When the store has no build step: the build is misconfigured.</exception>
    public List<IAdsImplementation> Build(CrossPromoAdsView? crossPromoAdsView, DiContainer container)
    {
        _diContainer = container;
        // No step of this build uses the bridge; resolving it here is what creates it in every run.
        _externalCmdsService = container.Resolve<IExternalCmdsService>();
        _crossPromoAdsView = crossPromoAdsView;
        _implementations = new List<IAdsImplementation>();

        if (_storeBuilder.Count == 0)
        {
            _storeBuilder[StoreId.STORE_GOOGLEPLAY] = GooglePlayStore;
            _storeBuilder[StoreId.STORE_APPSTORE] = AppStore;
            _storeBuilder[StoreId.STORE_AMAZON] = AmazonStore;
            _storeBuilder[StoreId.STORE_HUAWEI] = HuaweiStore;
            _storeBuilder[StoreId.STORE_YANDEX] = YandexStore;
            _storeBuilder[StoreId.STORE_CRAZY] = CrazyGamesStore;
            _storeBuilder[StoreId.STORE_PIX] = GamePixStore;
            _storeBuilder[StoreId.STORE_DISTRIBUTION] = GameDistributionStore;
        }

        if (_isEditorRun)
        {
            EditorRun();
            return _implementations;
        }

        if (!_storeBuilder.TryGetValue(_storeId, out var step))
        {
            throw new AppConfigException("No ad adapter set is built for the target store " + _storeId + ".");
        }

        step();
        return _implementations;
    }

    /// <summary>The view the cross-promotion adapters are built over (null until <see cref="Build"/>).</summary>
    internal CrossPromoAdsView? CrossPromoAdsView => _crossPromoAdsView;

    /// <summary>The host command bridge, for the steps of portal builds (null until <see cref="Build"/>).</summary>
    internal IExternalCmdsService? ExternalCmdsService => _externalCmdsService;

    /// <summary>The container the adapters are built with (null until <see cref="Build"/>).</summary>
    internal DiContainer? Container => _diContainer;

    private void GooglePlayStore()
    {
        // In order: the three networks of AdsImplementations.Create (AdMob, Kidoz, UnityAds), then the
        // cross-promotion backfill over the view.
        _implementations.AddRange(AdsImplementations.Create(_diContainer!));
        _implementations.Add(new BackFillImplementation(_crossPromoAdsView));
    }

    private void EditorRun()
    {
        // Editor runs show only the cross-promotion backfill.
        _implementations.Add(new BackFillImplementation(_crossPromoAdsView));
    }

    private void AppStore()
    {
    }

    private void AmazonStore()
    {
    }

    private void HuaweiStore()
    {
    }

    private void YandexStore()
    {
    }

    private void CrazyGamesStore()
    {
    }

    private void GamePixStore()
    {
    }

    private void GameDistributionStore()
    {
    }
}
