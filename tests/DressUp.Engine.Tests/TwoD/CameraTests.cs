/*
 * Checks an orthographic camera's mapping between screen pixels and world units, and how the main
 * camera is chosen. The host has a fixed 1920 x 1080 screen, on which the expected numbers depend.
 * MakeCamera places a camera with a given half height and roll, and the tests convert points
 * through it in one or both directions.
 */
using System.Numerics;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.TwoD;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 1920, ScreenHeight = 1080 });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, float size = 5f, float rotation = 0f, string name = "cam")
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerZ = rotation;
        var cam = obj.AddComponent<Camera>();
        // The size is half the visible height in world units, so 5 shows 10 units over 1080 px, or
        // 108 px per unit.
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    // Camera at (2, 1, -10), half height 5 on 1920 x 1080: 108 px per unit, the screen centre at (960, 540).
    [InlineData(960f, 540f, 2f, 1f)]
    [InlineData(0f, 0f, 2f - 8.888889f, -4f)]
    [InlineData(1920f, 1080f, 2f + 8.888889f, 6f)]
    [InlineData(1068f, 540f, 3f, 1f)]
    [InlineData(960f, 0f, 2f, -4f)]
    public void ScreenPointsMapToTheWorldAroundTheCamera(float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera(new Vector3(2, 1, -10));

        // The z of a screen point is the distance in front of the camera: 10 from z = -10 lands on
        // world z 0. Screen y grows upwards, so y = 0 is the bottom edge at 1 - 5 = -4; the half
        // width is 5 * 16 / 9 = 8.888889.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));

        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 4);
        Assert.Equal(16f / 9f, cam.Aspect, 4);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f)]
    [InlineData(90f, 5f, 3f, -2f)]
    [InlineData(-30f, 2.5f, -7f, 4f)]
    [InlineData(180f, 10f, 0.25f, 0.75f)]
    public void WorldToScreenAndBackIsTheIdentity(float rotation, float size, float x, float y)
    {
        var cam = MakeCamera(new Vector3(1, -2, -10), size, rotation);
        var world = new Vector3(x, y, 0);

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        Assert.Equal(10f, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        // The matrix must agree with the method. Its tolerance is wider because the values are
        // pixels, not world units.
        var viaMatrix = Vector3.Transform(world, cam.WorldToScreenMatrix);
        Assert.True(Vector3.Distance(screen, viaMatrix) < 1e-2f, $"{screen} vs {viaMatrix}");
    }

    [Fact]
    public void ARotatedCameraTurnsTheView()
    {
        var cam = MakeCamera(Vector3.Zero, 5f, 90f);

        // Turned a quarter to the left, the screen's right points at world +y.
        var right = cam.ScreenToWorldPoint(new Vector3(960 + 108, 540, 0));
        // 108 px right of the centre is one unit, which the quarter turn moves from x to y.
        Assert.Equal(0f, right.X, 3);
        Assert.Equal(1f, right.Y, 3);
    }

    [Fact]
    public void TheMainCameraIsTheTaggedOneElseTheFirstEnabled()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, name: "first");
        var tagged = MakeCamera(Vector3.Zero, name: "tagged");
        // With no tagged camera, the one enabled first wins; tagging the second overrides that
        // order.
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // A disabled camera is passed over even when tagged, so the choice falls back to the
        // first.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
