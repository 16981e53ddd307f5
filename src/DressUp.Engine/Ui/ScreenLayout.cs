using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>The screen a layout is made for: its size in pixels and the canvas size it gives, in canvas units.</summary>
/// <param name="Width">Screen width in pixels.</param>
/// <param name="Height">Screen height in pixels.</param>
/// <param name="Canvas">The root canvas's size in canvas units at this screen size.</param>
public readonly record struct ScreenShape(int Width, int Height, Vector2 Canvas)
{
    /// <summary>Taller than wide.</summary>
    public bool Portrait => Height > Width;

    /// <summary>The canvas's longer side over its shorter one (1 for a square).</summary>
    public float Aspect => Math.Max(Canvas.X, Canvas.Y) / Math.Max(1f, Math.Min(Canvas.X, Canvas.Y));
}

/// <summary>
/// Lays a root canvas's UI out for the screen's shape, and again whenever the screen's size changes, so a window
/// resized while the game runs looks the same as one opened at that size. On the canvas's own object, next to its
/// <see cref="CanvasScaler"/>: the scaler is set first (by the short side: the reference's shorter side matches the
/// screen's shorter side in either orientation), then the steps run in the order they were added, each with the
/// canvas size the scaler gives.
/// </summary>
/// <remarks>
/// Steps run at once when added (so a scene assembled in code is laid out before any of its components wakes) and
/// from then on before the frame's updates, when the size has changed since the last run. Main thread only.
/// </remarks>
public class ScreenLayout : Behaviour, IEarlyUpdate
{
    [NotCopied] private readonly List<Action<ScreenShape>> _steps = new();
    [NotCopied] private int _width = -1, _height = -1;

    /// <summary>The shorter side of the reference resolution, in canvas units (the longer side follows the screen).</summary>
    public float ShortSide { get; set; } = 720f;

    /// <summary>The shape the steps last ran for.</summary>
    public ScreenShape Current { get; private set; }

    /// <summary>How many times the steps ran (tests and logs).</summary>
    public int Passes { get; private set; }

    /// <summary>Adds a step and runs it at once for the current screen.</summary>
    public void Add(Action<ScreenShape> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
        var screen = ScreenOfScene();
        if (_width != screen.Width || _height != screen.Height)
        {
            Apply();
            return;
        }

        step(Current);
    }

    /// <summary>The shape for a screen of the given size: the canvas's short side is <see cref="ShortSide"/>.</summary>
    public ScreenShape ShapeFor(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float k = ShortSide / Math.Min(w, h);
        return new ScreenShape(width, height, new Vector2(w * k, h * k));
    }

    /// <summary>Sets the scaler and runs every step for the current screen, whether or not its size changed.</summary>
    public void Apply()
    {
        var screen = ScreenOfScene();
        _width = screen.Width;
        _height = screen.Height;
        var shape = ShapeFor(_width, _height);
        Current = shape;
        if (GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.ReferenceResolution = shape.Portrait ? new Vector2(ShortSide, ShortSide * 16 / 9) : new Vector2(ShortSide * 16 / 9, ShortSide);
            scaler.MatchWidthOrHeight = shape.Portrait ? 0f : 1f;
            scaler.Apply();
        }

        Passes++;
        for (int i = 0; i < _steps.Count; i++)
        {
            _steps[i](shape);
        }
    }

    /// <inheritdoc />
    void IEarlyUpdate.EarlyUpdate()
    {
        var screen = ScreenOfScene();
        if (screen.Width != _width || screen.Height != _height)
        {
            Apply();
        }
    }

    private ScreenState ScreenOfScene() => OwnEngine.Screen;
}
