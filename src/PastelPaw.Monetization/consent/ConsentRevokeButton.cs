using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.Consent;

/// <summary>
/// Lets the player reopen the consent form. The object shows itself only while the consent state calls
/// for it, and follows every later update of that state, also while hidden.
/// </summary>
public class ConsentRevokeButton : Behaviour
{
    [NotCopied] private IConsentService? _consentService;
    [NotCopied] private bool _subscribed;
    [NotCopied] private Button? _button;

    [Inject]
    public void Construct(IConsentService consentService) => _consentService = consentService;

    public void OnClick_Revoke() => _consentService?.Revoke();

    public void UpdateButton()
    {
        if (_consentService is null)
        {
            return;
        }

        ControlActive(_consentService.IsNeedRevokeButton);
    }

    public void ControlActive(bool value)
    {
        if (SceneObject.ActiveSelf != value)
        {
            SceneObject.SetActive(value);
        }
    }

    protected override void Awake()
    {
        if (_consentService is null)
        {
            Log.Error("ConsentRevokeButton on '" + SceneObject.Name + "' has no consent service; it stays as it is.");
            return;
        }

        _consentService.OnUpdate += UpdateButton;
        _subscribed = true;
        UpdateButton();
        _button = SceneObject.GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick_Revoke);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _consentService is not null)
        {
            _consentService.OnUpdate -= UpdateButton;
        }

        _subscribed = false;
        _button?.OnClick.RemoveListener(OnClick_Revoke);
    }
}
