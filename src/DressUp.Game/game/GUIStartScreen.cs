using DressUp.Engine;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>The start screen: its button opens the dress-up scene; the back key quits (or first closes a parents' popup).</summary>
public class GUIStartScreen : CheckedComponent
{
    public const string GameSceneName = "GameDressUp";

    /// <summary>The load started by <see cref="StartGame"/>.</summary>
    [NonSerialized]
    public SceneLoadHandle? loadingLevelProgress;

    /// <summary>Bound to the start button. A second press while the scene loads is ignored, so it loads once.</summary>
    public void StartGame()
    {
        if (loadingLevelProgress is { IsDone: false })
        {
            return;
        }

        loadingLevelProgress = OwnEngine.Scenes.LoadSceneAsync(GameSceneName);
    }

    public void OnClosePressed() => Services.Application.Quit();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !BackKey.CloseTopmost(OwnEngine))
        {
            Services.Application.Quit();
        }
    }
}
