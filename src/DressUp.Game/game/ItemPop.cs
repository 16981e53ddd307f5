using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// The answer a piece of clothing gives when it goes on the doll: a short scale bounce from a little smaller to a
/// little larger and back to its size (<see cref="PopKind.Pop"/>), or, for what cannot come off (the hair), a small
/// side-to-side wiggle (<see cref="PopKind.Wiggle"/>). Real time, so a paused game still answers; removes itself when done.
/// </summary>
public class ItemPop : Behaviour
{
    /// <summary>What the item does.</summary>
    public enum PopKind
    {
        Pop = 0,
        Wiggle = 1,
    }

    public const float PopSeconds = 0.3f, WiggleSeconds = 0.45f;

    /// <summary>The largest turn of a wiggle, in degrees.</summary>
    public const float WiggleDegrees = 7f;

    public PopKind kind;

    private float _t;
    private Vector3 _restScale = Vector3.One;
    private Quaternion _restRotation = Quaternion.Identity;

    /// <summary>Starts (or restarts) the answer on <paramref name="item"/>'s scene object.</summary>
    public static ItemPop Play(SceneObject item, PopKind kind)
    {
        var pop = item.GetComponent<ItemPop>();
        if (pop is not null)
        {
            pop.Finish();
        }
        else
        {
            pop = item.AddComponent<ItemPop>();
        }

        pop.kind = kind;
        pop._t = 0;
        pop._restScale = item.Transform.LocalScale;
        pop._restRotation = item.Transform.LocalRotation;
        pop.Apply();
        return pop;
    }

    /// <summary>True while the answer still moves the item.</summary>
    public bool IsPlaying => _t < Duration;

    private float Duration => kind == PopKind.Pop ? PopSeconds : WiggleSeconds;

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(_t / Duration, 0f, 1f);
        if (kind == PopKind.Pop)
        {
            // From 85 % with an overshoot past full size, settling at exactly the item's own size.
            float s = k >= 1f ? 1f : 0.85f + (0.15f * Easing.Back.Out(k));
            Transform.LocalScale = _restScale * s;
        }
        else
        {
            float angle = k >= 1f ? 0f : WiggleDegrees * MathF.Sin(k * MathF.PI * 4f) * (1f - k);
            Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
    }

    private void Finish()
    {
        _t = Duration;
        Transform.LocalScale = _restScale;
        Transform.LocalRotation = _restRotation;
    }
}
