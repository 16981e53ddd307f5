/*
 * Checks the drawing order: depth 5 sorts first and -2 last, so -2 ends on top. Order must break
 * ties, because Array.Sort does not keep equal items in place.
 */
using DressUp.Engine.Raylib.Drawing;

namespace DressUp.Engine.Raylib.Tests.Drawing;

public sealed class GuiPassTests
{
    [Fact]
    public void LowerDepthIsDrawnLastAndCallOrderHoldsWithinADepth()
    {
        GuiCommand Cmd(int depth, int order) => new(GuiCommandKind.FilledRect, default, null, null, Color.White, depth, 18, TextAnchor.UpperLeft, order, false);
        var commands = new[] { Cmd(0, 0), Cmd(5, 1), Cmd(-2, 2), Cmd(0, 3), Cmd(5, 4) };

        Array.Sort(commands, new GuiPass.CommandOrder());

        Assert.Equal(new[] { (5, 1), (5, 4), (0, 0), (0, 3), (-2, 2) }, commands.Select(c => (c.Depth, c.Order)));
    }
}
