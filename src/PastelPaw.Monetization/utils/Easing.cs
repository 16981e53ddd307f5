/*
 * Computes easing values as pure arithmetic: no method keeps state, so calls are independent and
 * need no set-up or order. In each nested family In starts from the basic curve, Out is that curve
 * turned about, equal to 1 - In(1 - k), and InOut runs a half-height In over the first half of k
 * and a half-height Out over the second. Nothing clamps k, so the caller must keep it in range.
 * For such k, Elastic and Back still return values below 0 or above 1, so results used as colours
 * or array positions may need their own clamp.
 */
namespace PastelPaw.Monetization.Utils;

/// <summary>
/// The Penner easing curves: each maps progress k in [0, 1] to an eased value, in 32-bit floats.
/// </summary>
public static class Easing
{
    public static float Linear(float k) => k;

    public static class Quadratic
    {
        public static float In(float k) => k * k;

        public static float Out(float k) => k * (2f - k);

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * u * u;
            }

            // Restarts u at 0 for the second half; k = 0.75 gives u = 0.5 and a result of 0.875.
            u -= 1f;
            return -0.5f * ((u * (u - 2f)) - 1f);
        }
    }

    public static class Cubic
    {
        public static float In(float k) => k * k * k;

        public static float Out(float k)
        {
            float v = k - 1f;
            return (v * v * v) + 1f;
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * u * u * u;
            }

            // Shifts u from [1, 2] to [-1, 0], so the cube rises to 0 at the end: k = 0.75 gives u
            // = -0.5 and 0.9375.
            u -= 2f;
            return 0.5f * ((u * u * u) + 2f);
        }
    }

    public static class Quartic
    {
        public static float In(float k) => k * k * k * k;

        public static float Out(float k)
        {
            float v = k - 1f;
            // An even power loses the sign of v, so it is subtracted from 1 here, where the cubic
            // and quintic forms add theirs.
            return 1f - (v * v * v * v);
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * u * u * u * u;
            }

            u -= 2f;
            return -0.5f * ((u * u * u * u) - 2f);
        }
    }

    public static class Quintic
    {
        public static float In(float k) => k * k * k * k * k;

        public static float Out(float k)
        {
            float v = k - 1f;
            return (v * v * v * v * v) + 1f;
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * u * u * u * u * u;
            }

            u -= 2f;
            return 0.5f * ((u * u * u * u * u) + 2f);
        }
    }

    public static class Sinusoidal
    {
        public static float In(float k) => 1f - MathF.Cos(k * MathF.PI / 2f);

        public static float Out(float k) => MathF.Sin(k * MathF.PI / 2f);

        /// <summary>
        /// Half a cosine wave already joins both halves smoothly, so no branch is needed.
        /// </summary>
        public static float InOut(float k) => 0.5f * (1f - MathF.Cos(MathF.PI * k));
    }

    public static class Exponential
    {
        /// <summary>
        /// The power alone would give 1/1024 at k = 0, not 0, so that end is returned outright; Out
        /// does the same at k = 1.
        /// </summary>
        public static float In(float k) => k == 0f ? 0f : MathF.Pow(1024f, k - 1f);

        public static float Out(float k) => k == 1f ? 1f : 1f - MathF.Pow(2f, -10f * k);

        public static float InOut(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * MathF.Pow(1024f, u - 1f);
            }

            return 0.5f * (2f - MathF.Pow(2f, -10f * (u - 1f)));
        }
    }

    public static class Circular
    {
        /// <summary>
        /// Beyond k = 1 the root's argument turns negative and the result is NaN, not merely an
        /// overshoot.
        /// </summary>
        public static float In(float k) => 1f - MathF.Sqrt(1f - (k * k));

        public static float Out(float k)
        {
            float v = k - 1f;
            return MathF.Sqrt(1f - (v * v));
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return -0.5f * (MathF.Sqrt(1f - (u * u)) - 1f);
            }

            u -= 2f;
            return 0.5f * (MathF.Sqrt(1f - (u * u)) + 1f);
        }
    }

    public static class Elastic
    {
        /// <summary>
        /// Length of one oscillation in k. The 0.1 in the sine shifts is a quarter of it, and 1.1
        /// is 1 plus that quarter, so changing it means changing those too.
        /// </summary>
        private const float Period = 0.4f;

        public static float In(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            return -MathF.Pow(2f, 10f * (k - 1f)) * MathF.Sin((k - 1.1f) * 2f * MathF.PI / Period);
        }

        public static float Out(float k)
        {
            if (k == 0f)
            {
                return 0f;
            }

            if (k == 1f)
            {
                return 1f;
            }

            return (MathF.Pow(2f, -10f * k) * MathF.Sin((k - 0.1f) * 2f * MathF.PI / Period)) + 1f;
        }

        // The in-out form has no end-point shortcut: the curve decides its own ends.
        public static float InOut(float k)
        {
            // With v = 0 at the midpoint, both branches meet at 0.5; the ends come out near
            // -0.0005 and 1.0005.
            float u = k * 2f;
            float v = u - 1f;
            if (u < 1f)
            {
                return -0.5f * MathF.Pow(2f, 10f * v) * MathF.Sin((v - 0.1f) * 2f * MathF.PI / Period);
            }

            return (0.5f * MathF.Pow(2f, -10f * v) * MathF.Sin((v - 0.1f) * 2f * MathF.PI / Period)) + 1f;
        }
    }

    public static class Back
    {
        /// <summary>
        /// Sets how far the curve backs up: In dips to about -0.1 near k = 0.42.
        /// </summary>
        private static readonly float Overshoot = 1.70158f;
        /// <summary>
        /// This is 1.70158 times 1.525; the larger value makes up for InOut halving its height,
        /// keeping the dip near 0.1.
        /// </summary>
        private static readonly float OvershootInOut = 2.5949095f;

        public static float In(float k) => k * k * (((Overshoot + 1f) * k) - Overshoot);

        public static float Out(float k)
        {
            float v = k - 1f;
            return (v * v * (((Overshoot + 1f) * v) + Overshoot)) + 1f;
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return 0.5f * (u * u * (((OvershootInOut + 1f) * u) - OvershootInOut));
            }

            float v = u - 2f;
            return 0.5f * ((v * v * (((OvershootInOut + 1f) * v) + OvershootInOut)) + 2f);
        }
    }

    public static class Bounce
    {
        public static float In(float k) => 1f - Out(1f - k);

        public static float Out(float k)
        {
            // Four parabolas share the factor 7.5625, which is 2.75 squared, so each reaches 1
            // where it meets the next. Changing one constant alone opens a jump.
            if (k < 1f / 2.75f)
            {
                return 7.5625f * k * k;
            }

            if (k < 2f / 2.75f)
            {
                // Centres this arc on its lowest point, 0.75; k = 0.5 gives 0.765625.
                k -= 1.5f / 2.75f;
                return (7.5625f * k * k) + 0.75f;
            }
            if (k < 2.5f / 2.75f)
            {
                k -= 2.25f / 2.75f;
                return (7.5625f * k * k) + 0.9375f;
            }
            k -= 2.625f / 2.75f;
            return (7.5625f * k * k) + 0.984375f;
        }

        public static float InOut(float k)
        {
            float u = k * 2f;
            if (u < 1f)
            {
                return In(u) * 0.5f;
            }

            return (Out(u - 1f) * 0.5f) + 0.5f;
        }
    }
}
