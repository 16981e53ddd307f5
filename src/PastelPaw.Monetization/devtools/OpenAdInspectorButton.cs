using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.DevTools;

/// <summary>Opens the Google ads SDK's ad inspector; what the inspector reports when it closes is of no interest here.</summary>
public class OpenAdInspectorButton : Behaviour
{
    [NotCopied] private Button? _button;

    protected override void Awake()
    {
        _button = SceneObject.GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => GoogleMobileAds.OpenAdInspector(static _ => { });

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);
}
