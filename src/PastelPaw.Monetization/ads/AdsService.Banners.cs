/*
 * Tracks who holds each ad format paused and keeps the banner on screen in step with that. Pause
 * and Resume keep a set of suspenders per format, and only the first hold and the last release
 * reach OnPausedChanged, which shows or hides the banner or passes the app-open flag to the
 * adapters. _isBannerShowedFactualy records whether a banner was started, and the periodic check
 * swaps banners only while it is set.
 */
using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Ads;

// Suspenders, the nominal and the factual banner, and the periodic banner re-selection.
public partial class AdsService
{
    public void Pause(AdsType adsType, object suspender)
    {
        if (!_paused.TryGetValue(adsType, out var suspenders))
        {
            // Spare sets come from Resume, which stores them only once they are empty, so a reused
            // set carries no old suspenders.
            suspenders = _spareSuspenderSets.Count > 0 ? _spareSuspenderSets.Pop() : new HashSet<object>();
            suspenders.Add(suspender);
            // Stored before the notification, so IsPaused already answers true while the effects
            // of the pause run.
            _paused[adsType] = suspenders;
            OnPausedChanged(adsType, true);
            return;
        }

        // Further suspenders only join the set. Holds are not counted: pausing twice with the same
        // object is undone by one Resume.
        if (!suspenders.Add(suspender))
        {
            ServiceLog.Info("AdsService can't pause '" + adsType + "'. Because it's alredy paused by this suspender!");
        }
    }

    public void Resume(AdsType adsType, object suspender)
    {
        if (!_paused.TryGetValue(adsType, out var suspenders))
        {
            ServiceLog.Error("AdsService can't resume '" + adsType + "'. Because it's not paused earlier.");
            return;
        }

        // A stored set is never empty, so when a stranger's Remove fails the count below is still
        // above zero and the pause stays.
        if (!suspenders.Remove(suspender))
        {
            ServiceLog.Info("AdsService can't resume '" + adsType + "'. Because it's not paused earlier by this suspender.");
        }

        // With the general permission and a showing app-open ad both holding the banner, releasing
        // one leaves a count of 1 and the banner stays hidden.
        if (suspenders.Count > 0)
        {
            return;
        }

        _paused.Remove(adsType);
        _spareSuspenderSets.Push(suspenders);
        OnPausedChanged(adsType, false);
    }

    /// <summary>A format is paused while at least one suspender holds it.</summary>
    public bool IsPaused(AdsType adsType) => _paused.ContainsKey(adsType);

    /// <summary>The game's switch: banners wanted.</summary>
    public void ShowBanners() => Resume(AdsType.Banner, _bannerGeneralPermission);

    /// <summary>The game's switch: banners not wanted.</summary>
    public void HideBanners() => Pause(AdsType.Banner, _bannerGeneralPermission);

    /// <summary>
    /// Asks the adapters which of them is executing a banner. If several are, it logs an error and
    /// uses the first in priority order; if none is, the size is zero.
    /// </summary>
    public Vector2 GetBannerSize()
    {
        IAdsImplementation? first = null;
        int executing = 0;
        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            var impl = _usedImplementations[i];
            if (!impl.IsExecutionNow(AdsType.Banner))
            {
                continue;
            }

            executing++;
            first ??= impl;
        }

        if (executing > 1)
        {
            ServiceLog.Error("You have many banners in on time? This is not good!");
        }

        return first?.GetBannerSize() ?? Vector2.Zero;
    }

    /// <summary>Shows the banner of the first adapter in use that has one ready, unless one is shown already.</summary>
    public void ShowBanners_Factualy()
    {
        if (_isBannerShowedFactualy)
        {
            return;
        }

        // With no banner ready the flag stays false, so the periodic check does nothing either
        // until a later call here succeeds.
        var impl = SelectImplementation(AdsType.Banner);
        if (impl is null)
        {
            return;
        }

        impl.ShowBanner();
        // Set only after ShowBanner returns; if that call throws, the banner does not count as
        // shown.
        _isBannerShowedFactualy = true;
        OnBannerStateUpdated?.Invoke();
    }

    /// <summary>Hides every banner on screen, if one is shown.</summary>
    public void HideBanners_Factualy()
    {
        if (!_isBannerShowedFactualy)
        {
            return;
        }

        HideExecutingBanners();
        _isBannerShowedFactualy = false;
        OnBannerStateUpdated?.Invoke();
    }

    /// <summary>
    /// Replaces the banner on screen by the banner of a higher-priority adapter that has one ready. It
    /// never starts a banner; ties keep the banner on screen.
    /// </summary>
    public void CheckAndSelectBannerByPriority()
    {
        if (!_isBannerShowedFactualy)
        {
            return;
        }

        IAdsImplementation? current = null;
        IAdsImplementation? best = null;
        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            var impl = _usedImplementations[i];
            if (current is null && impl.IsExecutionNow(AdsType.Banner))
            {
                current = impl;
            }

            if (best is null && impl.IsReadyForShow(AdsType.Banner))
            {
                best = impl;
            }
        }

        // GetPriority gives at least 1 to an adapter in use, so 0 can stand for none. With three
        // adapters, a current banner at index 2 has 1 and a ready one at index 0 has 3, so the
        // swap goes ahead.
        int a = current is null ? 0 : GetPriority(current);
        int b = best is null ? 0 : GetPriority(best);
        // This also covers having no ready adapter, since b is then 0, so best is not null past
        // this point.
        if (b <= a)
        {
            return;
        }

        // The old banner goes first so that two are not up together; the shown flag stays true
        // throughout the swap.
        HideExecutingBanners();
        best!.ShowBanner();
        OnBannerStateUpdated?.Invoke();
    }

    /// <summary>
    /// Goes by what each adapter reports, not by a remembered one, so several executing banners are
    /// all hidden.
    /// </summary>
    private void HideExecutingBanners()
    {
        for (int i = 0; i < _usedImplementations.Count; i++)
        {
            var impl = _usedImplementations[i];
            if (impl.IsExecutionNow(AdsType.Banner))
            {
                impl.HideBanner();
            }
        }
    }

    /// <summary>
    /// Runs only when a format changes between paused and free. The formats without a case need no
    /// action here, because their show methods check IsPaused on each request.
    /// </summary>
    private void OnPausedChanged(AdsType adsType, bool paused)
    {
        switch (adsType)
        {
            case AdsType.AppOpen:
                for (int i = 0; i < _usedImplementations.Count; i++)
                {
                    // Reaches only adapters already in use; Init gives the flag to those that join
                    // later.
                    _usedImplementations[i].AppOpen_IsPaused = paused;
                }

                break;
            case AdsType.Banner:
                if (paused)
                {
                    HideBanners_Factualy();
                }
                else
                {
                    ShowBanners_Factualy();
                }

                break;
        }
    }
}
