/*
 * Draws small UI trees in a real window and checks the captured pixels, or asks the backend which
 * character lies under a point. Each test opens a session, builds a canvas, places elements with
 * Place in pixels from the top left, and then steps the host so that layout and drawing happen
 * before anything is read. Pixel regions are given as left, top, right, bottom, with the last two
 * exclusive. Expected positions follow from the 200 x 160 window, so changing its size breaks the
 * numbers.
 */
using System.Numerics;
using DressUp.Engine.Raylib.Tests.Support;
using DressUp.Engine.Ui;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Tests.Drawing;

/// <summary>UI canvases drawn in a real window (200 x 160 pixels, one canvas unit per pixel).</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPassTests
{
    private static SceneObject NewCanvas(int order = 0) => UiFactory.CreateCanvas("canvas", sortingOrder: order).SceneObject;

    /// <summary>
    /// Takes y downwards from the top left corner and negates it, because UI positions grow
    /// upwards. Place(o, 30, 10, 40, 40) covers x 30 to 70 and y 10 to 50 in the picture.
    /// </summary>
    private static void Place(SceneObject o, float x, float y, float w, float h) =>
        UiFactory.Place(o, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    [WindowFact]
    public void CanvasesDrawOverTheSceneInSortingOrderAndChildrenOverParents()
    {
        using var s = WindowSession.Open();
        // The higher canvas is created first, so creation order alone would put red on top. Blue
        // covers x 10 to 50 and red x 30 to 70; the pixel (40, 30) lies in both and must be blue.
        var high = NewCanvas(order: 5);
        var low = NewCanvas(order: 1);
        Place(UiFactory.CreateImage(high, "blue", null, Color.Blue).SceneObject, 10, 10, 40, 40);
        var red = UiFactory.CreateImage(low, "red", null, Color.Red);
        Place(red.SceneObject, 30, 10, 40, 40);
        var green = UiFactory.CreateImage(red.SceneObject, "green", null, Color.Green);
        // Placed relative to its parent: 20 right of red's corner at (30, 10) gives x 50 to 70 and
        // y 10 to 30. So (60, 15) is on green and (60, 40) on red alone.
        UiFactory.Place(green.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, 0), new Vector2(20, 20));

        using var picture = s.StepAndCapture();

        Pixels.AssertColor(picture, 40, 30, 0, 0, 255);
        Pixels.AssertColor(picture, 60, 40, 255, 0, 0);
        Pixels.AssertColor(picture, 60, 15, 0, 255, 0);
    }

    [WindowFact]
    public void FilledImagesShowOnlyTheirAmount()
    {
        using var s = WindowSession.Open();
        var canvas = NewCanvas();
        var bar = UiFactory.CreateImage(canvas, "bar", null, Color.Red);
        Place(bar.SceneObject, 0, 0, 100, 20);
        bar.Type = Image.ImageType.Filled;
        bar.FillAmount = 0.3f;
        var pie = UiFactory.CreateImage(canvas, "pie", null, Color.Blue);
        Place(pie.SceneObject, 100, 40, 80, 80);
        pie.Type = Image.ImageType.Filled;
        pie.FillMethod = Image.FillMethodType.Radial360;
        pie.FillOrigin = 2;
        pie.FillAmount = 0.25f;

        using var picture = s.StepAndCapture();
        // The bottom right pixel lies outside both images and serves as the reference for undrawn
        // areas.
        var background = picture.GetPixel(199, 159);

        Pixels.AssertColor(picture, 20, 10, 255, 0, 0);
        // 0.3 of 100 pixels ends at x = 30; the check starts at 34 to stay clear of the edge.
        Assert.Equal(0, Pixels.CountDifferent(picture, 34, 2, 98, 18, background));

        // From the top, clockwise, a quarter: only the top-right quadrant, its corner included.
        Pixels.AssertColor(picture, 170, 50, 0, 0, 255);
        // The pie covers (100, 40) to (180, 120) with its centre at (140, 80). The pixel (170, 50)
        // checked above is about 42 from the centre, beyond the half width of 40, so the fill must
        // reach into the corner and not stop at a circle.
        Pixels.AssertColor(picture, 150, 70, 0, 0, 255);
        Assert.Equal(0, Pixels.CountDifferent(picture, 102, 42, 138, 118, background));
        Assert.Equal(0, Pixels.CountDifferent(picture, 142, 82, 178, 118, background));
    }

    [WindowFact]
    public void AScrollViewClipsItsContentToTheViewport()
    {
        using var s = WindowSession.Open();
        var canvas = NewCanvas();
        var scroll = UiFactory.CreateScrollView(canvas, "scroll", new Vector2(100, 50));
        Place(scroll.SceneObject, 20, 20, 100, 50);
        var content = scroll.Content!;
        content.SizeDelta = new Vector2(0, 200);
        var tall = UiFactory.CreateImage(content.SceneObject, "tall", null, Color.Red);
        // Starting 30 left of and 30 above the content's corner, and 160 x 200 in size, the image
        // sticks out of the 100 x 50 viewport on all four sides, so there is something to clip at
        // each edge.
        UiFactory.Place(tall.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(-30, 30), new Vector2(160, 200));

        using var picture = s.StepAndCapture();
        var background = picture.GetPixel(199, 159);

        Pixels.AssertColor(picture, 70, 45, 255, 0, 0);
        Assert.Equal(0, Pixels.CountDifferent(picture, 0, 0, 200, 18, background));
        Assert.Equal(0, Pixels.CountDifferent(picture, 0, 72, 200, 160, background));
        Assert.Equal(0, Pixels.CountDifferent(picture, 0, 0, 18, 160, background));
    }

    [WindowFact]
    public void ButtonsShowPressedAndDisabledThroughTheirTint()
    {
        using var s = WindowSession.Open();
        var canvas = NewCanvas();
        var pressed = UiFactory.CreateButton(canvas, "pressed", null, new Vector2(40, 40), color: Color.White);
        Place(pressed.SceneObject, 10, 10, 40, 40);
        var disabled = UiFactory.CreateButton(canvas, "disabled", null, new Vector2(40, 40), color: Color.White);
        Place(disabled.SceneObject, 60, 10, 40, 40);
        disabled.Interactable = false;
        var normal = UiFactory.CreateButton(canvas, "normal", null, new Vector2(40, 40), color: Color.White);
        Place(normal.SceneObject, 110, 10, 40, 40);
        // A black background gives a known colour behind the buttons, so a tint that lets it
        // through still has a fixed result.
        new SceneObject("camera").AddComponent<Camera>().BackgroundColor = Color.Black;
        s.Host.Step();
        // The press goes straight to the button without a mouse, and no release follows, so it is
        // still held when the picture is taken.
        pressed.OnPointerDown(EventSystem.CurrentOf(s.Engine)!.PointerData);

        using var picture = s.StepAndCapture();

        Pixels.AssertColor(picture, 30, 30, 200, 200, 200);
        Pixels.AssertColor(picture, 80, 30, 100, 100, 100);
        Pixels.AssertColor(picture, 130, 30, 255, 255, 255);
    }

    [WindowFact]
    public void AFocusedInputFieldShowsItsSelectionUnderTheText()
    {
        using var s = WindowSession.Open();
        var canvas = NewCanvas();
        var field = UiFactory.CreateInputField(canvas, "field", new Vector2(180, 60), fontSize: 20);
        Place(field.SceneObject, 10, 10, 180, 60);
        field.SelectionColor = new Color(0f, 1f, 0f);
        field.SetTextWithoutNotify("Install Installer");
        s.Host.Step();
        field.ActivateInputField();
        field.SelectionAnchorPosition = 0;
        // Positions 0 to 7 enclose the seven letters of "Install".
        field.SelectionFocusPosition = 7;

        using var picture = s.StepAndCapture();

        // CountDifferent counts the pixels that are not green, so the selected area is the field's
        // 10800 pixels minus this count.
        int green = Pixels.CountDifferent(picture, 10, 10, 190, 70, new SKColor(0, 255, 0), 30);
        int all = 180 * 60;
        int selected = all - green;
        Assert.True(selected > 200, $"only {selected} pixels of selection colour");

        // The selection covers the first word only: nothing green in the right half of the field.
        Assert.Equal(60 * 60, Pixels.CountDifferent(picture, 125, 10, 185, 70, new SKColor(0, 255, 0), 30));
    }

    [WindowFact]
    public void TheBackendFindsTheCharacterUnderAPointInEveryDirection()
    {
        using var s = WindowSession.Open();
        var canvas = NewCanvas();
        var latin = UiFactory.CreateText(canvas, "latin", "Install", 24, TextAnchor.MiddleLeft);
        Place(latin.SceneObject, 10, 10, 180, 40);
        var hebrew = UiFactory.CreateText(canvas, "hebrew", "להתקין", 24, TextAnchor.MiddleLeft);
        Place(hebrew.SceneObject, 10, 80, 180, 40);
        s.Host.Step();
        // Single also fails if the backend registers no hit tester or more than one.
        var tester = s.Engine.Registry<ITextHitTester>().Items.Single();

        // Screen points: bottom-left origin, so a row 30 pixels from the top is at y = 130.
        Assert.Equal(0, tester.GetCharacterIndex(latin, new Vector2(9, 130)));
        // The point is far right of the short word, so the index is the end of the text, 7.
        Assert.Equal(latin.Value.Length, tester.GetCharacterIndex(latin, new Vector2(189, 130)));
        int middle = tester.GetCharacterIndex(latin, new Vector2(50, 130));
        Assert.InRange(middle, 1, latin.Value.Length - 1);

        // Right to left: the first letter is at the right end of the word, the end of the text at its left.
        Assert.Equal(hebrew.Value.Length, tester.GetCharacterIndex(hebrew, new Vector2(9, 60)));
        int rightmost = tester.GetCharacterIndex(hebrew, new Vector2(80, 60));
        Assert.InRange(rightmost, 0, 1);
    }
}
