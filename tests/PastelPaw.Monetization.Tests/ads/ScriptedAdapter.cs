using System.Numerics;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>How a scripted adapter answers a show request.</summary>
public enum CloseMode
{
    /// <summary>The close report comes inside the show call.</summary>
    Now,

    /// <summary>The close report comes when the test calls <see cref="AdapterScript.CloseHeld"/>.</summary>
    Later,

    /// <summary>The close report never comes (unless the test forces it).</summary>
    Never,
}

/// <summary>The scripted behaviour shared by the real and the cross-promotion test adapters.</summary>
public sealed class AdapterScript
{
    private readonly HashSet<AdsType> _ready = new();
    private Action<bool>? _held;

    public AdapterScript(string implId, string priorityId)
    {
        ImplId = implId;
        PriorityId = priorityId;
    }

    public string ImplId { get; }
    public string PriorityId { get; }
    public CloseMode CloseMode { get; set; } = CloseMode.Now;

    /// <summary>What a rewarded ad reports at its close.</summary>
    public bool RewardResult { get; set; } = true;

    public bool AppOpenIsPaused { get; set; }
    public bool BannerShown { get; set; }
    public Vector2 BannerSize { get; set; } = new(320, 50);
    public int InitCount { get; private set; }
    public List<AdsType>? InitTypes { get; private set; }
    public List<string> Calls { get; } = new();
    public AdsType? OnScreen { get; private set; }

    /// <summary>Whether the network reported the reward of the ad on screen (read when the service gives up waiting).</summary>
    public bool RewardReported { get; set; }

    /// <summary>The formats the service gave up waiting for, in order.</summary>
    public List<AdsType> Abandoned { get; } = new();

    /// <summary>The service gave up waiting for the close: the ad no longer counts as on screen; a held close may still come.</summary>
    public void Abandon(AdsType adsType)
    {
        Abandoned.Add(adsType);
        if (OnScreen == adsType)
        {
            OnScreen = null;
        }
    }

    /// <summary>True while a close report is held back (Later or Never).</summary>
    public bool HasHeldClose => _held is not null;

    public void SetReady(AdsType adsType, bool ready = true)
    {
        if (ready)
        {
            _ready.Add(adsType);
        }
        else
        {
            _ready.Remove(adsType);
        }
    }

    public void SetReady(params AdsType[] adsTypes)
    {
        foreach (var t in adsTypes)
        {
            _ready.Add(t);
        }
    }

    /// <summary>Delivers the held close report (the ad closed now); false when none was held.</summary>
    public bool CloseHeld(bool? reward = null)
    {
        var held = _held;
        if (held is null)
        {
            return false;
        }

        _held = null;
        OnScreen = null;
        held(reward ?? RewardResult);
        return true;
    }

    public void Init(List<AdsType> adsTypes)
    {
        InitCount++;
        InitTypes = new List<AdsType>(adsTypes);
        Calls.Add("Init");
    }

    public void Show(AdsType adsType, Action<bool> close)
    {
        Calls.Add("Show" + adsType);
        OnScreen = adsType;
        switch (CloseMode)
        {
            case CloseMode.Now:
                OnScreen = null;
                close(RewardResult);
                break;
            default:
                _held = close;
                break;
        }
    }

    public bool IsReady(AdsType adsType) => _ready.Contains(adsType);

    public bool IsExecuting(AdsType adsType) => adsType == AdsType.Banner ? BannerShown : OnScreen == adsType;
}

/// <summary>A scripted real ad network.</summary>
public sealed class ScriptedAdapter : IAdsImplementation
{
    public ScriptedAdapter(string implId, string? priorityId = null)
    {
        Script = new AdapterScript(implId, priorityId ?? implId.ToLowerInvariant());
    }

    public AdapterScript Script { get; }
    public string ImplId => Script.ImplId;
    public string Description => "scripted";
    public string PriorityId => Script.PriorityId;

