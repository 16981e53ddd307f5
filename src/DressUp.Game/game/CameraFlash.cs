using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// A white flash over the whole screen that fades in a third of a second: a child who cannot read sees the picture
/// was taken. On a canvas of its own above everything; takes no touches; removes itself.
/// </summary>
public class CameraFlash : Behaviour
{
    public const float Seconds = 0.35f, StartAlpha = 0.85f;

    /// <summary>Drawn above every other canvas.</summary>
    public const int SortingOrder = 5000;

    private Image? _image;
    private float _t;

    /// <summary>The flash's current strength (0 when done).</summary>
    public float Alpha => _image?.Color.A ?? 0f;

    /// <summary>Starts a flash.</summary>
    public static CameraFlash Play()
    {
        var canvas = UiFactory.CreateCanvas("CameraFlash", sortingOrder: SortingOrder, withEventSystem: false);
        var image = UiFactory.CreateImage(canvas.SceneObject, "White", null, new Color(1f, 1f, 1f, StartAlpha));
        UiFactory.Stretch(image.SceneObject);
        image.RaycastTarget = false;
        var flash = canvas.SceneObject.AddComponent<CameraFlash>();
        flash._image = image;
        return flash;
    }

    protected override void Update()
    {
        if (_image is null)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        _image.Color = new Color(1f, 1f, 1f, StartAlpha * (1f - k) * (1f - k));
        if (k >= 1f)
        {
            SceneObject.Destroy(SceneObject);
            _image = null;
        }
    }
}
