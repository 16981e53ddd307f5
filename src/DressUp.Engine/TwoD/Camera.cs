using System.Numerics;

namespace DressUp.Engine.TwoD;

/// <summary>
/// An orthographic camera looking along +z from its transform's position (its z-rotation turns the view). The view
/// is <see cref="OrthographicSize"/> world units from its centre to the top edge and fills the whole screen.
/// Screen coordinates are pixels with the origin at the bottom-left, y up; a screen point's z is the distance in
/// front of the camera. While enabled on an active object the camera is listed in <c>Engine.Registry&lt;Camera&gt;()</c>.
/// </summary>
public class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    private int _depth;

    /// <summary>
    /// The enabled camera whose object is tagged <see cref="MainCameraTag"/> (the first enabled one of those), else the
    /// first enabled camera, else null.
    /// </summary>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
    public static Camera? Main => MainOf(Engine.CurrentFor("Camera.Main"));
#pragma warning restore RS0030

    /// <summary>Always true: the engine has orthographic cameras only.</summary>
    public bool Orthographic => true;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Colour the screen is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Cameras draw in increasing depth; the backend clears with the lowest one's colour.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Screen width divided by screen height.</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenOf();
            return s.Width / (float)s.Height;
        }
    }

    /// <summary>Screen width in pixels.</summary>
    public int PixelWidth => ScreenOf().Width;

    /// <summary>Screen height in pixels.</summary>
    public int PixelHeight => ScreenOf().Height;

    /// <summary>World units covered by one screen pixel.</summary>
    public float UnitsPerPixel => 2f * _orthographicSize / ScreenOf().Height;

    /// <summary>
    /// Matrix from world space to screen pixels (x, y; z = distance in front of the camera), row vectors as in
    /// <see cref="System.Numerics"/>: <c>screen = Vector3.Transform(world, WorldToScreenMatrix)</c>.
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var s = ScreenOf();
            float pixelsPerUnit = s.Height / (2f * _orthographicSize);
            var toView = Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
            return toView
                * Matrix4x4.CreateScale(pixelsPerUnit, pixelsPerUnit, 1f)
                * Matrix4x4.CreateTranslation(s.Width / 2f, s.Height / 2f, 0f);
        }
    }

    /// <summary>
    /// <see cref="WorldToScreenMatrix"/> for x and y alone: <c>screen = Vector2.Transform(world, WorldToScreenMatrix2D)</c>.
    /// Exact for world points at any depth while the camera turns only about z (its transform
    /// <see cref="Transform.IsPlanar"/>); a camera turned about another axis sees depth in x and y.
    /// </summary>
    public Matrix3x2 WorldToScreenMatrix2D
    {
        get
        {
            var m = WorldToScreenMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>The world point seen at a screen point; the screen z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = ScreenOf();
        float upp = 2f * _orthographicSize / s.Height;
        var view = new Vector3((screen.X - (s.Width / 2f)) * upp, (screen.Y - (s.Height / 2f)) * upp, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The screen point (pixels, bottom-left origin) where a world point is seen; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = ScreenOf();
        float ppu = s.Height / (2f * _orthographicSize);
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return new Vector3((view.X * ppu) + (s.Width / 2f), (view.Y * ppu) + (s.Height / 2f), view.Z);
    }

    /// <summary>The main camera of a given engine (see <see cref="Main"/>).</summary>
    public static Camera? MainOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var items = engine.Registry<Camera>().Items;
        Camera? first = null;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c.SceneObject.Tag == MainCameraTag)
            {
                return c;
            }

            first ??= c;
        }

        return first;
    }

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Engine?.Registry<Camera>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Engine?.Registry<Camera>().Remove(this);

    private ScreenState ScreenOf() => OwnEngine.Screen;
}
