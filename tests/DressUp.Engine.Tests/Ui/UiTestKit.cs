/*
 * Gives the UI tests a headless host, shorthand for reaching and placing RectTransforms, and
 * comparisons that tolerate float rounding. Tests import it with a static using and call its
 * methods unqualified.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;

namespace DressUp.Engine.Tests.Ui;

/// <summary>Small builders shared by the UI tests.</summary>
internal static class UiTestKit
{
    public static HeadlessHost Host(int width = 1000, int height = 800) =>
        new(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });

    /// <summary>
    /// The cast throws if the object has a plain transform, so use it on objects created as UI
    /// elements or with a RectTransform.
    /// </summary>
    public static RectTransform Rt(SceneObject obj) => (RectTransform)obj.Transform;

    public static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>An element anchored at one point of its parent.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, parent);
        UiFactory.Place(obj, anchor, pivot, position, size);
        return obj;
    }

    /// <summary>
    /// Each of the four values may be off by the tolerance on its own; a NaN fails, because
    /// comparisons with it are false.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance
            && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance
            && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance limits the distance, not each component: being off by 0.008 in both x and y is
    /// about 0.0113 and fails.
    /// </summary>
    public static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
