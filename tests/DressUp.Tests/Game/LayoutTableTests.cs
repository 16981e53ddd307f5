/*
 * Opens the real scenes in a GameDriver at many window shapes and compares rectangles in window
 * pixels. Open brings a driver into one State, with a resize on the way if the two sizes differ.
 * Controls then lists what can be touched there, for the checks on size and overlap, while Layout
 * records the rectangles of the active UI, for comparing a resized window with a freshly opened
 * one. Scene objects and the main camera are looked up statically, so each driver is read and
 * disposed before the next is opened. Two further tests measure the cross-promotion banner and the
 * background picture.
 */
using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;
using DressUp.Game.Parents;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>
/// Every screen at every window shape of the table, from 4:3 to 21:9 in both orientations and from 480 pixels on
/// the short side, opened at that size or resized to it while playing: no control leaves the window or lies under
/// another, and a resized window looks exactly as one opened at that size.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class LayoutTableTests
{
    /// <summary>
    /// Height in window pixels of the pretend ad banner; its width always follows the window's.
    /// </summary>
    private const float BannerHeight = 90;

    /// <summary>Screen states: what is open when the controls are checked.</summary>
    public enum State
    {
        /// <summary>
        /// The one state on the start scene; the others load the dress-up scene.
        /// </summary>
        Start,
        /// <summary>
        /// No doll is chosen, so the selection panel is still up.
        /// </summary>
        DollChoice,
        Dressing,
        UnequipQuestion,
        /// <summary>
        /// The popup is switched on directly; no picture is taken for it.
        /// </summary>
        SavedPicture,
        /// <summary>
        /// The gate is asked over the dress-up screen with a doll already chosen.
        /// </summary>
        Gate,
    }

    /// <summary>Opened at (w, h), then resized to (rw, rh) during play; equal sizes mean no resize.</summary>
    public static readonly (int W, int H, int Rw, int Rh)[] Shapes =
    {
        (800, 600, 800, 600),      // 4:3
        (1024, 768, 1024, 768),    // 4:3
        (1680, 720, 1680, 720),    // 21:9
        (600, 800, 600, 800),      // 3:4
        (480, 1120, 480, 1120),    // 9:21, the short side at its smallest
        (1120, 480, 1120, 480),    // 21:9, the short side at its smallest
        (1280, 720, 540, 960),     // turned to portrait while dressing
        (540, 960, 1280, 720),     // turned to landscape while dressing
        (1680, 720, 600, 800),     // from the widest to the narrowest
    };

    /// <summary>
    /// Pairs each state with each shape: 6 states by 9 shapes make 54 rows.
    /// </summary>
    public static TheoryData<State, int, int, int, int> Table()
    {
        var data = new TheoryData<State, int, int, int, int>();
        foreach (var s in Enum.GetValues<State>())
        {
            foreach (var (w, h, rw, rh) in Shapes)
            {
                data.Add(s, w, h, rw, rh);
            }
        }

        return data;
    }

    /// <summary>
    /// Checks each control by itself first, for position and size, and then each pair for overlap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void EveryControlIsWholeOnScreenAndClearOfTheOthers(State state, int w, int h, int rw, int rh)
    {
        using var d = Open(state, w, h, rw, rh);
        string where = $"{state} at {w}x{h}" + (w != rw || h != rh ? $" resized to {rw}x{rh}" : "");
        List<(string Name, Rect Rect)> controls = Controls(d, state);
        // With an empty list the loops below would pass without checking anything, so too few
        // controls is a failure of its own.
        Assert.True(controls.Count >= 2, where + ": too few controls found");
        foreach (var (name, r) in controls)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= rw + 0.5f && r.YMax <= rh + 0.5f, $"{where}: {name} {r} is not whole inside the window");
            // 40 window pixels is the least side allowed, also at the smallest window of the
            // table.
            Assert.True(r.Width >= 40 && r.Height >= 40, $"{where}: {name} {r} is too small to touch");
        }

        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                // Both rectangles lose half a pixel on each side first, so an overlap of up to one
                // pixel passes: a control ending at 100.8 and one starting at 100 shrink to 100.3
                // and 100.5 and stay apart.
                Assert.False(Inset(controls[i].Rect).Overlaps(Inset(controls[j].Rect)), $"{where}: {controls[i].Name} {controls[i].Rect} lies over {controls[j].Name} {controls[j].Rect}");
            }
        }
    }

    /// <summary>
    /// Reaches the same final size in two ways, by a resize during play and by opening there, and
    /// expects the same objects at the same places and the same camera.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void AResizedWindowLooksAsOneOpenedAtThatSize(State state, int w, int h, int rw, int rh)
    {
        // Six of the nine shapes keep their size and have nothing to compare; the other three do
        // the work in each state.
        if (w == rw && h == rh)
        {
            return;
        }

        Dictionary<string, Rect> resized, launched;
        (float Size, Vector3 Position) resizedCamera, launchedCamera;
        using (var d = Open(state, w, h, rw, rh))
        {
            // Layout and camera are copied as plain values while this driver is alive, because the
            // next one brings its own scene and camera.
            resized = Layout();
            resizedCamera = (Camera.Main!.OrthographicSize, Camera.Main.Transform.Position);
        }

        using (var d = Open(state, rw, rh, rw, rh))
        {
            launched = Layout();
            launchedCamera = (Camera.Main!.OrthographicSize, Camera.Main.Transform.Position);
        }

        // The paths must match before the loop looks them up, otherwise an object active in only
        // one of the windows would end in a missing key instead of a clear failure. Sorting makes
        // the order of collection irrelevant.
        Assert.Equal(launched.Keys.Order(), resized.Keys.Order());
        foreach (var (path, r) in launched)
        {
            var other = resized[path];
            Assert.True(Near(r, other), $"{state}: {path} is at {other} after the resize, at {r} when opened at {rw}x{rh}");
        }

        // Equal to three decimals; the position below may differ by less than a thousandth of a
        // world unit.
        Assert.Equal(launchedCamera.Size, resizedCamera.Size, 3);
        Assert.True(Vector3.Distance(launchedCamera.Position, resizedCamera.Position) < 1e-3f, $"camera {resizedCamera.Position} vs {launchedCamera.Position}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1680, 720)]
    [InlineData(480, 1120)]
    public void TheInstallButtonSitsInsideTheCrossPromotionBanner(int w, int h)
    {
        using var d = new GameDriver(w, h);
        d.Host.Engine.Scenes.LoadScene(GameScenes.Start);
        d.Frames(2);
        // The view is built and shown by hand, so the banner is there without any promotion having
        // been loaded.
        var view = CrossPromoWindowsBuilder.Build(null);
        view.ShowBanner();
        d.Frames(3);
        var banner = d.Find(CrossPromoWindowsBuilder.BANNER_BOTTOM_NAME);
        var strip = ScreenRect(banner);
        var frame = ScreenRect(banner.Find(CrossPromoWindowsBuilder.BANNER_FRAME_NAME)!);
        var install = ScreenRect(banner.Find(CrossPromoWindowsBuilder.BANNER_FRAME_NAME + "/InstallButton")!);
        // The three checks form a chain: the button lies in the picture, the picture in the banner
        // and the banner in the window.
        Assert.True(Contains(strip, frame), $"frame {frame} leaves the banner {strip}");
        Assert.True(Contains(frame, install), $"install {install} leaves the picture {frame}");
        Assert.True(Contains(new Rect(0, 0, w, h), strip), $"banner {strip} leaves the window");
    }

    /// <summary>
    /// Goes beyond the table to 5:1 and 1:5, where a picture scaled to only one side of the window
    /// would leave a gap.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1500, 300, 1500, 300)]
    [InlineData(300, 1500, 300, 1500)]
    [InlineData(1280, 720, 1500, 300)]
    [InlineData(1500, 300, 540, 960)]
    public void TheBackgroundPictureCoversTheWholeView(int w, int h, int rw, int rh)
    {
        using var d = Open(State.Dressing, w, h, rw, rh);
        var game = d.Game!;
        var template = game.doll!.ItemInSlot(DressUp.Game.Game.Slot.BackgroundPicture);
        Assert.NotNull(template);
        // Measures the copy shown on the stage, not the catalogue's template.
        var copy = game.doll.DisplayedCopyOf(template!)!;
        var cam = Camera.Main!;
        // The orthographic size is half the view's height, and the window's aspect gives the half
        // width: at 1500x300 that is five times halfH.
        float halfH = cam.OrthographicSize, halfW = halfH * rw / rh;
        var eye = cam.Transform.Position;
        // Each sprite of the copy has to cover the whole view by itself, not just together with
        // the others.
        foreach (var r in copy.SceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            var b = r.Bounds;
            string where = $"{w}x{h} -> {rw}x{rh}: picture {b.Min}..{b.Max}, view centre {eye} half {halfW}x{halfH}";
            Assert.True(b.Min.X <= eye.X - halfW && b.Max.X >= eye.X + halfW, where);
            Assert.True(b.Min.Y <= eye.Y - halfH && b.Max.Y >= eye.Y + halfH, where);
        }
    }

    /// <summary>
    /// Returns a driver in the wanted state, which the caller must dispose. The order matters: the
    /// doll is chosen before the resize, so the dressed screen has to adapt, while the popups of
    /// the last three states are opened afterwards, at the final size.
    /// </summary>
    private static GameDriver Open(State state, int w, int h, int rw, int rh)
    {
        var d = new GameDriver(w, h);
        d.Ads.BannerSize = new Vector2(w, BannerHeight);
        d.Host.Engine.Scenes.LoadScene(state == State.Start ? GameScenes.Start : GameScenes.GameDressUp);
        d.Frames(3);
        if (state is State.Dressing or State.UnequipQuestion or State.SavedPicture or State.Gate)
        {
            d.ChooseFirstDoll();
        }

        if (w != rw || h != rh)
        {
            // Banner and window get their new sizes before the event is raised, so that a listener
            // does not lay out with one old and one new value.
            d.Ads.BannerSize = new Vector2(rw, BannerHeight);
            d.Host.Screen.SetSize(rw, rh);
            d.Ads.RaiseBannerStateUpdated();
            d.Frames(3);
        }

        switch (state)
        {
            case State.UnequipQuestion:
                d.Find("PopupUnequipQ").SetActive(true);
                break;
            case State.SavedPicture:
                d.Find("PopupScreenshot").SetActive(true);
                break;
            case State.Gate:
                // The callback does nothing, as the gate is only looked at and not passed.
                ParentalGate.Of(d.Host.Engine)!.Ask(() => { }, "a test");
                break;
        }

        d.Frames(3);
        return d;
    }

    /// <summary>
    /// The controls a child can reach in this state: the buttons of the open popup (a popup covers what lies below
    /// it on purpose), else every button of the screen, a scrolling strip counting as one control (its buttons scroll
    /// under its edges by design) and the grown-ups' corner button.
    /// </summary>
    private static List<(string, Rect)> Controls(GameDriver d, State state)
    {
        // Null for Start and Dressing, which means that the whole screen counts.
        var popup = state switch
        {
            State.DollChoice => d.Find("PanelDollSelection"),
            State.UnequipQuestion => d.Find("PopupUnequipQ"),
            State.SavedPicture => d.Find("PopupScreenshot"),
            State.Gate => d.Find(ParentalGateView.ROOT_NAME),
            _ => null,
        };
        var list = new List<(string, Rect)>();
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            // The cross-promotion view is left out here and in Layout, so its own windows do not
            // count as the game's controls.
            if (!b.SceneObject.ActiveInHierarchy || b.GetComponentInParent<CrossPromoAdsView>() is not null)
            {
                continue;
            }

            bool corner = b.Name == GrownUpsCorner.BUTTON_NAME;
            // With a popup open only the buttons inside it count, plus the corner button, which
            // must stay clear of them. Under the gate the corner button is dropped too, since the
            // gate may cover it.
            if (popup is not null && !Under(b.SceneObject, popup) && !(corner && state != State.Gate))
            {
                continue;
            }

            // Applies inside a popup as well, where the strip itself is not added in its place.
            if (b.GetComponentInParent<ScrollRect>() is not null)
            {
                continue;
            }

            list.Add((b.Name, ScreenRect(b.SceneObject)));
        }

        if (popup is null)
        {
            foreach (var strip in SceneObject.FindObjectsOfType<ScrollRect>())
            {
                if (strip.SceneObject.ActiveInHierarchy)
                {
                    list.Add((strip.Name, ScreenRect(strip.SceneObject)));
                }
            }
        }

        return list;
    }

    /// <summary>Every active UI rectangle of the screen's canvases, by its path.</summary>
    private static Dictionary<string, Rect> Layout()
    {
        var all = new Dictionary<string, Rect>();
        foreach (var c in SceneObject.FindObjectsOfType<Canvas>())
        {
            // A nested canvas is skipped here because Walk reaches it through its parent; starting
            // from it too would record its objects twice under different paths.
            if (!c.IsRootCanvas || c.GetComponent<CrossPromoAdsView>() is not null)
            {
                continue;
            }

            Walk(c.SceneObject, c.Name, all);
        }

        return all;
    }

    /// <summary>
    /// Records o and its descendants depth first. An inactive object ends its branch, so the set of
    /// paths also tells what is shown.
    /// </summary>
    private static void Walk(SceneObject o, string path, Dictionary<string, Rect> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        // An object without a RectTransform gets no entry, but its children are still visited.
        if (o.Transform is RectTransform rt)
        {
            into[path] = rt.GetScreenRect();
        }

        for (int i = 0; i < o.Children.Count; i++)
        {
            // The index keeps siblings of the same name apart, as in "Strip/Item#0" and
            // "Strip/Item#1"; without it the later one would overwrite the earlier. It also makes
            // a changed order of children show up as a difference.
            Walk(o.Children[i], path + "/" + o.Children[i].Name + "#" + i, into);
        }
    }

    /// <summary>
    /// Climbs from o through its parents until it meets root or runs out. An object counts as being
    /// under itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    private static Rect ScreenRect(SceneObject o) => ((RectTransform)o.Transform).GetScreenRect();

    // Touching edges are not overlapping: rounding puts neighbours a hair into each other.
    private static Rect Inset(Rect r) => new(r.X + 0.5f, r.Y + 0.5f, r.Width - 1, r.Height - 1);

    /// <summary>
    /// Inner may stick out by up to half a pixel on each side, to allow for rounding.
    /// </summary>
    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Compares position and size, each to less than half a pixel, so a control that was stretched
    /// but not moved is noticed too.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        Math.Abs(a.X - b.X) < 0.5f && Math.Abs(a.Y - b.Y) < 0.5f && Math.Abs(a.Width - b.Width) < 0.5f && Math.Abs(a.Height - b.Height) < 0.5f;
}
