using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// A hidden tap target in the game's UI: on a trusted device, every sixth tap switches the developer overlay on or
/// off. Taps are counted without a time limit; on other devices they do nothing.
/// </summary>
public class CheatBtnForTrustedDevice : Behaviour, IPointerClickHandler
{
    public const int CLICKS_MAX_COUNT = 5;

    [NotCopied] private CheatService? _cheatService;
    [NotCopied] private int _clicksCount;
    [NotCopied] private bool _isSupported;

    public bool IsSupported => _isSupported;

    [Inject]
    public void Construct(CheatService? cheatService) => _cheatService = cheatService;

    protected override void Awake() => _isSupported = CheatService.IsTrustedDevice(OwnEngine);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_isSupported || _cheatService is null)
        {
            return;
        }

        _clicksCount++;
        if (_clicksCount > CLICKS_MAX_COUNT)
        {
            _clicksCount = 0;
            _cheatService.Toggle();
        }
    }
}
