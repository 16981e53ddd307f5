using System.Numerics;
using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>Scales a world sprite so that it spans the screen's width for a camera of the given orthographic size.</summary>
public class WorldSpriteFullScreen : Behaviour
{
    /// <summary>The sprite's size in pixels; only the width is used.</summary>
    public Vector2 _spriteSize = new(1024, 768);
    public float _cameraSize = 6.5f;
    public float _pixelsPerUnit = 100f;

    private Transform? _transform;
    private float _screenRatio;
    private Vector3 _scale = Vector3.One;

    protected override void Awake() => _transform = Transform;

    protected override void Update()
    {
        _transform ??= Transform;
        if (Screen.Height <= 0 || _spriteSize.X <= 0 || _pixelsPerUnit <= 0)
        {
            return;
        }

        _screenRatio = (float)Screen.Width / Screen.Height;
        float s = _screenRatio * 2f * _cameraSize / (_spriteSize.X / _pixelsPerUnit);
        _scale = new Vector3(s, s, _transform.LocalScale.Z);
        _transform.LocalScale = _scale;
    }
}
