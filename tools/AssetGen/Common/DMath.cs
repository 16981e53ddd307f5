namespace AssetGen.Common;

/// <summary>
/// Trigonometry from plain IEEE arithmetic. The runtime's Math.Sin hands off to the C library, whose last
/// bits differ between versions; generated files must not.
/// </summary>
public static class DMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 2 * Pi;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry; an odd polynomial is accurate to ~1e-12 there.
        double k = Floor(x / TwoPi + 0.5);
        x -= k * TwoPi;
        if (x > Pi / 2)
        {
            x = Pi - x;
        }
        else if (x < -Pi / 2)
        {
            x = -Pi - x;
        }

        double x2 = x * x;
        double term = x;
        double sum = x;
        for (int n = 1; n <= 11; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + Pi / 2);

    public static double Floor(double x)
    {
        double t = (double)(long)x;
        return t > x ? t - 1 : t;
    }

    /// <summary>e^x by halving and squaring; good to ~1e-12 for the envelope ranges used here.</summary>
    public static double Exp(double x)
    {
        int halvings = 0;
        while (x > 0.5 || x < -0.5)
        {
            x /= 2;
            halvings++;
        }
        double term = 1, sum = 1;
        for (int n = 1; n < 16; n++)
        {
            term *= x / n;
            sum += term;
        }
        for (int i = 0; i < halvings; i++)
        {
            sum *= sum;
        }

        return sum;
    }

    public static float Sinf(double x) => (float)Sin(x);
    public static float Cosf(double x) => (float)Cos(x);
    public static double Clamp01(double v) => v < 0 ? 0 : v > 1 ? 1 : v;
}

/// <summary>A small seeded generator (xorshift64*): the same seed gives the same sequence everywhere.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    public int Next(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);
}
