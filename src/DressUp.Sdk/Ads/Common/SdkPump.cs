using DressUp.Engine;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// Steps the stand-ins once per frame (due callbacks, ads on screen) and turns the window's focus and the
/// system pause into the app-state reports the ad SDKs raise.
/// </summary>
internal sealed class SdkPump : Behaviour
{
    internal SdkRuntime? Runtime { get; set; }

    protected override void Update() => Runtime?.PumpFrame();

    protected override void OnApplicationPause(bool paused) => Runtime?.OnAppStateChanged(!paused);

    protected override void OnApplicationFocus(bool hasFocus) => Runtime?.OnAppStateChanged(hasFocus);
}
