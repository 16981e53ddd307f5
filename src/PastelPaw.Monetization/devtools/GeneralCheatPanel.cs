using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Consent;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The general panel: application, device and screen facts in a selectable, copyable text (the device identifier
/// among them, for the trusted list), rebuilt each time the panel is shown; and the wipe of every stored preference.
/// </summary>
public class GeneralCheatPanel : BaseCheatPanel
{
    /// <summary>The label of the engine version line.</summary>
    public const string ENGINE_VERSION_LABEL = "engineVersion = ";

    public InputField? _appInfo;

    [NotCopied] private IConsentServiceDebug? _consent;

    [Inject]
    public void Construct(IConsentServiceDebug? consent) => _consent = consent;

    /// <summary>The text shown now.</summary>
    public string Text => _appInfo?.Text ?? "";

    /// <summary>
    /// The Android API level the program behaves as: a desktop has no Android runtime behind it, so the level is the
    /// one the device facts give (the "ApiLevel" setting, <c>--api-level</c>), the same one the permission rules read.
    /// </summary>
    public static int GetSDKLevel() => GetSDKLevel(Services.Device);

    /// <summary>The API level of <paramref name="device"/>.</summary>
    public static int GetSDKLevel(IDeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.ApiLevel;
    }

    /// <summary>
    /// Deletes every stored preference of every part of the app (the overlay's own flag included) and the consent
    /// the consent SDK keeps, then writes the empty store at once.
    /// </summary>
    public void KillPrefs()
    {
        Services.Preferences.DeleteAll();
        Services.Preferences.Save();

        // Through the consent back end when there is one: it forgets the form it holds with the stored choice and
        // asks again, so the state never shows no status beside a loaded form.
        if (_consent?.Implementation is { } consent)
        {
            consent.DebugReset();
        }
        else
        {
            ConsentInformation.Reset();
        }

        Log.Info("GeneralCheatPanel: every stored preference and the stored consent were deleted");
    }

    /// <summary>Puts the whole text on the system clipboard.</summary>
    public void CopyAll()
    {
        try
        {
            OwnEngine.Platform.Clipboard.SetText(Text);
        }
        catch (Exception e)
        {
            Log.Warning("GeneralCheatPanel: could not copy to the clipboard: " + e.Message);
        }
    }

    protected override void OnEnable()
    {
        _appInfo?.SetTextWithoutNotify(BuildInfo(OwnEngine));
    }

    /// <summary>The panel's text for the engine, one fact per line.</summary>
    public static string BuildInfo(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var p = engine.Platform;
        var device = p.Device;
        var app = p.Application;
        var screen = engine.Screen;
        var graphics = engine.Graphics;
        var sb = new StringBuilder(2048);

        void Line(string text) => sb.Append(text).Append('\n');
        void Format(string format, params object[] values) => Line(string.Format(CultureInfo.InvariantCulture, format, values));

        Line(">>>APPLICATION INFO:");
        Line("AppId = " + AppStatic.UniqueAppId);
        Line("version = " + app.Version);
        Line(ENGINE_VERSION_LABEL + EngineVersion());
        Format("systemLanguage = {0}", SystemLanguage(device.Locale));
        Format("OS = {0}", RuntimePlatform());
        Line("companyName = " + app.CompanyName);
        Line("productName = " + app.ProductName);
        Format("InternetActive = {0}", p.Reachability.Reachability);
        Line("buildGUID = " + BuildGuid());
        Format("installMode = {0}", app.IsDevelopmentBuild ? "DeveloperBuild" : "Unknown");
        Line("installerName = ");
        Line("");
        Line(">>>SYSTEM INFO:");
        Format("batteryLevel = {0}", device.BatteryLevel);
        Format("batteryStatus = {0}", device.BatteryStatus);
        Line("deviceModel = " + device.Model);
        Format("deviceType = {0}", device.DeviceType);
        Line("deviceName = " + device.Name);
        Line("operatingSystem = " + device.OperatingSystem);
        Format("processorCount = {0}", device.ProcessorCount);
        Format("npotSupport = {0}", graphics.NpotSupport);
        Format("processorFrequency = {0}", device.ProcessorFrequency);
        Line("deviceUniqueIdentifier = " + DeviceIdentifier(device));
        Line("unsupportedIdentifier = n/a");
        Format("Android SDK level = {0}", GetSDKLevel(device));
        Line("");
        Line(">>>VIDEO INFO:");
        Format("ScreenResolution = {0}x{1}", screen.Width, screen.Height);
        Format("AspectRatio = {0}", screen.Height == 0 ? 0f : (float)screen.Width / screen.Height);
        Format("ScreenOrientation = {0}", screen.Orientation);
        Format("graphicsUVStartsAtTop = {0}", graphics.UVStartsAtTop);
        Line("graphicsDeviceName = " + graphics.DeviceName);
        Format("graphicsDeviceType = {0}", graphics.DeviceType);
        Format("graphicsMemorySize = {0}", graphics.MemorySize);
        Format("graphicsDeviceID = {0}", graphics.DeviceId);
        return sb.ToString();
    }

    /// <summary>The English name of the locale's language ("en_US" → "English"), as the engine names languages.</summary>
    public static string SystemLanguage(string locale)
    {
        string language = (locale ?? "").Split('_', '-')[0];
        if (language.Length == 0)
        {
            return "Unknown";
        }

        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            return culture.EnglishName.Length == 0 || culture.ThreeLetterISOLanguageName == "ivl" ? "Unknown" : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
    }

    private static string DeviceIdentifier(IDeviceInfo device)
    {
        try
        {
            return device.UniqueIdentifier;
        }
        catch (Exception)
        {
            return "unavailable";
        }
    }

    private static string RuntimePlatform() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : OperatingSystem.IsLinux() ? "LinuxPlayer" : RuntimeInformation.OSDescription;

    private static string EngineVersion()
    {
        var engine = typeof(DressUp.Engine.Engine).Assembly;
        string version = engine.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? engine.GetName().Version?.ToString()
            ?? "unknown";
        return "DressUp.Engine " + version + " on .NET " + Environment.Version;
    }

    // The program's build id: a new one with every build of it.
    private static string BuildGuid() =>
        (Assembly.GetEntryAssembly() ?? typeof(GeneralCheatPanel).Assembly).ManifestModule.ModuleVersionId.ToString("N");
}
