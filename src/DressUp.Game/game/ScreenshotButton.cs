using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Capture;
using DressUp.Sdk.Permissions;

namespace DressUp.Game.Game;

/// <summary>
/// The screenshot button: on older platform versions it needs the storage permission first; a press without it
/// asks for it and reports the failure at once (the player presses again after allowing).
/// </summary>
public class ScreenshotButton : Behaviour
{
    /// <summary>From this API level on, saving to the gallery needs no permission.</summary>
    public const int LastApiLevelNeedingPermission = 32;

    [NonSerialized]
    public Button? m_Button;

    [NonSerialized]
    public ScreenshotManager? m_ScreenshotManager;

    private readonly List<Canvas> _hiddenForPicture = new();
    private int _hiddenAtFrame = -1;

    protected override void Awake()
    {
        m_ScreenshotManager = SceneObject.FindObjectOfType<ScreenshotManager>(includeInactive: true);
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(OnClickCallback);
        if (m_ScreenshotManager is not null)
        {
            m_ScreenshotManager.ExportSucceeded += OnSaved;
        }
    }

    protected override void OnDestroy()
    {
        if (m_ScreenshotManager is not null)
        {
            m_ScreenshotManager.ExportSucceeded -= OnSaved;
        }
    }

    /// <summary>The saved picture, small, flies into this button.</summary>
    private void OnSaved(ScreenshotResolution resolution)
    {
        if (SceneObject.IsAlive(SceneObject) && SceneObject.ActiveInHierarchy && SceneObject.Transform is RectTransform rt)
        {
            SavedThumbnail.Fly(m_ScreenshotManager?.LastPicture, rt);
        }
    }

    public void OnClickCallback()
    {
        if (m_ScreenshotManager is null)
        {
            return;
        }

        var permissions = RuntimePermissions.Current;
        if (AndroidApiLevel.Current > LastApiLevelNeedingPermission || permissions.HasUserAuthorizedPermission(Permission.ExternalStorageWrite))
        {
            HideUiForPicture();
            m_ScreenshotManager.Capture();
            return;
        }
        permissions.RequestUserPermission(Permission.ExternalStorageWrite);
        ScreenPopupLocalize.instance?.ExportFailurePermissionCallback();
    }

    /// <summary>
    /// The picture is of the doll and her background only: every UI canvas (the buttons, the strips, the banner and
    /// the ad stand-ins' overlay) is switched off for the frame the picture is taken from, and back on the next frame,
    /// behind a camera flash.
    /// </summary>
    private void HideUiForPicture()
    {
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (canvas.IsRootCanvas && canvas.Enabled)
            {
                canvas.Enabled = false;
                _hiddenForPicture.Add(canvas);
            }
        }

        _hiddenAtFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (_hiddenForPicture.Count == 0 || Time.FrameCount <= _hiddenAtFrame)
        {
            return;
        }

        foreach (var canvas in _hiddenForPicture)
        {
            if (SceneObject.IsAlive(canvas))
            {
                canvas.Enabled = true;
            }
        }

        _hiddenForPicture.Clear();
        CameraFlash.Play();
    }
}

