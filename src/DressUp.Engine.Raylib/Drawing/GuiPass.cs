/*
 * Copies the frame's buffered commands into a reusable array, sorts them with CommandOrder and
 * paints them one by one in that order. DrawOne picks the painting by command kind, sending shapes
 * to Paint, text to the TextDrawer and pictures through the TextureStore. The engine's buffer is
 * only read here, never reordered or emptied.
 */
namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// Draws the immediate-mode commands of the frame over everything else: higher depth first, so the lowest depth
/// ends on top; within one depth, in call order.
/// </summary>
internal sealed class GuiPass
{
    /// <summary>
    /// These shades are multiplied by the command's colour when drawn, so a command can tint or
    /// fade its box or button.
    /// </summary>
    private static readonly Color BoxFill = new(0f, 0f, 0f, 0.55f);
    private static readonly Color BoxEdge = new(1f, 1f, 1f, 0.18f);
    private static readonly Color ButtonFill = new(0.30f, 0.31f, 0.36f, 0.92f);
    private static readonly Color ButtonPressedFill = new(0.16f, 0.17f, 0.20f, 0.96f);
    private static readonly Color ButtonEdge = new(1f, 1f, 1f, 0.35f);

    private readonly TextureStore _textures;
    private readonly TextDrawer _text;
    private readonly CommandOrder _order = new();
    private GuiCommand[] _sorted = new GuiCommand[64];

    public GuiPass(TextureStore textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(Engine engine)
    {
        var commands = engine.GuiBuffer.Commands;
        int n = commands.Count;
        if (n == 0)
        {
            return;
        }

        if (_sorted.Length < n)
        {
            // Growth at least doubles, so 65 commands give 128 slots and 200 give 200. Old
            // contents need no copying because the array is refilled each frame.
            _sorted = new GuiCommand[System.Math.Max(n, _sorted.Length * 2)];
        }

        for (int i = 0; i < n; i++)
        {
            _sorted[i] = commands[i];
        }

        // Array.Sort is not stable, so call order survives only because the comparer breaks ties
        // by Order. The range stops at n because the slots beyond it hold no commands.
        Array.Sort(_sorted, 0, n, _order);
        for (int i = 0; i < n; i++)
        {
            DrawOne(in _sorted[i]);
        }

        // Commands keep strings and textures alive; do not hold them past the frame.
        Array.Clear(_sorted, 0, n);
    }

    private void DrawOne(in GuiCommand c)
    {
        switch (c.Kind)
        {
            case GuiCommandKind.FilledRect:
                Paint.Fill(c.Rect, c.Color);
                break;
            case GuiCommandKind.Label:
                if (!string.IsNullOrEmpty(c.Text))
                {
                    _text.Draw(c.Text, c.Rect, c.FontSize, c.Color, c.Alignment, wrap: true);
                }

                break;
            case GuiCommandKind.Box:
                // Fill, edge and text go in this order because later painting covers earlier.
                Paint.FillRounded(c.Rect, 4f, BoxFill * c.Color);
                Paint.OutlineRounded(c.Rect, 4f, 1f, BoxEdge * c.Color);
                if (!string.IsNullOrEmpty(c.Text))
                {
                    _text.Draw(c.Text, Inset(c.Rect, c.Padding), c.FontSize, c.Color, c.Alignment, wrap: true, c.Bold);
                }

                break;
            case GuiCommandKind.Button:
                Paint.FillRounded(c.Rect, 5f, (c.Pressed ? ButtonPressedFill : ButtonFill) * c.Color);
                Paint.OutlineRounded(c.Rect, 5f, 1f, ButtonEdge * c.Color);
                if (!string.IsNullOrEmpty(c.Text))
                {
                    var box = Inset(c.Rect, 4f);
                    if (c.Pressed)
                    {
                        // Pressed text moves down one pixel with its size kept: a button at y 10
                        // has its text box at 14, or 15 while pressed.
                        box = new Rect(box.X, box.Y + 1f, box.Width, box.Height);
                    }

                    // Buttons centre their text whatever alignment the command carries.
                    _text.Draw(c.Text, box, c.FontSize, c.Color, TextAnchor.MiddleCenter, wrap: true);
                }

                break;
            case GuiCommandKind.Texture:
                // Without a drawable texture the command paints nothing; otherwise the whole
                // picture is stretched to the rectangle, whatever its proportions.
                if (_textures.ForDrawing(c.Texture) is { } tex)
                {
                    Paint.Texture(tex, Paint.Whole(tex), c.Rect, c.Color);
                }

                break;
        }
    }

    /// <summary>
    /// Size stops at zero instead of going negative: a width of 6 inset by 4 gives 0, not -2,
    /// though the corner still moves by 4.
    /// </summary>
    private static Rect Inset(Rect r, float by) =>
        new(r.X + by, r.Y + by, System.Math.Max(0, r.Width - (2 * by)), System.Math.Max(0, r.Height - (2 * by)));

    /// <summary>Higher depth first (so lower depth lands on top), then call order.</summary>
    internal sealed class CommandOrder : IComparer<GuiCommand>
    {
        public int Compare(GuiCommand a, GuiCommand b)
        {
            // The operands are swapped to sort descending: for depths 5 and 1, 1.CompareTo(5) is
            // negative, so depth 5 is painted first.
            int byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        }
    }
}
