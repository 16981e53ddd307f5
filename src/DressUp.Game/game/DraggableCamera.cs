using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// A camera the player drags with a finger, kept inside a box. Without limits set (all 0) every drag clamps the
/// camera back to the origin, so the scene that uses it sets the box.
/// </summary>
[RequireComponent(typeof(TouchScreen))]
public abstract class DraggableCamera : CheckedComponent
{
    /// <summary>World units moved per screen pixel of drag.</summary>
    public float cameraDragSpeed = 0.005f;

    [CanBeZero, CanBeNegative] public float xMin;
    [CanBeZero, CanBeNegative] public float xMax;
    [CanBeZero, CanBeNegative] public float yMin;
    [CanBeZero, CanBeNegative] public float yMax;
    [CanBeZero, CanBeNegative] public float zMin;
    [CanBeZero, CanBeNegative] public float zMax;

    [NonSerialized]
    public TouchScreen? touchScreen;

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private bool isDragEnabled = true;
#pragma warning restore IDE1006

    private Action<Vector3, Vector3>? _onDrag;
    private Action<Vector3>? _onTouchDown, _onTouchUp, _onTap;
    private Action? _onCanceled;

    public bool IsDragEnabled
    {
        get => isDragEnabled;
        set => isDragEnabled = value;
    }

    protected override void OnEnable()
    {
        touchScreen ??= GetComponent<TouchScreen>();
        if (touchScreen is null)
        {
            return;
        }

        _onDrag ??= OnDrag;
        _onTouchDown ??= OnTouchDown;
        _onTouchUp ??= OnTouchUp;
        _onCanceled ??= OnCanceledTap;
        _onTap ??= OnTap;
        touchScreen.OnDragEvent += _onDrag;
        touchScreen.OnTouchDownEvent += _onTouchDown;
        touchScreen.OnTouchUpEvent += _onTouchUp;
        touchScreen.OnCanceledTapEvent += _onCanceled;
        touchScreen.OnTapEvent += _onTap;
    }

    protected override void OnDisable()
    {
        if (touchScreen is null)
        {
            return;
        }

        touchScreen.OnDragEvent -= _onDrag;
        touchScreen.OnTouchDownEvent -= _onTouchDown;
        touchScreen.OnTouchUpEvent -= _onTouchUp;
        touchScreen.OnCanceledTapEvent -= _onCanceled;
        touchScreen.OnTapEvent -= _onTap;
    }

    /// <summary>Moves the camera by the drag, then clamps it into the box.</summary>
    public virtual void OnDrag(Vector3 vDistance, Vector3 newPos)
    {
        if (!isDragEnabled)
        {
            return;
        }

        var p = Transform.Position + GetCameraMoveFromDrag(vDistance);
        p.X = Math.Max(xMin, Math.Min(xMax, p.X));
        p.Y = Math.Max(yMin, Math.Min(yMax, p.Y));
        p.Z = Math.Max(zMin, Math.Min(zMax, p.Z));
        Transform.Position = p;
    }

    public abstract Vector3 GetCameraMoveFromDrag(Vector3 drag);

    public virtual void OnTouchDown(Vector3 touchPos)
    {
    }

    public virtual void OnTouchUp(Vector3 pos)
    {
    }

    public virtual void OnCanceledTap()
    {
    }

    public virtual void OnTap(Vector3 pos)
    {
    }
}

/// <summary>Drags in the screen plane: the view moves against the finger, so the scene follows it.</summary>
public class DraggableXYCamera : DraggableCamera
{
    public override Vector3 GetCameraMoveFromDrag(Vector3 drag) => new(-cameraDragSpeed * drag.X, -cameraDragSpeed * drag.Y, 0);
}
