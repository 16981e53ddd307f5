using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>Pulses the object's local scale between two scales, <see cref="time"/> pulses per second.</summary>
public class PulseBySin : Behaviour
{
    private const float TwoPi = MathF.PI * 2f;

    public Vector3 start = Vector3.One;
    public Vector3 target = Vector3.One;
    public float time = 1f;
    public bool useUnscaledTime = true;

    /// <summary>The current phase in radians, in [0, 2π).</summary>
    public float a;

    protected override void Update()
    {
        float step = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        a += step * time * TwoPi;
        a %= TwoPi;
        if (a < 0f)
        {
            a += TwoPi;
        }

        float s = System.Math.Clamp((MathF.Sin(a) + 1f) / 2f, 0f, 1f);
        Transform.LocalScale = start + ((target - start) * s);
    }
}
