/*
 * Presses the screenshot button in a headless game and checks what the capture would contain and
 * what the player sees afterwards. Each test builds its own GameDriver, sets the device's API
 * level, loads the dress-up scene, runs three frames and chooses a doll before it taps. The first
 * test swaps in SeeingCapture to look at the scene at the moment of capture; the others keep the
 * driver's capture and set FailNext when they need a failure. Game time passes through the
 * driver's frames, so the frame counts here stand for durations.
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

        /// <summary>
        /// Inspects the scene during the call itself, while whatever the game hid for the picture
        /// is still hidden. No file is written and path and superSize are ignored, yet the answer
        /// is Saved.
        /// </summary>
        public void CaptureFrame(string path, int superSize, Action<CaptureResult>? done)
        {
            Calls++;
            foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
            {
                // Nested canvases are left out, so one screen of UI adds one name.
                if (c.IsRootCanvas && c.IsActiveAndEnabled)
                {
                    CanvasesOn.Add(c.Name);
                }
            }

            foreach (var r in SceneObject.FindObjectsOfType<SpriteRenderer>())
            {
                // An enabled renderer without a sprite has nothing to draw, so it does not count
                // as a picture.
                if (r.IsActiveAndEnabled && r.Sprite is not null)
                {
                    DollPicturesOn++;
                }
            }

            // The answer is posted to the main thread rather than given inside this call, and a
            // null callback is tolerated.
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
        // Must be in place before the tap, because the tap is what triggers the capture.
        d.Host.Engine.Capture = seeing;
        // The baseline uses the same filter as SeeingCapture, so the counts can be compared. At
        // least two canvases must be on, or finding none during the capture would prove little.
        int canvasesBefore = SceneObject.FindObjectsOfType<Canvas>().Count(c => c.IsRootCanvas && c.IsActiveAndEnabled);
        Assert.True(canvasesBefore >= 2);

        d.Tap("BtnScreenshot");

        Assert.Equal(1, seeing.Calls);
        Assert.Empty(seeing.CanvasesOn);
        Assert.True(seeing.DollPicturesOn >= 5, "the doll and her clothes are in the picture");
        // Back the next frame, under a fading flash.
        Assert.True(SceneObject.FindObjectsOfType<Canvas>().Count(c => c.IsRootCanvas && c.IsActiveAndEnabled) >= canvasesBefore);
        // The count above is compared with >= because the flash may bring a canvas of its own. The
        // flash must exist now and be gone after 30 frames, about half a second.
        var flash = SceneObject.FindObjectOfType<CameraFlash>();
        Assert.NotNull(flash);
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
        // The button's place is read before any tap, as the fixed target that the flight is
        // measured against later.
        var target = button.GetScreenRect();

        d.Host.Capture.FailNext = true;
        d.Tap("BtnScreenshot");
        // Looks after each of 90 frames, so even a thumbnail that appeared for one frame after the
        // failed capture would be caught.
        for (int i = 0; i < 90; i++)
        {
            d.Frames(1);
            Assert.Null(SceneObject.FindObjectOfType<SavedThumbnail>());
        }

        // The answer to a failure waits for the player, so it is closed here before the button is
        // tapped again.
        ScreenPopupLocalize.instance!.CloseScreenshotStatusPopup();
        d.Frames(1);
        d.Tap("BtnScreenshot");
        SavedThumbnail? thumb = null;
        // The thumbnail may take a few frames to appear, so up to ten are allowed; if it never
        // does, the null check below fails.
        for (int i = 0; i < 10 && thumb is null; i++)
        {
            d.Frames(1);
            thumb = SceneObject.FindObjectOfType<SavedThumbnail>();
        }

        Assert.NotNull(thumb);
        // The thumbnail is the captured frame (the headless capture's pale pink), not a stand-in picture.
        var texture = thumb.Picture!.Sprite!.Texture;
        Assert.NotNull(texture.Pixels);
        // The first four bytes are the first pixel's red, green, blue and alpha.
        Assert.Equal(new byte[] { 250, 225, 235, 255 }, texture.Pixels![..4]);
        var first = thumb.Picture.RectTransform!.GetScreenRect();
        Assert.True(first.Width > target.Width * 1.5f, $"starts large: {first.Width} against the button's {target.Width}");

        var last = first;
        float lastAlpha = 1f;
        int frames = 0;
        // Position and alpha are noted before each frame is run, because they cannot be read once
        // the thumbnail is destroyed. When the loop ends, they hold the last frame in which it
        // lived. The limit of 200 frames turns a thumbnail that never leaves into a failed
        // assertion instead of an endless loop.
        while (SceneObject.IsAlive(thumb) && thumb.Picture is { } img && frames++ < 200)
        {
            last = img.RectTransform!.GetScreenRect();
            lastAlpha = img.Color.A;
            d.Frames(1);
        }

        Assert.False(SceneObject.IsAlive(thumb), "the thumbnail goes away");
        // The centres must meet within one pixel, so a flight that ends merely near the button
        // fails.
        Assert.True(Vector2.Distance(last.Center, target.Center) < 1f, $"ends at {last.Center}, the button is at {target.Center}");
        Assert.True(last.Width <= target.Width && last.Height <= target.Height, $"ends button-sized: {last.Width}x{last.Height}");
        Assert.True(lastAlpha < 0.2f, $"faded out: {lastAlpha}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAnswerToAPictureIsAPictureThatClosesItselfWhenSavedAndAtAnyTap(bool fails)
    {
        using var d = new GameDriver(540, 960);
        d.Host.Device.ApiLevel = 33;
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        var content = GameContent.For(d.Host.Engine);
        var popup = d.Find("PopupScreenshot");
        d.Host.Capture.FailNext = fails;
        d.Tap("BtnScreenshot");
        d.Frames(2);

        Assert.True(popup.ActiveSelf);
        var picture = d.Find("ImgStatus");
        Assert.True(picture.ActiveInHierarchy);
        Assert.Same(fails ? content.OopsFace : content.SavedCheck, picture.GetComponent<Image>()!.Sprite);
        // Inactive children are included because the sentence is switched off after a successful
        // save, and its text is checked in both cases.
        var sentence = popup.GetComponentInChildren<Text>(includeInactive: true)!;
        // The sentence is for a grown-up after a failure only, and small beside the picture.
        Assert.Equal(fails, sentence.SceneObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(sentence.Value));
        Assert.True(sentence.FontSize <= 24);

        // About two seconds: still there at 1.8 s after the answer, gone by 2.2 s when saved; a failure waits.
        d.Frames(100);
        Assert.True(popup.ActiveSelf);
        // With the 2 and 100 frames before, this makes 132 frames since the tap, or 2.2 seconds at
        // 60 a second. A saved answer has closed by then and a failure is still up.
        d.Frames(30);
        Assert.Equal(fails, popup.ActiveSelf);
        if (fails)
        {
            d.Host.Input.Tap(new Vector2(20, 20)); // anywhere at all
            d.Frames(2);
            Assert.False(popup.ActiveSelf);
        }
    }

    [Fact]
    public void ATapAnywhereClosesTheSavedAnswerAtOnce()
    {
        using var d = new GameDriver(1280, 720);
        d.Host.Device.ApiLevel = 33;
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        d.Tap("BtnScreenshot");
        d.Frames(2);
        var popup = d.Find("PopupScreenshot");
        Assert.True(popup.ActiveSelf);
        // Only the press is sent, so the popup has to close on the finger going down and not on
        // its release.
        d.Host.Input.MouseDown(new Vector2(640, 360));
        d.Frames(1);
        Assert.False(popup.ActiveSelf);
        // The release comes when the popup no longer covers the scene. It must not reach the doll
        // underneath and raise the question about taking an item off.
        d.Host.Input.MouseUp(new Vector2(640, 360));
        d.Frames(2);
        Assert.False(d.Find("PopupUnequipQ").ActiveSelf);
    }
}
