/*
 * Checks the easing curves against known numbers and at their two ends. Curves maps a text name to
 * each function, because test attributes can hold only constants and not delegates. The value test
 * looks its curve up by that name, and the end point test gets its names from the same table
 * through EndPointCurves. A curve added to the table is therefore tested at 0 and 1 without
 * further work, but needs its own data rows for values in between.
 */
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class EasingTests
{
    /// <summary>
    /// A name used in a data row must match a key here exactly, or the lookup throws
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float>> Curves = new()
    {
        ["Linear"] = Easing.Linear,
        ["Quadratic.In"] = Easing.Quadratic.In, ["Quadratic.Out"] = Easing.Quadratic.Out, ["Quadratic.InOut"] = Easing.Quadratic.InOut,
        ["Cubic.In"] = Easing.Cubic.In, ["Cubic.Out"] = Easing.Cubic.Out, ["Cubic.InOut"] = Easing.Cubic.InOut,
        ["Quartic.In"] = Easing.Quartic.In, ["Quartic.Out"] = Easing.Quartic.Out, ["Quartic.InOut"] = Easing.Quartic.InOut,
        ["Quintic.In"] = Easing.Quintic.In, ["Quintic.Out"] = Easing.Quintic.Out, ["Quintic.InOut"] = Easing.Quintic.InOut,
        ["Sinusoidal.In"] = Easing.Sinusoidal.In, ["Sinusoidal.Out"] = Easing.Sinusoidal.Out, ["Sinusoidal.InOut"] = Easing.Sinusoidal.InOut,
        ["Exponential.In"] = Easing.Exponential.In, ["Exponential.Out"] = Easing.Exponential.Out, ["Exponential.InOut"] = Easing.Exponential.InOut,
        ["Circular.In"] = Easing.Circular.In, ["Circular.Out"] = Easing.Circular.Out, ["Circular.InOut"] = Easing.Circular.InOut,
        ["Elastic.In"] = Easing.Elastic.In, ["Elastic.Out"] = Easing.Elastic.Out, ["Elastic.InOut"] = Easing.Elastic.InOut,
        ["Back.In"] = Easing.Back.In, ["Back.Out"] = Easing.Back.Out, ["Back.InOut"] = Easing.Back.InOut,
        ["Bounce.In"] = Easing.Bounce.In, ["Bounce.Out"] = Easing.Bounce.Out, ["Bounce.InOut"] = Easing.Bounce.InOut,
    };

    /// <summary>
    /// The InOut rows use 0.25 and 0.8 to reach both halves of the curve. Quadratic.InOut gives 2 *
    /// 0.25 * 0.25 = 0.125 in the first half and 1 - 2 * 0.2 * 0.2 = 0.92 in the second. Out
    /// mirrors In: Bounce.In at 0.5 is 1 - 0.765625 = 0.234375. Back and Elastic may leave the
    /// range 0 to 1, so results such as -0.25 and 1.125 are expected.
    /// </summary>
    [Theory]
    [InlineData("Back.Out", 0.5f, 1.0876975f)]
    [InlineData("Bounce.Out", 0.5f, 0.765625f)]
    [InlineData("Linear", 0.3f, 0.3f)]
    [InlineData("Quadratic.In", 0.25f, 0.0625f)]
    [InlineData("Quadratic.Out", 0.25f, 0.4375f)]
    [InlineData("Quadratic.InOut", 0.25f, 0.125f)]
    [InlineData("Quadratic.InOut", 0.8f, 0.92f)]
    [InlineData("Cubic.Out", 0.25f, 0.578125f)]
    [InlineData("Cubic.InOut", 0.8f, 0.968f)]
    [InlineData("Quartic.Out", 0.25f, 0.6835938f)]
    [InlineData("Quartic.InOut", 0.8f, 0.9872f)]
    [InlineData("Quintic.In", 0.8f, 0.32768f)]
    [InlineData("Quintic.InOut", 0.8f, 0.99488f)]
    [InlineData("Sinusoidal.In", 0.5f, 0.2928932f)]
    [InlineData("Sinusoidal.Out", 0.25f, 0.3826834f)]
    [InlineData("Sinusoidal.InOut", 0.8f, 0.9045085f)]
    [InlineData("Exponential.In", 0.25f, 0.0055243f)]
    [InlineData("Exponential.Out", 0.25f, 0.8232233f)]
    [InlineData("Exponential.InOut", 0.25f, 0.015625f)]
    [InlineData("Exponential.InOut", 0.8f, 0.9921875f)]
    [InlineData("Circular.In", 0.8f, 0.4f)]
    [InlineData("Circular.Out", 0.5f, 0.8660254f)]
    [InlineData("Circular.InOut", 0.25f, 0.0669873f)]
    [InlineData("Circular.InOut", 0.8f, 0.9582576f)]
    [InlineData("Elastic.In", 0.8f, -0.25f)]
    [InlineData("Elastic.In", 0.25f, 0.0039063f)]
    [InlineData("Elastic.Out", 0.25f, 1.125f)]
    [InlineData("Elastic.InOut", 0.8f, 1.0078125f)]
    [InlineData("Back.In", 0.5f, -0.0876975f)]
    [InlineData("Back.InOut", 0.25f, -0.0996818f)]
    [InlineData("Back.InOut", 0.8f, 1.0925557f)]
    [InlineData("Bounce.In", 0.5f, 0.234375f)]
    [InlineData("Bounce.Out", 0.25f, 0.4726562f)]
    [InlineData("Bounce.Out", 0.8f, 0.94f)]
    [InlineData("Bounce.InOut", 0.25f, 0.1171875f)]
    [InlineData("Bounce.InOut", 0.8f, 0.88625f)]
    public void CurveGivesThePennerValue(string curve, float k, float expected)
    {
        // Compared at five decimals, since the expected numbers are rounded and float arithmetic
        // adds small errors.
        Assert.Equal(expected, Curves[curve](k), 5);
    }

    /// <summary>
    /// Must stay public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string> EndPointCurves()
    {
        var data = new TheoryData<string>();
        foreach (string name in Curves.Keys)
        {
            // Elastic.InOut misses 0 at its start by about 0.0005, which five decimals would show,
            // so it has a test of its own.
            if (name != "Elastic.InOut")
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EndPointCurves))]
    public void CurveMapsZeroToZeroAndOneToOne(string curve)
    {
        Assert.Equal(0f, Curves[curve](0f), 5);
        Assert.Equal(1f, Curves[curve](1f), 5);
    }

    [Fact]
    public void ElasticInOutHasNoEndPointShortcut()
    {
        // The size is half of 2 to the power -10: 0.5 / 1024 = 0.00048828125.
        Assert.Equal(-0.00048828125f, Easing.Elastic.InOut(0f), 6);
        Assert.NotEqual(0f, Easing.Elastic.InOut(0f));
    }
}
