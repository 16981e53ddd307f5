/*
 * Checks that the drawn permission dialog can be read, names the app and reacts to taps. The
 * readability test takes the GUI commands of one frame, rebuilds the colour behind each label with
 * Over and measures Contrast, which rests on Luminance. In each test a request opens the dialog,
 * and a step of the host draws it before its commands are examined or its button is tapped.
 */
using DressUp.Engine;
using DressUp.Engine.ImmediateGui;
using DressUp.Engine.Hosting;
using DressUp.Sdk.Permissions;

namespace DressUp.Sdk.Tests.Permissions;

public sealed class PermissionDialogTests
{
    /// <summary>Relative luminance of an sRGB colour (WCAG 2).</summary>
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel from 0 to 1: very dark values are divided, the
        // others go through the power curve. For example 0.5 becomes about 0.214.
        static double Linear(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    /// <summary>
    /// Gives the ratio of lighter to darker, so the order of the arguments does not matter. The
    /// 0.05 keeps black from dividing by zero: white on black is 1.05 / 0.05 = 21, and equal
    /// colours give 1.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> painted over the opaque <paramref name="below"/>.</summary>
    private static Color Over(Color top, Color below) => new(
        (top.R * top.A) + (below.R * (1 - top.A)),
        (top.G * top.A) + (below.G * (1 - top.A)),
        (top.B * top.A) + (below.B * (1 - top.A)));

    [Fact]
    public void TheContrastFormulaGivesTheKnownExtremes()
    {
        Assert.Equal(21.0, Contrast(Color.Black, Color.White), 2);
        Assert.Equal(1.0, Contrast(Color.Gray, Color.Gray), 6);
        // This grey on white falls just short of the 4.5 used below, which shows that the formula
        // is exact enough around the limit.
        Assert.Equal(4.48, Contrast(Color.FromHex("#777777"), Color.White), 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void EveryTextTheDialogDrawsIsReadableOnWhatItIsDrawnOn(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var permissions = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        permissions.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();

        var commands = host.Engine.GuiBuffer.Commands;
        // The box is recognised by its colour, and Single fails if no fill, or more than one, has
        // it.
        var box = commands.Single(c => c.Kind == GuiCommandKind.FilledRect && c.Color == PermissionDialog.BoxColor);
        var labels = commands.Where(c => c.Kind == GuiCommandKind.Label && !string.IsNullOrEmpty(c.Text)).ToList();
        // The count keeps the loop below from passing because it found nothing to check.
        Assert.Equal(3, labels.Count);
        foreach (var label in labels)
        {
            // What lies under the text: the last opaque-ish fill drawn before it that covers its middle, over the box.
            var under = box.Color;
            // Starts from the box colour and blends in, one after another, the fills drawn between
            // the box and the label that cover the label's centre. Each is laid over the result so
            // far, so half-transparent fills count as well.
            foreach (var c in commands.Where(c => c.Order < label.Order))
            {
                if (c.Order > box.Order && c.Kind is GuiCommandKind.FilledRect && c.Rect.Contains(label.Rect.Center))
                {
                    under = Over(c.Color, under);
                }

                // A button with a visible tint would add a background that this calculation does
                // not know, so it fails the test outright instead of giving a wrong ratio.
                if (c.Order > box.Order && c.Kind is GuiCommandKind.Button && c.Color.A > 0)
                {
                    Assert.Fail("a button is tinted by the backend's own fill: " + c.Text);
                }
            }
            // The label's colour is blended over its background first, because a partly
            // transparent text has less contrast than its plain colour suggests.
            double ratio = Contrast(Over(label.Color, under), under);
            Assert.True(ratio >= 4.5, $"'{label.Text}' has contrast {ratio:0.00}:1");
        }
    }

    [Fact]
    public void TheQuestionNamesTheAppByItsFullProductName()
    {
        using var host = new HeadlessHost();
        // The name is set before the request, so that the question is built with it.
        host.Application.ProductName = "Dress Up Dolls Deluxe";
        var permissions = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        permissions.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();

        Assert.Equal("Allow Dress Up Dolls Deluxe to save pictures to your gallery?", permissions.OpenDialog!.Question);
        Assert.Contains(host.Engine.GuiBuffer.Commands, c => c.Text == "Allow Dress Up Dolls Deluxe to save pictures to your gallery?");
    }

    [Fact]
    public void TappingTheDrawnAllowButtonStillGrants()
    {
        using var host = new HeadlessHost();
        var permissions = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        permissions.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();
        // Layout gives rectangles measured from the top left, which is why the tap uses TapTopLeft
        // with the centre unchanged.
        var allow = permissions.OpenDialog!.Layout().Allow;

        host.Input.TapTopLeft(allow.Center.X, allow.Center.Y);
        host.StepFrames(3);

        Assert.True(permissions.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
    }
}
