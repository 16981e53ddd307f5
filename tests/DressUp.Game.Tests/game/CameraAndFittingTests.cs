/*
 * Checks how a tiled background, objects pinned to a view's edge, a full-screen sprite and a
 * draggable camera fit themselves to the screen, using a headless host in place of a window. A
 * test creates the host first, often with a chosen screen size, then builds its scene objects and
 * reads back rectangles or transforms. Helpers fill a component's fields while its object is
 * inactive and activate it afterwards, so start-up code sees finished values. Where a result
 * depends on a frame, the host is stepped before the assertion.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

public sealed class CameraAndFittingTests
{
    /// <summary>
    /// A tile is 2048 x 3072, so the default pair forms a 4096 x 3072 picture with a 4:3 shape; the
    /// expected rectangles in the tests follow from that.
    /// </summary>
    private static TiledAutoscaledBg Bg(int tiles = 2)
    {
        var o = new SceneObject("Bg");
        o.SetActive(false);
        var bg = o.AddComponent<TiledAutoscaledBg>();
        bg.texBgTiles = new Texture2D[tiles];
        for (int i = 0; i < tiles; i++)
        {
            bg.texBgTiles[i] = new Texture2D("t" + i, 2048, 3072);
        }

        // Activation comes last because the component reads texBgTiles then: with too few tiles
        // the error is already in the log when this method returns, without a frame being stepped.
        o.SetActive(true);
        return bg;
    }

    [Fact]
    public void TallScreenCoversByHeightAndCentresTheOverflow()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var bg = Bg();
        // Height decides the scale: 1920 / 3072 = 0.625, which makes the width 4096 * 0.625 =
        // 2560. Half of the surplus hangs off the left, (1080 - 2560) / 2 = -740, and the second
        // tile starts at -740 + 1280 = 540.
        Assert.Equal((2560f, 1920f, -740f, 0f), (bg.BgWidth, bg.BgHeight, bg.BgLeft, bg.BgTop));
        Assert.Equal(new Rect(-740, 0, 1280, 1920), bg.TileRects[0]);
        Assert.Equal(new Rect(540, 0, 1280, 1920), bg.TileRects[1]);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ScreenOfThePicturesShapeHasNoOverflow()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 2048, ScreenHeight = 1536 });
        var bg = Bg();
        Assert.Equal((2048f, 1536f, 0f, 0f), (bg.BgWidth, bg.BgHeight, bg.BgLeft, bg.BgTop));
        // The 4096 x 3072 picture is shown at half size here, so a rectangle given in picture
        // pixels is halved, with no overflow offset to add.
        Assert.Equal(new Rect(512, 384, 512, 384), bg.GetRectFromBaseRect(new Rect(1024, 768, 1024, 768)));
    }

    [Fact]
    public void TooFewTilesAreReported()
    {
        using var host = new HeadlessHost();
        Bg(tiles: 1);
        Assert.Contains("texBgTiles must have at least 2 tiles!", host.Log.Errors);
    }

    [Fact]
    public void TilesAreDrawnBehindTheRestOfTheImmediatePass()
    {
        using var host = new HeadlessHost();
        Bg();
        host.Step();
        var draws = host.Engine.GuiBuffer.Commands.Where(c => c.Texture is not null).ToList();
        Assert.Equal(2, draws.Count);
        Assert.All(draws, c => Assert.Equal(TiledAutoscaledBg.DrawDepth, c.Depth));
    }

    /// <summary>
    /// The pinned object is a child of the camera, so its LocalPosition is measured from the centre
    /// of the view.
    /// </summary>
    private static (WorldCameraAnchor Anchor, SceneObject Obj) Anchor(AnchorId id, float size)
    {
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = size;
        var o = new SceneObject("Pinned");
        o.SetParent(camObject, false);
        o.SetActive(false);
        var a = o.AddComponent<WorldCameraAnchor>();
        a._anchorId = id;
        a._camera = cam;
        o.SetActive(true);
        return (a, o);
    }

    [Fact]
    public void BottomRightAnchorSitsAtTheViewsCorner()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var (_, o) = Anchor(AnchorId.BottomRight, 5);
        host.Step();
        // The orthographic size is half the view's height, so the right edge lies at 5 * 1920 /
        // 1080 = 8.889 and the bottom edge at -5.
        Assert.Equal(5 * 1920f / 1080f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(-5f, o.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void TinyRatioChangeDoesNotRebuildButAnAnchorChangeDoes()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 2000, ScreenHeight = 1000 });
        var (a, o) = Anchor(AnchorId.TopLeft, 5);
        host.Step();
        // This hand-set position acts as a marker: if it survives the next step, the anchor did
        // not place the object again. Changing the anchor id must then overwrite it, and the
        // middle anchor gives zero.
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        host.Screen.SetSize(2001, 1000); // ratio changes by 0.0005
        host.Step();
        Assert.Equal(new Vector3(1, 1, 0), o.Transform.LocalPosition);
        a._anchorId = AnchorId.MiddleCenter;
        host.Step();
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
    }

    [Fact]
    public void FullScreenSpriteSpansTheViewsWidth()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var o = new SceneObject("Sprite");
        o.SetActive(false);
        var f = o.AddComponent<WorldSpriteFullScreen>();
        f._spriteSize = new Vector2(1024, 512);
        o.SetActive(true);
        host.Step();
        // X and Y take the same factor, which keeps the picture's proportions; Z stays at 1.
        Assert.Equal(2.2569f, o.Transform.LocalScale.X, 3);
        Assert.Equal(2.2569f, o.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, o.Transform.LocalScale.Z);
    }

    [Fact]
    public void DraggingRightMovesTheCameraLeftWithinItsBox()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Cam");
        o.SetActive(false);
        o.AddComponent<Camera>();
        o.AddComponent<TouchScreen>();
        var cam = o.AddComponent<DraggableXYCamera>();
        cam.xMin = -10;
        cam.xMax = 10;
        cam.yMin = -10;
        cam.yMax = 10;
        o.SetActive(true);
        // The finger moves 100 pixels right over four steps, and eight frames leave room to play
        // them out. The camera ends at x = -0.5, well inside the box of -10 to 10, so the clamp
        // does not shape this result.
        host.Input.Drag(new Vector2(300, 300), new Vector2(400, 300), steps: 4);
        host.StepFrames(8);
        Assert.Equal(-0.5f, o.Transform.Position.X, 4);
        Assert.Equal(0f, o.Transform.Position.Y, 4);

        cam.IsDragEnabled = false;
        host.Input.Drag(new Vector2(300, 300), new Vector2(400, 300), steps: 4);
        host.StepFrames(8);
        Assert.Equal(-0.5f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void CameraWithoutABoxIsClampedBackToTheOrigin()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Cam");
        o.AddComponent<TouchScreen>();
        var cam = o.AddComponent<DraggableXYCamera>();
        // The four limits are left unset, and the handler is called directly, so no input or frame
        // is involved.
        cam.OnDrag(new Vector3(100, 50, 0), Vector3.Zero);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.Empty(host.Log.Errors);
    }
}
