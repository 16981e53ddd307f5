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

    protected override void Awake()
    {
        m_ScreenshotManager = SceneObject.FindObjectOfType<ScreenshotManager>(includeInactive: true);
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(OnClickCallback);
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
            m_ScreenshotManager.Capture();
            return;
        }
        permissions.RequestUserPermission(Permission.ExternalStorageWrite);
        ScreenPopupLocalize.instance?.ExportFailurePermissionCallback();
    }
}
