/*
 * Places an object at one of nine points of an orthographic camera's view by writing its local
 * position. Each frame the update compares the screen ratio and the chosen anchor with the
 * previous frame's, and rebuilds the position only when either differs. The small edge methods
 * each write one axis of a shared pending vector, which the rebuild then assigns to the transform.
 */
using System.Numerics;
using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>Edges and corners of an orthographic camera's view.</summary>
public enum AnchorId
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>
/// Pins a world object to an edge or corner of a camera's view, following the screen's aspect ratio. The result is
/// a local position, so the object is normally placed below the camera.
/// </summary>
public class WorldCameraAnchor : Behaviour
{
    public AnchorId _anchorId = AnchorId.MiddleCenter;
    public Camera? _camera;

    private Transform? _transform;
    private Vector3 _newPosition;
    private float _screenRatio;
    /// <summary>
    /// Starts far from any real screen ratio, so the first update sees a change and rebuilds.
    /// </summary>
    private float _lastScreenRatio = 15478f;
    private AnchorId _lastAnchorId;

    protected override void Awake() => _transform = Transform;

    protected override void Update()
    {
        _transform ??= Transform;
        // The cast keeps the fraction: 1920 by 1080 gives about 1.78, where integer division would
        // give 1. A zero height falls back to 1.
        _screenRatio = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        if (Math.Abs(_screenRatio - _lastScreenRatio) > 0.001f || _anchorId != _lastAnchorId)
        {
            Rebuild();
        }

        _lastScreenRatio = _screenRatio;
        _lastAnchorId = _anchorId;
    }

    private void Rebuild()
    {
        if (_camera is null || _transform is null)
        {
            return;
        }

        _newPosition = new Vector3(0, 0, _transform.Position.Z);
        switch (_anchorId)
        {
            case AnchorId.TopLeft: Top(); Left(); break;
            case AnchorId.TopCenter: Top(); Center(); break;
            case AnchorId.TopRight: Top(); Right(); break;
            case AnchorId.MiddleLeft: Middle(); Left(); break;
            case AnchorId.MiddleCenter: Middle(); Center(); break;
            case AnchorId.MiddleRight: Middle(); Right(); break;
            case AnchorId.BottomLeft: Bottom(); Left(); break;
            case AnchorId.BottomCenter: Bottom(); Center(); break;
            case AnchorId.BottomRight: Bottom(); Right(); break;
        }
        _transform.LocalPosition = _newPosition;
    }

    /// <summary>
    /// Half the view's height in world units, or 0 without a camera.
    /// </summary>
    private float Size => _camera?.OrthographicSize ?? 0f;

    public void Top() => _newPosition.Y = Size;

    public void Middle() => _newPosition.Y = 0;

    public void Bottom() => _newPosition.Y = -Size;

    public void Center() => _newPosition.X = 0;

    /// <summary>
    /// Half the width is half the height times the ratio: size 5 at ratio 1.6 puts the left edge at
    /// -8.
    /// </summary>
    public void Left() => _newPosition.X = -Size * _screenRatio;

    public void Right() => _newPosition.X = Size * _screenRatio;
}
