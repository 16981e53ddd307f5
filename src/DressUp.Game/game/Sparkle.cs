using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// A burst of small golden diamonds that fly out from a point, spin and fade in under half a second: the sparkle
/// of an item going on. One shared picture per run; the burst removes itself.
/// </summary>
public class Sparkle : Behaviour
{
    public const float Seconds = 0.45f;
    public const int Count = 7;

    /// <summary>Above the doll and everything she wears.</summary>
    public const int SortingOrder = 30000;

    private readonly SpriteRenderer[] _bits = new SpriteRenderer[Count];
    private readonly Vector3[] _directions = new Vector3[Count];
    private float _t;
    private float _reach = 1f;

    /// <summary>Starts a burst at <paramref name="center"/> (world), reaching about <paramref name="reach"/> world units.</summary>
    public static Sparkle Burst(Vector3 center, float reach)
    {
        var root = new SceneObject("Sparkle");
        root.Transform.Position = new Vector3(center.X, center.Y, 0);
        var sparkle = root.AddComponent<Sparkle>();
        sparkle._reach = Math.Max(0.3f, reach);
        var sprite = root.Engine!.Local(static _ => new Picture(Sprite.Create(Texture2D.Solid("sparkle", 8, 8, Color.FromHex("#FFE066")), 40f))).Sprite;
        for (int i = 0; i < Count; i++)
        {
            var bit = new SceneObject("Bit" + i);
            bit.SetParent(root, false);
            var r = bit.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = SortingOrder;
            sparkle._bits[i] = r;
            float a = (i * MathF.Tau / Count) + 0.3f;
            sparkle._directions[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }

        sparkle.Apply();
        return sparkle;
    }

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (_t >= Seconds)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        float out_ = Easing.Quadratic.Out(k);
        for (int i = 0; i < Count; i++)
        {
            var t = _bits[i].Transform;
            t.LocalPosition = _directions[i] * (_reach * out_);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (MathF.PI / 4) + (k * MathF.PI));
            float s = (1.1f * (1f - k)) + 0.15f;
            t.LocalScale = new Vector3(s, s, 1);
            _bits[i].Color = new Color(1f, 1f, 1f, 1f - (k * k));
        }
    }

    /// <summary>The burst's one picture, made once per run.</summary>
    private sealed class Picture(Sprite sprite)
    {
        public Sprite Sprite { get; } = sprite;
    }
}
