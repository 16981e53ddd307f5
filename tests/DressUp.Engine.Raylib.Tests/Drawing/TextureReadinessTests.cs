/*
 * Follows when textures reach the GPU, using each picture's BackendHandle and the counters of the
 * window's frame. The first three tests use a WindowSession, where the window is already open when
 * pictures are read and scenes load. The last two build the host by hand and open the window after
 * the scene has loaded, so opening it must do the uploads. Across them, a picture goes up with its
 * scene, in the background, or late in the frame that first draws it.
 */
using System.Numerics;
using DressUp.Engine.Imaging;
using DressUp.Engine.Raylib.Drawing;
using DressUp.Engine.Raylib.Tests.Support;
using DressUp.Engine.Ui;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>
/// Which pictures are on the GPU when: a scene's own at its load, the others read so far in the background after the
/// first frame, and any picture drawn before its turn in the very frame that draws it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReadinessTests
{
    /// <summary>
    /// Bounds the wait in real time, so background work that stalls fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan BackgroundLimit = TimeSpan.FromSeconds(30);

    /// <summary>A packaged 16 x 16 picture of one colour (a PNG in the session's resources), read by path.</summary>
    private static Texture2D Picture(WindowSession s, string name, byte r, byte g, byte b)
    {
        byte[] px = new byte[16 * 16 * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        }

        string path = "Art/" + name + ".png";
        s.Host.Resources.AddBytes(path, PngWriter.Encode(px, 16, 16));
        // Reading a picture is enough to put it in line for a background upload, even if no object
        // shows it. A failed read throws here, so a test cannot carry on without its picture.
        return Texture2D.FromResource(path) ?? throw new InvalidOperationException(path + " was not read");
    }

    private static void AddCamera()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.Black;
    }

    private static SceneObject AddSprite(Texture2D texture, Vector2 at, SceneObject? parent = null)
    {
        var o = new SceneObject(texture.Name);
        if (parent is not null)
        {
            // Passing false keeps the local values, and the position is set afterwards, so it is
            // relative to the parent.
            o.SetParent(parent, false);
        }

        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, 16f);
        return o;
    }

    [WindowFact]
    public void ASceneUploadsWhatItShowsAndThePicturesReadBeforeFollowAFewPerFrameAfterTheFirstFrame()
    {
        using var s = WindowSession.Open();
        var others = new List<Texture2D>();
        for (int i = 0; i < 6; i++)
        {
            others.Add(Picture(s, "other" + i, 0, 0, 255));
        }

        var shown = Picture(s, "shown", 255, 0, 0);
        var hidden = Picture(s, "hidden", 0, 255, 0);
        var image = Picture(s, "image", 255, 255, 0);
        s.Engine.Scenes.Register("scene", _ =>
        {
            AddCamera();
            AddSprite(shown, Vector2.Zero);
            var panel = new SceneObject("panel");
            AddSprite(hidden, Vector2.One, panel);
            // An inactive panel is not drawn, yet its picture must go up with the scene, so that
            // showing the panel later need not wait for an upload.
            panel.SetActive(false);
            var canvas = UiFactory.CreateCanvas("canvas");
            UiFactory.CreateImage(canvas.SceneObject, "image", Sprite.Create(image, 16f), size: new Vector2(16, 16));
        });

        s.Engine.Scenes.LoadScene("scene");
        var store = s.Window.Frame.Textures;

        // The scene's pictures, the inactive panel's and the UI image's included; none of the others.
        Assert.Equal(3, store.Count);
        Assert.All(others, t => Assert.Null(t.BackendHandle));

        // Background uploads may begin only after this first frame, so the count must still be 3
        // afterwards.
        s.Host.Step();
        Assert.Equal(3, store.Count);

        Assert.True(s.Host.StepUntilWall(() => store.BackgroundIdle, BackgroundLimit), "the background uploads did not finish");

        Assert.Equal(3 + others.Count, store.Count);
        Assert.All(others, t => Assert.IsType<GpuTexture>(t.BackendHandle));
        // The six others must be counted as background uploads and none as late, because no frame
        // ever drew them.
        Assert.Equal(others.Count, s.Window.Frame.BackgroundTextureUploads);
        Assert.Equal(0, s.Window.Frame.LateTextureUploads);
    }

    [WindowFact]
    public void TheBackgroundUploadsAtMostTheDecodesAheadInOneFrame()
    {
        using var s = WindowSession.Open();
        for (int i = 0; i < 8; i++)
        {
            // The returned texture is dropped on purpose: being read is what queues it.
            Picture(s, "later" + i, 0, 0, 255);
        }

        var store = s.Window.Frame.Textures;
        // The first frame stays outside the measurement, which covers the frames that upload in
        // the background.
        s.Host.Step();
        int most = 0;
        var limit = DateTime.UtcNow + BackgroundLimit;
        // Steps by hand because the count is needed before and after each frame, and keeps the
        // largest growth. Counts of 0, 2, 5 and 8 would give 3. The clock ends the loop if the
        // store never becomes idle.
        while (!store.BackgroundIdle && DateTime.UtcNow < limit)
        {
            int before = store.Count;
            s.Host.Step();
            most = Math.Max(most, store.Count - before);
        }

        Assert.True(store.BackgroundIdle, "the background uploads did not finish");
        Assert.Equal(8, store.Count);
        // The lower bound of 1 shows that uploads were really seen in the measured frames; without
        // it, a loop that observed nothing would pass.
        Assert.InRange(most, 1, TextureStore.DecodesAhead);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpriteWhosePictureIsNotOnTheGpuYetIsDrawnInItsFirstFrame(bool readBeforeTheScene)
    {
        using var s = WindowSession.Open();
        var early = readBeforeTheScene ? Picture(s, "late", 255, 0, 0) : null;
        s.Engine.Scenes.Register("scene", _ => AddCamera());
        s.Engine.Scenes.LoadScene("scene");
        s.Host.Step();

        // Shown only now: not part of the scene at its load, and (when read before) still waiting its turn.
        var late = early ?? Picture(s, "late", 255, 0, 0);
        // Secures the premise: had the background already uploaded the picture, the frame below
        // would prove nothing about late uploads.
        Assert.Null(late.BackendHandle);
        AddSprite(late, Vector2.Zero);
        using var picture = s.StepAndCapture();

        Pixels.AssertColor(picture, 100, 80, 255, 0, 0);
        Assert.Equal(1, s.Window.Frame.LateTextureUploads);
        Assert.True(s.Host.StepUntilWall(() => s.Window.Frame.Textures.BackgroundIdle, BackgroundLimit));
        // Once the background is idle the store still holds one texture, so a picture drawn ahead
        // of its turn is not stored a second time.
        Assert.Equal(1, s.Window.Frame.Textures.Count);
    }

    [WindowFact]
    public void TheSceneLoadedWhileTheWindowOpensHasItsPicturesBeforeTheFirstFrame()
    {
        // Host and window are created separately here because a WindowSession already has its
        // window open, and this scene must load before that.
        VirtualDisplay.Ensure();
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = Checkout.Content, ScreenWidth = 200, ScreenHeight = 160 });
        var doll = Texture2D.FromResource("Game/dolls/doll_lily_portrait.png")!;
        var other = Texture2D.FromResource("Game/dolls/doll_maya_portrait.png")!;
        host.Engine.Scenes.Register("scene", _ =>
        {
            AddCamera();
            AddSprite(doll, Vector2.Zero);
        });
        host.Engine.Scenes.LoadScene("scene");

        using var window = RaylibWindow.Open(host.Engine, new WindowOptions { Width = 200, Height = 160, TargetFps = 0, Audio = false });
        Assert.NotNull(window);

        // Checked before any step, so the upload must have happened while the window was opening.
        // The other picture was read but not shown, and has to wait.
        Assert.IsType<GpuTexture>(doll.BackendHandle);
        Assert.Null(other.BackendHandle);
        host.Step();
        Assert.Equal(0, window.Frame.LateTextureUploads);
    }

    [WindowFact]
    public void PicturesDecodedBeforeTheWindowOpensAreUploadedForTheFirstFrameWithThoseShownSince()
    {
        VirtualDisplay.Ensure();
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = Checkout.Content, ScreenWidth = 200, ScreenHeight = 160 });
        var doll = Texture2D.FromResource("Game/dolls/doll_lily_portrait.png")!;
        var later = Texture2D.FromResource("Game/dolls/doll_maya_portrait.png")!;
        var unshown = Texture2D.FromResource("Game/dolls/doll_rosie_portrait.png")!;
        host.Engine.Scenes.Register("scene", _ =>
        {
            AddCamera();
            AddSprite(doll, Vector2.Zero);
        });
        host.Engine.Scenes.LoadScene("scene");

        // Begun where the game is composed, before the window; a picture shown after that still comes with the first frame.
        RaylibRunner.DecodeFirstPictures(host.Engine);
        // The early decode is held for this engine until the window opens; the same check after
        // opening must be false, which shows that the pictures were taken over.
        Assert.True(FirstPictures.IsWaiting(host.Engine));
        // Added after decoding began, so it is not among the pictures decoded early. Opening the
        // window must therefore also look at what the scene shows by then.
        AddSprite(later, new Vector2(1f, 0f));
        using var window = RaylibWindow.Open(host.Engine, new WindowOptions { Width = 200, Height = 160, TargetFps = 0, Audio = false });
        Assert.NotNull(window);
        Assert.False(FirstPictures.IsWaiting(host.Engine));

        Assert.IsType<GpuTexture>(doll.BackendHandle);
        Assert.IsType<GpuTexture>(later.BackendHandle);
        Assert.Null(unshown.BackendHandle);
        host.Step();
        // Both sprites had their textures before this frame, so drawing them must not count as a
        // late upload.
        Assert.Equal(0, window.Frame.LateTextureUploads);
    }
}
