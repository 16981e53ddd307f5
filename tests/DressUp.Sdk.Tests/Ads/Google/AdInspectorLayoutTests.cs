using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Google;

namespace DressUp.Sdk.Tests.Ads.Google;

/// <summary>
/// The ad inspector at every window shape, opened there or resized to it while open: every row of its list can be
/// dragged whole into view, no row lies over another, and the thumb on the list's edge shows whether (and how much)
/// the list goes on below or above what is in view.
/// </summary>
public sealed class AdInspectorLayoutTests
{
    /// <summary>Opened at (w, h), then resized to (rw, rh); equal sizes mean no resize.</summary>
    public static TheoryData<int, int, int, int> Shapes() => new()
    {
        { 1280, 720, 1280, 720 },
        { 720, 1280, 720, 1280 },
        { 1024, 768, 1024, 768 },
        { 540, 960, 540, 960 },
        { 1920, 1080, 1920, 1080 },
        { 1120, 480, 1120, 480 },
        { 720, 1280, 1280, 720 },
        { 1280, 720, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryRowCanBeDraggedWholeIntoViewAndTheThumbShowsWhatIsBeyond(int w, int h, int rw, int rh)
    {
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = w, ScreenHeight = h });
        GoogleFullScreenAdsTests.InitializeAdMob(t);
        // A unit with a long last error: its line is wrapped, and the rows below it move down to make room.
        t.Script.AdMob.NextLoadFails(SdkAdFormat.Banner, "The ad server answered with an error nobody expected at this hour, so the banner waits");
        var banner = new GoogleBannerView("banner", GoogleAdSize.Banner, GoogleAdPosition.Top);
        bool failed = false;
        banner.OnBannerAdLoadFailed += _ => failed = true;
        banner.LoadAd(new GoogleAdRequest.Builder().Build());
        Assert.True(t.StepUntil(() => failed, 120));
        GoogleMobileAds.OpenAdInspector(null);
        t.Step(3);
        if (w != rw || h != rh)
        {
            t.Host.Screen.SetSize(rw, rh);
            t.Step(3);
        }

        string where = $"{w}x{h}" + (w != rw || h != rh ? $" resized to {rw}x{rh}" : "");
        var window = SceneObject.FindObjectOfType<AdInspectorWindow>()!;
        var list = window.List!;
        var rows = list.Content!.SceneObject.Children.Select(static c => (c.Name, Rect: (RectTransform)c.Transform)).ToList();
        Assert.Equal(3 * 7, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            for (int j = i + 1; j < rows.Count; j++)
            {
                Rect a = Inset(rows[i].Rect.GetScreenRect()), b = Inset(rows[j].Rect.GetScreenRect());
                Assert.False(a.Overlaps(b), $"{where}: {rows[i].Name} {a} lies over {rows[j].Name} {b}");
            }
        }

        var units = SceneObject.FindByName("Units AdMob")!.GetComponent<Text>()!;
        Assert.Contains("nobody expected", units.Value, StringComparison.Ordinal);
        Assert.True(units.Wrap, "a long unit line runs past the column instead of wrapping");

        var view = list.ViewRect!;
        foreach (var (name, row) in rows)
        {
            Assert.True(DragIntoView(t, view, row), $"{where}: {name} {row.GetScreenRect()} never came whole into the list's view {view.GetScreenRect()}");
        }

        var listRect = ((RectTransform)list.Transform).GetScreenRect();
        float share = listRect.Height / list.Content.GetScreenRect().Height;
        var thumb = window.Thumb!;
        Assert.Equal(share < 0.999f, thumb.SceneObject.ActiveInHierarchy);
        if (thumb.SceneObject.ActiveInHierarchy)
        {
            var r = ((RectTransform)thumb.Transform).GetScreenRect();
            Assert.True(r.Y >= listRect.Y - 0.5f && r.YMax <= listRect.YMax + 0.5f, $"{where}: the thumb {r} leaves the list {listRect}");
            // As tall as the share of the rows in view, but never so thin it cannot be seen.
            float pixelsPerUnit = listRect.Height / ((RectTransform)list.Transform).Rect.Height;
            float expected = Math.Max(24f * pixelsPerUnit, share * listRect.Height);
            Assert.True(Math.Abs(r.Height - expected) < 1f, $"{where}: the thumb is {r.Height} pixels tall; the list shows {share:P0} of its rows in {listRect.Height}");
        }
    }

    // Drags the list (as a tester would, from the middle of its view) until the row is whole in it.
    private static bool DragIntoView(SdkTestHost t, RectTransform view, RectTransform row)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            Rect v = view.GetScreenRect(), r = row.GetScreenRect();
            float below = v.Y - r.Y, above = r.YMax - v.YMax;
            if (below <= 0.5f && above <= 0.5f)
            {
                return true;
            }

            // Moving the finger up shows what lies below.
            float move = below > 0.5f ? Math.Min(below + 20, v.Height * 0.4f) : -Math.Min(above + 20, v.Height * 0.4f);
            var from = new Vector2(v.X + 10, v.Y + (v.Height / 2));
            t.Host.Input.Drag(from, from + new Vector2(0, move), steps: 8);
            t.Step(90);
        }

        return false;
    }

    private static Rect Inset(Rect r) => new(r.X + 0.5f, r.Y + 0.5f, r.Width - 1, r.Height - 1);
}
