using System.Collections;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Consent;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The consent panel: the consent state, refreshed every second while the panel is shown, and one button per step
/// of the consent back end (reset, revoke, update, load the form, show the form). Without a back end it shows its
/// inactive view and its buttons do nothing.
/// </summary>
public class ConsentCheatPanel : BaseCheatPanel
{
    public const float REFRESH_SECONDS = 1f;

    [NotCopied] private IConsentService? _consentService;
    [NotCopied] private IConsentServiceDebug? _consentServiceDebug;
    public Text? _status;
    public SceneObject? _activeView;
    public SceneObject? _unactiveView;
    [NotCopied] private WaitForSeconds? _wait;

    [Inject]
    public void Construct(IConsentService consentService, IConsentServiceDebug consentServiceDebug)
    {
        _consentService = consentService;
        _consentServiceDebug = consentServiceDebug;
    }

    private IConsentImplementation? Implementation => _consentServiceDebug?.Implementation;

    public void OnClick_Reset() => Implementation?.DebugReset();

    public void OnClick_Revoke() => ShowingForm(static i => i.Revoke());

    public void OnClick_Update() => Implementation?.DebugUpdate();

    public void OnClick_LoadForm() => Implementation?.DebugLoadForm();

    public void OnClick_ShowForm() => ShowingForm(static i => i.DebugShowForm());

    // The form is drawn below the overlay; the panel steps aside so that it can be answered (reopen it from the tool bar).
    private void ShowingForm(Action<IConsentImplementation> show)
    {
        var implementation = Implementation;
        if (implementation is null)
        {
            return;
        }

        show(implementation);
        Close();
    }

    /// <summary>Shows the view that fits and, with a back end, its status.</summary>
    public void Refresh()
    {
        var implementation = Implementation;
        if (implementation is null)
        {
            SetActive(_unactiveView, true);
            SetActive(_activeView, false);
            return;
        }
        SetActive(_activeView, true);
        SetActive(_unactiveView, false);
        if (_status is not null)
        {
            _status.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "IsNeedForThisStore: {0}\n", _consentService?.IsNeedForThisStore ?? false) + implementation.DebugStatus + "\n";
        }
    }

    protected override void OnEnable() => StartCoroutine(CorRefresh());

    private IEnumerator CorRefresh()
    {
        _wait ??= new WaitForSeconds(REFRESH_SECONDS);
        while (true)
        {
            Refresh();
            yield return _wait;
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }
}
