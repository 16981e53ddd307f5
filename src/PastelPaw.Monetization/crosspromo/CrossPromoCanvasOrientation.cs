using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.CrossPromo;

/// <summary>
/// Keeps the cross-promotion canvas scaled by the screen's shorter side: matched to the width in portrait and to
/// the height in landscape. Matching the width in a landscape window would make the banner a quarter of the screen
/// and push the full-screen windows past its edges. Only whole weights are used, which the canvas conversions
/// support.
/// </summary>
public class CrossPromoCanvasOrientation : Behaviour
{
    private CanvasScaler? _scaler;

    protected override void Awake()
    {
        _scaler = GetComponent<CanvasScaler>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_scaler is null)
        {
            return;
        }

        float weight = Screen.Width > Screen.Height ? 1f : 0f;
        if (_scaler.MatchWidthOrHeight != weight)
        {
            _scaler.MatchWidthOrHeight = weight;
        }
    }
}
