namespace DressUp.Engine.Core;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>The screen (window) the game draws to. Pixels; origin at the bottom-left, y up.</summary>
public sealed class ScreenState
{
    private Rect? _safeAreaInsets;

    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public float Dpi { get; set; } = 96f;

    public ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Raised on the main thread when the size changes.</summary>
    public event Action<int, int>? Resized;

    /// <summary>
    /// The area free of cut-outs: the whole screen unless insets are set (left, bottom, right, top in pixels, stored
    /// in a Rect as X=left, Y=bottom, Width=right, Height=top).
    /// </summary>
    public Rect SafeArea
    {
        get
        {
            if (_safeAreaInsets is not { } i)
            {
                return new Rect(0, 0, Width, Height);
            }

            return new Rect(i.X, i.Y, System.Math.Max(0, Width - i.X - i.Width), System.Math.Max(0, Height - i.Y - i.Height));
        }
    }

    public void SetSize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>Sets the insets of the safe area from the screen's edges; null clears them.</summary>
    public void SetSafeAreaInsets(float left, float bottom, float right, float top) => _safeAreaInsets = new Rect(left, bottom, right, top);

    public void ClearSafeAreaInsets() => _safeAreaInsets = null;
}
