using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// Carries a picture of an item from where a drag let go of it to where it belongs: back into its strip button
/// (shrinking, then gone) or back onto the doll (a spring to its place). Moves the picture's visual centre, so it
/// lands centred whatever its anchor. Real time, so a paused game still answers; removes itself when done.
/// </summary>
public class ItemFlight : Behaviour
{
    public const float BackToButtonSeconds = 0.35f, SpringBackSeconds = 0.3f;

    private Vector3 _fromCentre, _toCentre, _centreOffset, _fromScale, _toScale;
    private float _t, _seconds = BackToButtonSeconds;
    private bool _destroyAtEnd;
    private Action? _arrived;

    /// <summary>True until the picture is where it belongs.</summary>
    public bool IsFlying => _t < _seconds;

    /// <summary>
    /// Starts a flight of <paramref name="picture"/> whose visual centre is now at <paramref name="centre"/>, to
    /// <paramref name="toCentre"/> at <paramref name="toScale"/>; <paramref name="arrived"/> runs at the end.
    /// </summary>
    public static ItemFlight Start(SceneObject picture, Vector3 centre, Vector3 toCentre, Vector3 toScale, float seconds, bool destroyAtEnd, Action? arrived = null)
    {
        var flight = picture.GetComponent<ItemFlight>() ?? picture.AddComponent<ItemFlight>();
        var t = picture.Transform;
        flight._fromCentre = centre;
        flight._toCentre = toCentre;
        flight._fromScale = t.LocalScale;
        flight._toScale = toScale;
        // The centre's offset from the anchor at scale 1, so scaling keeps the centre on its path.
        var s = t.LocalScale;
        var d = centre - t.Position;
        flight._centreOffset = new Vector3(s.X != 0 ? d.X / s.X : 0, s.Y != 0 ? d.Y / s.Y : 0, 0);
        flight._seconds = Math.Max(0.01f, seconds);
        flight._destroyAtEnd = destroyAtEnd;
        flight._arrived = arrived;
        flight._t = 0;
        return flight;
    }

    protected override void Update()
    {
        if (!IsFlying)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        float k = Math.Clamp(_t / _seconds, 0f, 1f);
        float e = _destroyAtEnd ? Easing.Cubic.Out(k) : Easing.Back.Out(k);
        var centre = Vector3.Lerp(_fromCentre, _toCentre, e);
        var scale = Vector3.Lerp(_fromScale, _toScale, Math.Clamp(e, 0f, 1f));
        Transform.LocalScale = scale;
        Transform.Position = centre - new Vector3(_centreOffset.X * scale.X, _centreOffset.Y * scale.Y, 0);
        if (k < 1f)
        {
            return;
        }

        Transform.LocalScale = _toScale;
        Transform.Position = _toCentre - new Vector3(_centreOffset.X * _toScale.X, _centreOffset.Y * _toScale.Y, 0);
        var arrived = _arrived;
        _arrived = null;
        arrived?.Invoke();
        if (_destroyAtEnd)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
