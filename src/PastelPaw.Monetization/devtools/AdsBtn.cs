using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.DevTools;

/// <summary>One button of the ads panel: fires one format of one adapter, coloured by that adapter's state.</summary>
public class AdsBtn : Behaviour, IPointerClickHandler
{
    public Text? _text;
    public Image? _image;
    [NotCopied] private Action<AdsType, string>? _onClick;
    [NotCopied] private AdsType _adsType;
    [NotCopied] private string _implId = "";

    public string ImplId => _implId;

    /// <summary>Why the adapter never serves this format; null when it does. Such a button is grey and only tells why.</summary>
    public string? NotServedReason { get; private set; }

    public AdsType AdsType => _adsType;

    /// <summary>The background's colour now.</summary>
    public Color Color => _image?.Color ?? Color.Clear;

    public void Init(AdsType adsType, string implId, Action<AdsType, string> onClick)
    {
        _adsType = adsType;
        _implId = implId ?? "";
        _onClick = onClick;
        if (_text is not null)
        {
            _text.Value = _implId;
        }
    }

    /// <summary>Greys the button for a format its adapter never serves.</summary>
    public void SetNotServed(string reason, Color grey)
    {
        NotServedReason = reason;
        SetColor(grey);
    }

    /// <summary>The tap on a button of a format that is not served: its label says why.</summary>
    public void ShowNotServedReason()
    {
        if (_text is not null && NotServedReason is not null)
        {
            _text.Value = _implId + ": " + NotServedReason;
        }
    }

    public void SetColor(Color clr)
    {
        if (_image is not null)
        {
            _image.Color = clr;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => _onClick?.Invoke(_adsType, _implId);
}
