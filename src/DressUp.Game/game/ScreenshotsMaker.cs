using System.Globalization;
using DressUp.Engine;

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
        OwnEngine.Capture?.CaptureFrame(path, superSize, null);
        Log.Info("Screenshot saved to " + path);
        var source = SceneObject.FindObjectOfType<AudioSource>();
        AudioUtils.PlaySound(source, audioMakeScreenshot);
    }
}
