using System.Runtime.CompilerServices;
using DressUp.Engine;

namespace DressUp.Sdk.Permissions;

using Engine = DressUp.Engine.Engine;

/// <summary>Names of the runtime permissions the game asks for.</summary>
public static class Permission
{
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
}

/// <summary>The runtime permission interface of the mobile platform.</summary>
public interface IRuntimePermissions
{
    /// <summary>Whether the user has granted the permission.</summary>
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the user (a system dialog); the answer arrives later through <see cref="PermissionAnswered"/>.</summary>
    void RequestUserPermission(string permission);

    /// <summary>The user answered a request: the permission and whether it was granted. Main thread.</summary>
    event Action<string, bool>? PermissionAnswered;
}

/// <summary>The platform's API level, which decides whether storage needs a permission at all.</summary>
public static class AndroidApiLevel
{
    /// <summary>The API level the game behaves as; on the desktop the "ApiLevel" setting.</summary>
    public static int Current => Services.Device.ApiLevel;
}

/// <summary>The permission service of each engine: the desktop one unless a test puts another in place.</summary>
public static class RuntimePermissions
{
    /// <summary>The permission service of the current engine.</summary>
    public static IRuntimePermissions Current => PerRun.Get("RuntimePermissions.Current", Make).Permissions;

    public static IRuntimePermissions For(Engine engine) => engine.Local(Make).Permissions;

    private static readonly Func<Engine, Holder> Make = static e => new Holder(new DesktopRuntimePermissions(e));

    /// <summary>Uses <paramref name="permissions"/> for <paramref name="engine"/> from now on.</summary>
    public static void Use(Engine engine, IRuntimePermissions permissions)
    {
        engine.SetLocal(new Holder(permissions));
    }

    // The store keeps one value per type; the service sits in a holder so that a test double replaces the desktop one.
    private sealed class Holder(IRuntimePermissions permissions)
    {
        public IRuntimePermissions Permissions { get; } = permissions;
    }
}

/// <summary>
/// Desktop stand-in: permissions listed in the "GrantedPermissions" setting (comma-separated) are granted from the
/// start; a request shows a small dialog, and a granted answer is remembered in stored preferences.
/// </summary>
public sealed class DesktopRuntimePermissions : IRuntimePermissions
{
    public const string GrantedSetting = "GrantedPermissions";
    public const string PreferencePrefix = "permission.";

    private readonly Engine _engine;
    private PermissionDialog? _dialog;

    public DesktopRuntimePermissions(Engine engine) => _engine = engine;

    public event Action<string, bool>? PermissionAnswered;

    public bool HasUserAuthorizedPermission(string permission)
    {
        if (string.IsNullOrEmpty(permission))
        {
            return false;
        }

        foreach (string granted in _engine.Platform.Settings.Get(GrantedSetting).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (granted == permission)
            {
                return true;
            }
        }

        return _engine.Platform.Preferences.GetInt(PreferencePrefix + permission, 0) == 1;
    }

    public void RequestUserPermission(string permission)
    {
        if (string.IsNullOrEmpty(permission))
        {
            return;
        }

        if (_dialog is not null && SceneObject.IsAlive(_dialog.SceneObject))
        {
            return; // one question at a time, as the system does
        }

        var obj = new SceneObject("PermissionDialog");
        SceneObject.DontDestroyOnLoad(obj);
        _dialog = obj.AddComponent<PermissionDialog>();
        _dialog.Permission = permission;
        _dialog.Answered = Answer;
    }

    /// <summary>The open dialog, if any (tests press its buttons).</summary>
    public PermissionDialog? OpenDialog => _dialog is not null && SceneObject.IsAlive(_dialog.SceneObject) ? _dialog : null;

    private void Answer(string permission, bool granted)
    {
        if (granted)
        {
            _engine.Platform.Preferences.SetInt(PreferencePrefix + permission, 1);
            _engine.Platform.Preferences.Save();
        }
        _engine.Log.Info("Permission " + permission + (granted ? " granted" : " denied"));
        if (_dialog is not null)
        {
            SceneObject.Destroy(_dialog.SceneObject);
        }

        _dialog = null;
        PermissionAnswered?.Invoke(permission, granted);
    }
}