    public bool AppOpen_IsPaused
    {
        get => Script.AppOpenIsPaused;
        set => Script.AppOpenIsPaused = value;
    }

    public void Init(List<AdsType> adsTypes) => Script.Init(adsTypes);
    public void ShowReward(Action<bool>? closeCallback) => Script.Show(AdsType.Reward, r => closeCallback?.Invoke(r));
    public void ShowRewardedInterstitial(Action<bool>? closeCallback) => Script.Show(AdsType.RewardedInterstitial, r => closeCallback?.Invoke(r));
    public void ShowInterstitial(Action? closeCallback) => Script.Show(AdsType.Interstitial, _ => closeCallback?.Invoke());
    public void ShowAppOpen(Action? closeCallback) => Script.Show(AdsType.AppOpen, _ => closeCallback?.Invoke());

    public void ShowBanner()
    {
        Script.Calls.Add("ShowBanner");
        Script.BannerShown = true;
    }

    public void HideBanner()
    {
        Script.Calls.Add("HideBanner");
        Script.BannerShown = false;
    }

    public Vector2 GetBannerSize() => Script.BannerShown ? Script.BannerSize : Vector2.Zero;
    public bool IsReadyForShow(AdsType adsType) => Script.IsReady(adsType);
    public bool IsExecutionNow(AdsType adsType) => Script.IsExecuting(adsType);
    public bool HasEarnedReward(AdsType adsType) => Script.RewardReported && Script.OnScreen == adsType;
    public void AbandonShowing(AdsType adsType) => Script.Abandon(adsType);
    public void Dispose() => Script.Calls.Add("Dispose");
    public override string ToString() => ImplId;
}

/// <summary>
/// A scripted cross-promotion backfill: a <see cref="BackFillImplementation"/> to the service (so not a real
/// network), with every member of the contract re-implemented by the script.
/// </summary>
public sealed class ScriptedBackFill : BackFillImplementation, IAdsImplementation
{
    public ScriptedBackFill()
        : base(null)
    {
        Script = new AdapterScript("BackFill", "backfill");
    }

    public AdapterScript Script { get; }

    string IAdsImplementation.ImplId => Script.ImplId;
    string IAdsImplementation.Description => "scripted backfill";
    string IAdsImplementation.PriorityId => Script.PriorityId;

    bool IAdsImplementation.AppOpen_IsPaused
    {
        get => Script.AppOpenIsPaused;
        set => Script.AppOpenIsPaused = value;
    }

    void IAdsImplementation.Init(List<AdsType> adsTypes) => Script.Init(adsTypes);
    void IAdsImplementation.ShowReward(Action<bool>? closeCallback) => Script.Show(AdsType.Reward, r => closeCallback?.Invoke(r));
    void IAdsImplementation.ShowRewardedInterstitial(Action<bool>? closeCallback) => Script.Show(AdsType.RewardedInterstitial, r => closeCallback?.Invoke(r));
    void IAdsImplementation.ShowInterstitial(Action? closeCallback) => Script.Show(AdsType.Interstitial, _ => closeCallback?.Invoke());
    void IAdsImplementation.ShowAppOpen(Action? closeCallback) => Script.Show(AdsType.AppOpen, _ => closeCallback?.Invoke());

    void IAdsImplementation.ShowBanner()
    {
        Script.Calls.Add("ShowBanner");
        Script.BannerShown = true;
    }

    void IAdsImplementation.HideBanner()
    {
        Script.Calls.Add("HideBanner");
        Script.BannerShown = false;
    }

    Vector2 IAdsImplementation.GetBannerSize() => Script.BannerShown ? Script.BannerSize : Vector2.Zero;
    bool IAdsImplementation.IsReadyForShow(AdsType adsType) => Script.IsReady(adsType);
    bool IAdsImplementation.IsExecutionNow(AdsType adsType) => Script.IsExecuting(adsType);
    void IAdsImplementation.Dispose() => Script.Calls.Add("Dispose");
}
