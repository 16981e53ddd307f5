using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The hidden developer overlay: a tool bar with one button per panel id of the tool lists in "CheatPanels", and at
/// most one open panel, created through the container so that it receives the services it shows. The overlay is on
/// in development builds, on trusted devices after the hidden tap target switched it on (and across restarts), and
/// for the current run after the gesture sequence. While it is off its canvas is inactive and nothing of it runs.
/// </summary>
public class CheatService : Behaviour
{
    public const string CHEAT_SERVICE_PREFS_KEY = "Qv7TnB2wYp9XeR4hZ";
    public const string CHEAT_PANELS_DIR = "CheatPanels";
    public const string DEVICE_NOT_RECOGNIZED = "Zeph(BootStrapper): Device not recognized";

    /// <summary>The resource path of the panel template with the tool id <paramref name="id"/>.</summary>
    public static string PanelPath(string id) => CHEAT_PANELS_DIR + "/" + id;

    [NotCopied] private DiContainer? _diContainer;
    [NotCopied] private IResources? _resources;
    [NotCopied] private ILog? _log;
    [NotCopied] private IPreferences? _preferences;
    public SceneObject? _toolBar;
    public SceneObject? _canvas;
    public BtnCheatTool? _btnCheatToolReference;
    public SceneObject? _cheatPanelsParent;
    [NotCopied] private bool _isEnabled;
    [NotCopied] private BaseCheatPanel? _openedCheatPanel;
    [NotCopied] private readonly List<BtnCheatTool> _toolButtons = [];

    public bool IsEnabled => _isEnabled;

    /// <summary>The panel open now (hidden or not), or null.</summary>
    public BaseCheatPanel? OpenedCheatPanel => SceneObject.IsAlive(_openedCheatPanel) ? _openedCheatPanel : null;

    /// <summary>The tool buttons made at start-up, in order.</summary>
    public IReadOnlyList<BtnCheatTool> ToolButtons => _toolButtons;

    [Inject]
    public void Construct(DiContainer diContainer, IResources resources, ILog log, IPreferences preferences)
    {
        _diContainer = diContainer;
        _resources = resources;
        _log = log;
        _preferences = preferences;
    }

    public void Enable()
    {
        _isEnabled = true;
        _canvas?.SetActive(true);
        Preferences.SetInt(CHEAT_SERVICE_PREFS_KEY, 1);
    }

    public void Disable()
    {
        _isEnabled = false;
        _canvas?.SetActive(false);
        Preferences.SetInt(CHEAT_SERVICE_PREFS_KEY, 0);
    }

    public void Toggle()
    {
        if (_isEnabled)
        {
            Disable();
        }
        else
        {
            Enable();
        }
    }

    public void OpenToolBar() => _toolBar?.SetActive(true);

    public void CloseToolBar() => _toolBar?.SetActive(false);

    /// <summary>
    /// The back key over the overlay: hides the tool bar when it is open (it lies over the panels), else the panel
    /// that is showing. False when neither was open.
    /// </summary>
    public bool CloseTopmost()
    {
        if (_toolBar is { ActiveInHierarchy: true })
        {
            CloseToolBar();
            return true;
        }

        if (OpenedCheatPanel is { } panel && panel.SceneObject.ActiveInHierarchy)
        {
            panel.Close();
            return true;
        }

        return false;
    }

    public void CheatToolClick(string cheatToolId)
    {
        if (SceneObject.IsAlive(_openedCheatPanel))
        {
            SceneObject.Destroy(_openedCheatPanel!.SceneObject);
        }

        _openedCheatPanel = null;

        var template = string.IsNullOrEmpty(cheatToolId) ? null : Resources.LoadTemplate(PanelPath(cheatToolId));
        if (template is not null && _diContainer is not null)
        {
            var copy = _diContainer.InstantiatePrefab(template, _cheatPanelsParent);
            _openedCheatPanel = copy.GetComponent<BaseCheatPanel>();
            if (_openedCheatPanel is null)
            {
                EngineLog.Warning("CheatService: the panel '" + cheatToolId + "' has no BaseCheatPanel on its root; it cannot be closed by its own control");
            }
            else
            {
                _openedCheatPanel.Open();
            }
        }
        CloseToolBar();
    }

    private ILog EngineLog => _log ?? OwnEngine.Log;

    private IResources Resources => _resources ?? OwnEngine.Platform.Resources;

    private IPreferences Preferences => _preferences ?? OwnEngine.Platform.Preferences;

    /// <summary>Writes nothing: the overlay keeps the game's log free of its own chatter.</summary>
    public void Log(string text)
    {
        _ = text;
    }

    /// <summary>
    /// Whether the device is on the trusted list. An identifier that cannot be read is logged as the overlay has
    /// always done and counts as untrusted.
    /// </summary>
    public static bool IsTrustedDevice(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string id;
        try
        {
            id = engine.Platform.Device.UniqueIdentifier;
        }
        catch (Exception)
        {
            engine.Log.Info(DEVICE_NOT_RECOGNIZED);
            return false;
        }
        return TrustedDevicesData.Read(engine.Platform.Settings, engine.Log).Contains(id);
    }

    protected override void Awake()
    {
        var engine = OwnEngine;
        if (!IsTrustedDevice(engine))
        {
            Preferences.SetInt(CHEAT_SERVICE_PREFS_KEY, 0);
        }

        if (engine.Platform.Application.IsDevelopmentBuild || Preferences.GetInt(CHEAT_SERVICE_PREFS_KEY, 0) == 1)
        {
            Enable();
        }
        else
        {
            Disable();
        }

        BuildToolButtons(engine);
    }

    private void BuildToolButtons(DressUp.Engine.Engine engine)
    {
        if (_btnCheatToolReference is null)
        {
            EngineLog.Warning("CheatService: no tool button template; the tool bar stays empty");
        }
        else
        {
            // Sorted by order; equal orders keep the folder's order (by path).
            var lists = Resources.LoadAllAssets<CheatToolList>(CHEAT_PANELS_DIR).OrderBy(static l => l.Order).ToList();
            var reference = _btnCheatToolReference.SceneObject;
            foreach (var list in lists)
            {
                foreach (string id in list.GetIds())
                {
                    if (Resources.LoadTemplate(PanelPath(id)) is null)
                    {
                        EngineLog.Warning("CheatService: the tool list names the panel '" + id + "', which does not exist; its button opens nothing");
                    }

                    var copy = SceneObject.Instantiate(reference, reference.Parent, worldPositionStays: false);
                    var button = copy.GetComponent<BtnCheatTool>()!;
                    button.Init(id, CheatToolClick);
                    _toolButtons.Add(button);
                }
            }
            reference.SetActive(false);
        }
        _toolBar?.SetActive(false);
    }
}
