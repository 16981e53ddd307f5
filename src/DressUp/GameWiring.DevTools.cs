using PastelPaw.Monetization.DevTools;
using DressUp.Sdk.Ads.Google;

namespace DressUp;

public static partial class GameWiring
{
    /// <summary>
    /// Opens part of the developer overlay at start (--dev-panel NAME[:FRAME]): "toolbar", "inspector" or a panel
    /// id, in the first frame or in frame FRAME (the ads panel lists the networks in use when it opens, and they
    /// come into use once the priority file is in). It needs the overlay on (a development build, say); otherwise,
    /// or for an unknown name, one warning line and nothing opens.
    /// </summary>
    public static void OpenDevPanel(AppHost app, string nameAndFrame)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(nameAndFrame);
        int colon = nameAndFrame.LastIndexOf(':');
        string name = colon < 0 ? nameAndFrame : nameAndFrame[..colon];
        int frame = 1;
        if (colon >= 0 && (!int.TryParse(nameAndFrame[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out frame) || frame < 1))
        {
            app.Engine.Log.Warning($"--dev-panel {nameAndFrame}: the frame after ':' must be a whole number from 1");
            return;
        }

        // Never before the first frame: by then the window (if any) is up and has told the engine about its graphics.
        var host = new Engine.Core.SceneObject("DevPanelAtStart");
        Engine.Core.SceneObject.DontDestroyOnLoad(host);
        var opener = host.AddComponent<DevPanelOpener>();
        opener.Open = () => OpenNow(app, name);
        opener.AtFrame = frame;
    }

    /// <summary>Runs its action once, in the given frame of the run, then goes.</summary>
    private sealed class DevPanelOpener : Engine.Core.Behaviour
    {
        public Action? Open { get; set; }

        public int AtFrame { get; set; } = 1;

        protected override void Update()
        {
            if (SceneObject.Engine is not { } engine || engine.Time.FrameCount < AtFrame)
            {
                return;
            }

            Open?.Invoke();
            Open = null;
            Engine.Core.SceneObject.Destroy(SceneObject);
        }
    }

    private static void OpenNow(AppHost app, string name)
    {
        var cheat = app.Container?.TryResolve<CheatService>();
        if (cheat is null || !cheat.IsEnabled)
        {
            app.Engine.Log.Warning($"--dev-panel {name}: the developer overlay is off (run with --dev)");
            return;
        }

        switch (name)
        {
            case "toolbar":
                cheat.OpenToolBar();
                break;
            case "inspector":
                GoogleMobileAds.OpenAdInspector(null);
                break;
            default:
                if (app.Engine.Platform.Resources.LoadTemplate(CheatService.CHEAT_PANELS_DIR + "/" + name) is null)
                {
                    app.Engine.Log.Warning($"--dev-panel {name}: there is no such panel");
                    return;
                }

                cheat.CheatToolClick(name);
                break;
        }
    }
}
