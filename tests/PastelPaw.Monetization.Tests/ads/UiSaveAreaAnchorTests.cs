using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using DressUp.Testing.Ads;
using PastelPaw.Monetization.Tests.CrossPromo;

namespace PastelPaw.Monetization.Tests.Ads;

public class UiSaveAreaAnchorTests
{
    [Fact]
    public void BottomMovesUpByTheBannerAndBackWhenItGoes()
    {
        // k = 2: a 540-pixel-wide screen under a canvas matched to 1080 units of width.
        using var rig = new AnchorRig(540, 960);
        var anchor = rig.Add(Align.Bottom, y: 40f);

        rig.Ads.BannerSize = new Vector2(540, 150);
        rig.Ads.RaiseBannerStateUpdated();
        Assert.Equal(new Vector2(0, 40f + 300f), anchor.Rt.AnchoredPosition);

        rig.Ads.BannerSize = Vector2.Zero;
        rig.Ads.RaiseBannerStateUpdated();
        Assert.Equal(new Vector2(0, 40f), anchor.Rt.AnchoredPosition);
    }

    [Fact]
    public void BottomAlsoClearsTheBottomInset()
    {
        using var rig = new AnchorRig(540, 960, bottom: 30f);
        rig.Ads.BannerSize = new Vector2(540, 100);
        var anchor = rig.Add(Align.Bottom, y: 0f);

        Assert.Equal(new Vector2(0, (100f + 30f) * 2f), anchor.Rt.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, 25f, 25f - 80f)]
    [InlineData(false, 25f, -80f)]
    public void TopKeepsClearOfTheTopInset(bool needToSaveY, float sceneY, float expectedY)
    {
        using var rig = new AnchorRig(1080, 1920, top: 80f);
        var anchor = rig.Add(Align.Top, y: sceneY, needToSaveY: needToSaveY);

        Assert.Equal(new Vector2(0, expectedY), anchor.Rt.AnchoredPosition);
    }

    [Fact]
    public void FullScreenInsetsEverySideAndTheBannerOnlyAtTheBottom()
    {
        using var rig = new AnchorRig(1080, 1920, left: 40f);
        var anchor = rig.Add(Align.FullScreen, y: 0f, stretch: true);
        Assert.Equal(new Vector2(40f, 0f), anchor.Rt.OffsetMin);
        Assert.Equal(new Vector2(0f, 0f), anchor.Rt.OffsetMax);

        rig.Ads.BannerSize = new Vector2(1080, 150);
        rig.Ads.RaiseBannerStateUpdated();
        Assert.Equal(new Vector2(40f, 150f), anchor.Rt.OffsetMin);
        Assert.Equal(new Vector2(0f, 0f), anchor.Rt.OffsetMax);
    }

    [Fact]
    public void FullKeepsTheHorizontalOffsets()
    {
        using var rig = new AnchorRig(1080, 1920, left: 40f, top: 60f, bottom: 20f);
        var anchor = rig.Add(Align.Full, y: 0f, stretch: true, offsetX: 12f);

        Assert.Equal(new Vector2(12f, 20f), anchor.Rt.OffsetMin);
        Assert.Equal(new Vector2(-12f, -60f), anchor.Rt.OffsetMax);
    }

    [Fact]
    public void NoneNeverMoves()
    {
        using var rig = new AnchorRig(540, 960, top: 50f, bottom: 50f);
        var anchor = rig.Add(Align.None, y: 33f);
        var before = anchor.Rt.AnchoredPosition;

        rig.Ads.BannerSize = new Vector2(540, 150);
        rig.Ads.RaiseBannerStateUpdated();

        Assert.Equal(before, anchor.Rt.AnchoredPosition);
    }

    [Fact]
    public void ADisabledAnchorStopsListening()
    {
        using var rig = new AnchorRig(540, 960);
        var anchor = rig.Add(Align.Bottom, y: 0f);
        Assert.Equal(1, rig.Ads.SubscriberCount);

        anchor.Anchor.Enabled = false;
        Assert.Equal(0, rig.Ads.SubscriberCount);
        rig.Ads.BannerSize = new Vector2(540, 150);
        rig.Ads.RaiseBannerStateUpdated();
        Assert.Equal(Vector2.Zero, anchor.Rt.AnchoredPosition);

        anchor.Anchor.Enabled = true;
        Assert.Equal(1, rig.Ads.SubscriberCount);
        Assert.Equal(new Vector2(0, 300f), anchor.Rt.AnchoredPosition);
    }

    [Fact]
    public void WithoutACanvasScalerTheElementStaysAndTheErrorIsLogged()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("Loose", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = new Vector2(5, 7);

        go.AddComponent<UiSaveAreaAnchor>();

        Assert.Equal(new Vector2(5, 7), rt.AnchoredPosition);
        Assert.Contains(host.Log.Errors, e => e.Contains("You must have CanvasScaler in up of hierarchy!", StringComparison.Ordinal));
        Assert.Equal(0, host.Engine.UnhandledExceptionCount);
    }

    private sealed class AnchorRig : IDisposable
    {
        private readonly SceneObject _canvas;

        public AnchorRig(int width, int height, float left = 0, float bottom = 0, float right = 0, float top = 0)
        {
            Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
            if (left != 0 || bottom != 0 || right != 0 || top != 0)
            {
                Host.Screen.SetSafeAreaInsets(left, bottom, right, top);
            }

            _canvas = new SceneObject("Canvas", typeof(RectTransform));
            _canvas.AddComponent<Canvas>();
            var scaler = _canvas.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.MatchWidthOrHeight = 0f;
        }

        public HeadlessHost Host { get; }

        public RecordingAdsService Ads { get; } = new();

        public (UiSaveAreaAnchor Anchor, RectTransform Rt) Add(Align align, float y, bool needToSaveY = true, bool stretch = false, float offsetX = 0f)
        {
            var go = SceneObject.CreateUi("Element", _canvas);
            go.SetActive(false);
            var rt = (RectTransform)go.Transform;
            if (stretch)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.OffsetMin = new Vector2(offsetX, 0);
                rt.OffsetMax = new Vector2(-offsetX, 0);
            }
            else
            {
                rt.AnchoredPosition = new Vector2(0, y);
            }

            var anchor = go.AddComponent<UiSaveAreaAnchor>();
            anchor._align = align;
            anchor.needToSaveY = needToSaveY;
            anchor.Construct(Ads);
            go.SetActive(true);
            return (anchor, rt);
        }

        public void Dispose() => Host.Dispose();
    }
}
