using System.Globalization;
using DressUp.Engine;
using DressUp.Engine.Backend;

namespace DressUp.Game.Game;

/// <summary>Developer tool: the P key saves a plain screen capture into the persistent data folder.</summary>
public class ScreenshotsMaker : Behaviour
{
    /// <summary>Resolution multiplier of the capture.</summary>
    public int superSize = 1;

    public AudioClip? audioMakeScreenshot;

    /// <summary>Local time for the file name; tests fix it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    protected override void Awake()
    {
        if (SceneObject.Parent is null)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
    }

    /// <summary>The file a capture made now would get.</summary>
    public string PathFor(DateTime when) =>
        Services.Folders.PersistentDataPath + "/" + Screen.Width.ToString(CultureInfo.InvariantCulture) + "_" +
        Screen.Height.ToString(CultureInfo.InvariantCulture) + "_" + when.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".png";

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.P))
        {
            return;
        }

        string path = PathFor(Now());
        var capture = OwnEngine.Capture;
        if (capture is null)
        {
            Log.Warning("Screenshot not saved to " + path + ": this build cannot capture the screen");
            return;
        }

        // The line and the shutter wait for the capture's answer: a failed capture must not sound like a saved one.
        capture.CaptureFrame(path, superSize, result => OnCaptured(path, result));
    }

    private void OnCaptured(string path, CaptureResult result)
    {
        if (!result.Ok)
        {
            Log.Warning("Screenshot not saved to " + path + ": " + (result.Failure ?? "no reason given"));
            return;
        }

        Log.Info("Screenshot saved to " + path);
        if (!SceneObject.IsAlive(SceneObject))
        {
            return;
        }

        var source = SceneObject.FindObjectOfType<AudioSource>();
        AudioUtils.PlaySound(source, audioMakeScreenshot);
    }
}
