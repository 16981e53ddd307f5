/*
 * Drives the dress-up scene through a GameDriver at one portrait and one landscape size, taps
 * BtnScreenshot and checks the scene both at the moment of capture and afterwards. One test swaps
 * the engine's Capture for a recorder that inspects the scene from inside CaptureFrame, then
 * follows the flash. The other keeps the host's own capture, makes one attempt fail, and then
 * follows a successful one's thumbnail until it is destroyed. Both need the scene loaded, a few
 * frames stepped and a doll chosen before the tap.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Backend;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Saving a picture: the doll and her background without a button, a strip or an ad; then a flash.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class PictureTests
{
    /// <summary>Notes what would be drawn when the frame is read: the canvases still on, the doll's pictures.</summary>
    private sealed class SeeingCapture(Engine.Engine engine) : IScreenCapture
    {
        public List<string> CanvasesOn { get; } = new();

        public int DollPicturesOn { get; private set; }

        public int Calls { get; private set; }

        public void CaptureFrame(string path, int superSize, Action<CaptureResult>? done)
        {
            Calls++;
            foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
            {
                // Nested and disabled canvases are left out, so the list names just the root
                // canvases that were enabled when the frame was asked for.
                if (c.IsRootCanvas && c.IsActiveAndEnabled)
                {
                    CanvasesOn.Add(c.Name);
                }
            }

            foreach (var r in SceneObject.FindObjectsOfType<SpriteRenderer>())
            {
                if (r.IsActiveAndEnabled && r.Sprite is not null)
                {
                    DollPicturesOn++;
                }
            }

            // Success is reported through the engine's MainThread, not by calling done directly
            // from here; a null done is tolerated.
            engine.MainThread.Post(() => done?.Invoke(CaptureResult.Saved));
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ThePictureShowsTheDollAndBackgroundWithoutUiAndTheUiComesBackBehindAFlash(int w, int h)
    {
        using var d = new GameDriver(w, h);
        d.Host.Device.ApiLevel = 33;
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        var seeing = new SeeingCapture(d.Host.Engine);
        d.Host.Engine.Capture = seeing;
        // Counted before the tap as the baseline for the return of the UI. Requiring at least two
        // keeps the empty list below from passing merely because no canvas was ever on.
        int canvasesBefore = SceneObject.FindObjectsOfType<Canvas>().Count(c => c.IsRootCanvas && c.IsActiveAndEnabled);
        Assert.True(canvasesBefore >= 2);

        d.Tap("BtnScreenshot");

        Assert.Equal(1, seeing.Calls);
        // The list is filled only inside CaptureFrame, so together with the single call above this
        // proves the canvases were already off when the frame was requested.
        Assert.Empty(seeing.CanvasesOn);
        Assert.True(seeing.DollPicturesOn >= 5, "the doll and her clothes are in the picture");
        // Back the next frame, under a fading flash.
        Assert.True(SceneObject.FindObjectsOfType<Canvas>().Count(c => c.IsRootCanvas && c.IsActiveAndEnabled) >= canvasesBefore);
        var flash = SceneObject.FindObjectOfType<CameraFlash>();
        Assert.NotNull(flash);
        // Thirty frames must be enough for the flash to fade and remove its own object.
        d.Frames(30);
        Assert.Null(SceneObject.FindObjectOfType<CameraFlash>());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ASavedPictureFliesSmallIntoTheCameraButtonAndAFailedOneShowsNothing(int w, int h)
    {
        using var d = new GameDriver(w, h);
        d.Host.Device.ApiLevel = 33;
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        var button = (RectTransform)d.Find("BtnScreenshot").Transform;
        var target = button.GetScreenRect();

        d.Host.Capture.FailNext = true;
        d.Tap("BtnScreenshot");
        // Looks after each single frame, so even a thumbnail that showed briefly after the failed
        // capture would be caught.
        for (int i = 0; i < 90; i++)
        {
            d.Frames(1);
            Assert.Null(SceneObject.FindObjectOfType<SavedThumbnail>());
        }

        // The status popup is closed and a frame stepped, so the second attempt starts without it.
        // FailNext is not reset here: it has to apply to one capture only for the thumbnail below
        // to appear.
        ScreenPopupLocalize.instance!.CloseScreenshotStatusPopup();
        d.Frames(1);
        d.Tap("BtnScreenshot");
        SavedThumbnail? thumb = null;
        for (int i = 0; i < 10 && thumb is null; i++)
        {
            d.Frames(1);
            thumb = SceneObject.FindObjectOfType<SavedThumbnail>();
        }

        Assert.NotNull(thumb);
        // The thumbnail is the captured frame (the headless capture's pale pink), not a stand-in picture.
        var texture = thumb.Picture!.Sprite!.Texture;
        Assert.NotNull(texture.Pixels);
        // Four bytes are one pixel, red, green, blue, alpha, so this compares the first pixel.
        Assert.Equal(new byte[] { 250, 225, 235, 255 }, texture.Pixels![..4]);
        var first = thumb.Picture.RectTransform!.GetScreenRect();
        Assert.True(first.Width > target.Width * 1.5f, $"starts large: {first.Width} against the button's {target.Width}");

        var last = first;
        float lastAlpha = 1f;
        int frames = 0;
        // Measures before each step, so when the thumbnail destroys itself the variables still
        // hold its last living frame. The cap of 200 frames turns a thumbnail that never leaves
        // into a failed assertion instead of an endless loop.
        while (SceneObject.IsAlive(thumb) && thumb.Picture is { } img && frames++ < 200)
        {
            last = img.RectTransform!.GetScreenRect();
            lastAlpha = img.Color.A;
            d.Frames(1);
        }

        Assert.False(SceneObject.IsAlive(thumb), "the thumbnail goes away");
        Assert.True(Vector2.Distance(last.Center, target.Center) < 1f, $"ends at {last.Center}, the button is at {target.Center}");
        Assert.True(last.Width <= target.Width && last.Height <= target.Height, $"ends button-sized: {last.Width}x{last.Height}");
        Assert.True(lastAlpha < 0.2f, $"faded out: {lastAlpha}");
    }
}
