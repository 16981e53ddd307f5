using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Backend;
using DressUp.Engine.TwoD;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// After a picture is saved, a small copy of it shows in the middle of the screen, shrinks as it flies into the camera
/// button and fades there: a child who cannot read sees where the picture went. Made from the captured pixels in
/// memory (the saved file is outside the packaged content). On its own canvas under the flash; takes no touches.
/// </summary>
public class SavedThumbnail : Behaviour
{
    public const float ShowSeconds = 0.2f, FlySeconds = 0.55f, FadeSeconds = 0.25f;

    /// <summary>Just under the camera flash.</summary>
    public const int SortingOrder = CameraFlash.SortingOrder - 1;

    /// <summary>The longest side of the thumbnail's texture, in pixels.</summary>
    public const int TextureSide = 160;

    /// <summary>The thumbnail's size at the start, as a part of the screen's short side.</summary>
    public const float StartPart = 0.55f;

    private Image? _image;
    private Vector2 _from, _startSize, _endSize;
    private Func<Vector2>? _target;

    /// <summary>The thumbnail's image while it is shown (null when done).</summary>
    public Image? Picture => _image;

    /// <summary>Starts a thumbnail of <paramref name="picture"/> flying to <paramref name="button"/>; null when there is no picture.</summary>
    public static SavedThumbnail? Fly(CapturedPicture? picture, RectTransform button)
    {
        if (picture is null || picture.Width <= 0 || picture.Height <= 0 || picture.Rgba.Length < picture.Width * picture.Height * 4)
        {
            return null;
        }

        var texture = Shrink(picture);
        var canvas = UiFactory.CreateCanvas("SavedThumbnail", sortingOrder: SortingOrder, withEventSystem: false);
        var image = UiFactory.CreateImage(canvas.SceneObject, "Picture", Sprite.Create(texture), Color.White);
        image.RaycastTarget = false;
        var rt = image.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);

        var screen = new Vector2(Screen.Width, Screen.Height);
        float shortSide = Math.Min(screen.X, screen.Y);
        float aspect = picture.Width / (float)picture.Height;
        float longest = shortSide * StartPart;
        var startSize = aspect >= 1f ? new Vector2(longest, longest / aspect) : new Vector2(longest * aspect, longest);

        var thumb = canvas.SceneObject.AddComponent<SavedThumbnail>();
        thumb._image = image;
        thumb._from = screen / 2f;
        thumb._startSize = startSize;
        thumb._target = () => button.GetScreenRect().Center;
        var buttonRect = button.GetScreenRect();
        float endLongest = Math.Max(8f, Math.Min(buttonRect.Width, buttonRect.Height) * 0.8f);
        thumb._endSize = startSize * (endLongest / Math.Max(startSize.X, startSize.Y));
        thumb.Place(thumb._from, startSize, 1f);
        thumb.StartCoroutine(Animate.DoRealTime(ShowSeconds + FlySeconds + FadeSeconds, (elapsed, _) => thumb.Step(elapsed)));
        return thumb;
    }

    private void Step(float elapsed)
    {
        if (_image is null || _target is null)
        {
            return;
        }

        float fly = Math.Clamp((elapsed - ShowSeconds) / FlySeconds, 0f, 1f);
        float eased = Easing.Cubic.Out(fly);
        float fade = Math.Clamp((elapsed - ShowSeconds - FlySeconds) / FadeSeconds, 0f, 1f);
        // The button is followed while flying: a window resized meanwhile still gets the picture at the button.
        Place(Vector2.Lerp(_from, _target(), eased), Vector2.Lerp(_startSize, _endSize, eased), 1f - fade);
        if (fade >= 1f)
        {
            _image = null;
            SceneObject.Destroy(SceneObject);
        }
    }

    private void Place(Vector2 centre, Vector2 size, float alpha)
    {
        var rt = _image!.RectTransform!;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        _image.Color = new Color(1f, 1f, 1f, alpha);
    }

    /// <summary>A box-filtered copy no longer than <see cref="TextureSide"/> on its longest side.</summary>
    private static Texture2D Shrink(CapturedPicture p)
    {
        int step = Math.Max(1, (int)Math.Ceiling(Math.Max(p.Width, p.Height) / (float)TextureSide));
        int w = Math.Max(1, p.Width / step), h = Math.Max(1, p.Height / step);
        byte[] px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = y * step; sy < (y + 1) * step && sy < p.Height; sy++)
                {
                    for (int sx = x * step; sx < (x + 1) * step && sx < p.Width; sx++)
                    {
                        int i = ((sy * p.Width) + sx) * 4;
                        r += p.Rgba[i];
                        g += p.Rgba[i + 1];
                        b += p.Rgba[i + 2];
                        n++;
                    }
                }

                int o = ((y * w) + x) * 4;
                px[o] = (byte)(r / n);
                px[o + 1] = (byte)(g / n);
                px[o + 2] = (byte)(b / n);
                px[o + 3] = 255;
            }
        }

        return new Texture2D("SavedThumbnail", w, h) { Pixels = px };
    }
}
