using DressUp.Engine;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The grown-ups' screens up in one run: the parental gate, the grown-ups' corner, the consent card and the consent
/// form. While any is up no ad shows (<see cref="AdsQuietForGrownUps"/>): nothing may cover a button a parent is
/// about to press, and a child must not tap an ad on a screen meant for the grown-up. Main thread only.
/// </summary>
public sealed class GrownUpScreens
{
    private readonly HashSet<object> _up = new(ReferenceEqualityComparer.Instance);

    /// <summary>The registry of <paramref name="engine"/>'s run.</summary>
    public static GrownUpScreens Of(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local(static _ => new GrownUpScreens());
    }

    /// <summary>True while at least one grown-ups' screen is up.</summary>
    public bool AnyUp => _up.Count > 0;

    /// <summary>Counts up by one at every change, so a per-frame reader sees a change without comparing sets.</summary>
    public int Version { get; private set; }

    /// <summary>Marks <paramref name="screen"/> as up; a second call for the same screen changes nothing.</summary>
    public void Up(object screen)
    {
        if (_up.Add(screen))
        {
            Version++;
        }
    }

    /// <summary>Marks <paramref name="screen"/> as gone; nothing happens for a screen that was not up.</summary>
    public void Down(object screen)
    {
        if (_up.Remove(screen))
        {
            Version++;
        }
    }
}

/// <summary>
/// Marks the holder of a parents' card (<see cref="ParentsCard.Create"/>): the card counts as up while its holder is
/// active, whatever shows or hides it.
/// </summary>
public sealed class ParentsCardShown : Behaviour
{
    protected override void OnEnable() => GrownUpScreens.Of(OwnEngine).Up(this);

    // The engine may be going away with its objects: only a registry already made is told.
    protected override void OnDisable() => OwnEngine.TryGetLocal<GrownUpScreens>()?.Down(this);

    protected override void OnDestroy() => OwnEngine.TryGetLocal<GrownUpScreens>()?.Down(this);
}

/// <summary>
/// Holds back every ad format while a grown-ups' screen is up and lets them go when the last one is gone: one
/// suspender (this component) pauses and resumes them, so the ads service's other holds are untouched. It looks once
/// a frame, after the frame's updates, so a card shown and hidden again within one frame (a popup built hidden) never
/// takes a banner down.
/// </summary>
public sealed class AdsQuietForGrownUps : Behaviour
{
    /// <summary>The formats held, in the order they are paused.</summary>
    public static readonly AdsType[] Formats = [AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen];

    [NotCopied] private IAdsService? _ads;
    [NotCopied] private GrownUpScreens? _screens;
    [NotCopied] private int _seenVersion = -1;
    [NotCopied] private bool _holding;

    /// <summary>True while the formats are held.</summary>
    public bool IsHolding => _holding;

    /// <summary>Starts watching <paramref name="screens"/> for <paramref name="ads"/>.</summary>
    public void Watch(IAdsService ads, GrownUpScreens screens)
    {
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
        Apply();
    }

    protected override void LateUpdate()
    {
        if (_screens is not null && _screens.Version != _seenVersion)
        {
            Apply();
        }
    }

    protected override void OnDestroy()
    {
        if (_holding && _ads is not null)
        {
            Set(false);
        }
    }

    private void Apply()
    {
        if (_ads is null || _screens is null)
        {
            return;
        }

        _seenVersion = _screens.Version;
        if (_screens.AnyUp != _holding)
        {
            Set(_screens.AnyUp);
        }
    }

    private void Set(bool hold)
    {
        _holding = hold;
        for (int i = 0; i < Formats.Length; i++)
        {
            if (hold)
            {
                _ads!.Pause(Formats[i], this);
            }
            else
            {
                _ads!.Resume(Formats[i], this);
            }
        }

        Log.Info(hold ? "AdsQuietForGrownUps - a grown-ups' screen is up; ads held" : "AdsQuietForGrownUps - the grown-ups' screens are gone; ads back");
    }
}
