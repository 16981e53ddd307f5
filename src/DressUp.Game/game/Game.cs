using DressUp.Engine;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>Base of a game screen: remembers when it was created and quits on the back key (which first closes what is open).</summary>
public abstract class Game : CheckedComponent
{
    /// <summary>Game time in seconds when the screen was created.</summary>
    [NonSerialized]
    public float timestampAtGameCreated;

    /// <summary>Handle of an asynchronous scene load; not read by the dress-up screen.</summary>
    [NonSerialized]
    public SceneLoadHandle? loadingLevelProgress;

    protected override void OnAwake() => timestampAtGameCreated = Time.GameTime;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !BackKey.CloseTopmost(OwnEngine) && !CloseOwnPopup())
        {
            Services.Application.Quit();
        }
    }

    /// <summary>
    /// The back key over the screen's own popups, asked after the parents' popups and the developer overlay: closes
    /// the topmost one that is open, as its own button would (true), or does nothing (false, the screen has none open).
    /// </summary>
    protected virtual bool CloseOwnPopup() => false;

    /// <summary>Bound to a close control: quits the app.</summary>
    public void OnClosePressed() => Services.Application.Quit();
}
