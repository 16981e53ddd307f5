using System.Collections;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The ads panel: per format a header and one button per adapter in use (dummies left out), coloured every 0.1 s
/// by the adapter's live state; a press calls the adapter directly, past the service's cooldown, pauses and
/// priority. Below the title, every adapter built with its description.
/// </summary>
public class AdsCheatPanel : BaseCheatPanel
{
    public const float COLOR_UPDATE_SECONDS = 0.1f;
    public const string APP_OPEN_LOG = "You can't call AppOpen from AdsService";

    /// <summary>The colour of a button whose adapter never serves its format.</summary>
    public static readonly Color NotServedColor = new(0.6f, 0.6f, 0.6f, 1f);

    [NotCopied] private IAdsDebugInfo? _adsDebugInfo;
    public AdsBtn? _adsBtn;
    public Text? _separator;
    public Text? _implInfo;

    [NotCopied] private readonly Dictionary<int, Color> _stateColors = new()
    {
        [0] = new Color(0.7f, 1f, 0.7f, 1f),
        [1] = new Color(0.7f, 0.7f, 1f, 1f),
        [2] = new Color(1f, 0.7f, 0.7f, 1f),
    };

    [NotCopied] private readonly Dictionary<AdsType, List<AdsBtn>> _buttons = new()
    {
        [AdsType.Banner] = [],
        [AdsType.Interstitial] = [],
        [AdsType.Reward] = [],
        [AdsType.RewardedInterstitial] = [],
        [AdsType.AppOpen] = [],
    };

    // Section order on screen; a dictionary's enumeration order is not something to lean on.
    private static readonly AdsType[] Sections = [AdsType.Banner, AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen];

    [NotCopied] private bool _built;
    [NotCopied] private WaitForSeconds? _wait;

    [Inject]
    public void Construct(IAdsDebugInfo adsDebugInfo) => _adsDebugInfo = adsDebugInfo;

    /// <summary>The buttons of one format, in priority order.</summary>
    public IReadOnlyList<AdsBtn> ButtonsOf(AdsType adsType) => _buttons[adsType];

    /// <summary>The colour of a state: 0 ready, 1 showing now, 2 neither.</summary>
    public Color StateColor(int state) => _stateColors[state];

    // The copies are made in the first frame rather than while the panel is being activated.
    protected override void Start()
    {
        _built = true;
        Build();
        StartCoroutine(CorUpdateColors());
    }

    protected override void OnEnable()
    {
        if (_built)
        {
            StartCoroutine(CorUpdateColors());
        }
    }

    public void AdsBtnClickHandler(AdsType adsType, string implId)
    {
        var impl = Find(implId);
        if (impl is null)
        {
            return;
        }

        // The adapter would throw: the tap only says why the button is grey.
        string? notServed = impl.NotServedReason(adsType);
        if (notServed is not null)
        {
            Log.Info("AdsCheatPanel: " + notServed);
            var buttons = _buttons[adsType];
            for (int i = 0; i < buttons.Count; i++)
            {
                if (buttons[i].ImplId == implId)
                {
                    buttons[i].ShowNotServedReason();
                }
            }
            return;
        }

        switch (adsType)
        {
            case AdsType.Banner:
                if (impl.IsExecutionNow(AdsType.Banner))
                {
                    impl.HideBanner();
                }
                else
                {
                    impl.ShowBanner();
                }

                break;
            case AdsType.Interstitial:
                impl.ShowInterstitial(null);
                break;
            case AdsType.Reward:
                impl.ShowReward(null);
                break;
            case AdsType.RewardedInterstitial:
                impl.ShowRewardedInterstitial(null);
                break;
            case AdsType.AppOpen:
                Log.Info(APP_OPEN_LOG);
                break;
            case AdsType.Unknown:
                break;
        }
    }

    /// <summary>Colours every button from its adapter's state now; a button whose adapter left the list keeps its colour.</summary>
    public void UpdateColors()
    {
        for (int s = 0; s < Sections.Length; s++)
        {
            var type = Sections[s];
            var buttons = _buttons[type];
            for (int i = 0; i < buttons.Count; i++)
            {
                var impl = Find(buttons[i].ImplId);
                if (impl is null || buttons[i].NotServedReason is not null)
                {
                    continue;
                }

                int state = impl.IsExecutionNow(type) ? 1 : impl.IsReadyForShow(type) ? 0 : 2;
                buttons[i].SetColor(_stateColors[state]);
            }
        }
    }

    private IEnumerator CorUpdateColors()
    {
        _wait ??= new WaitForSeconds(COLOR_UPDATE_SECONDS);
        while (true)
        {
            yield return _wait;
            UpdateColors();
        }
    }

    private IAdsImplementation? Find(string implId)
    {
        if (_adsDebugInfo is null)
        {
            return null;
        }

        var used = _adsDebugInfo.ImplementationsToTrack;
        for (int i = 0; i < used.Count; i++)
        {
            if (used[i].ImplId == implId)
            {
                return used[i];
            }
        }
        return null;
    }

    private void Build()
    {
        if (_adsDebugInfo is null)
        {
            Log.Warning("AdsCheatPanel: no advertising service; the panel stays empty");
            return;
        }
        var used = _adsDebugInfo.ImplementationsToTrack;
        foreach (var type in Sections)
        {
            if (_separator is not null)
            {
                var header = SceneObject.Instantiate(_separator.SceneObject, _separator.SceneObject.Parent, worldPositionStays: false);
                header.GetComponent<Text>()!.Value = type.ToString();
            }
            if (_adsBtn is null)
            {
                continue;
            }

            for (int i = 0; i < used.Count; i++)
            {
                var impl = used[i];
                if (impl is ADummyAdsImplementation)
                {
                    continue;
                }

                var copy = SceneObject.Instantiate(_adsBtn.SceneObject, _adsBtn.SceneObject.Parent, worldPositionStays: false);
                var button = copy.GetComponent<AdsBtn>()!;
                button.Init(type, impl.ImplId, AdsBtnClickHandler);
                string? notServed = impl.NotServedReason(type);
                if (notServed is not null)
                {
                    button.SetNotServed(notServed, NotServedColor);
                }
                _buttons[type].Add(button);
            }
        }
        _adsBtn?.SceneObject.SetActive(false);
        _separator?.SceneObject.SetActive(false);

        if (_implInfo is not null)
        {
            var info = new System.Text.StringBuilder();
            foreach (var impl in _adsDebugInfo.Implementations)
            {
                info.Append('\n').Append(impl.ImplId).Append(' ').Append(impl.Description);
            }

            _implInfo.Value = info.ToString();
        }
    }
}
