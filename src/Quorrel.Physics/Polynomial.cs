namespace Quorrel.Physics;

/// <summary>
/// Where a polynomial of degree up to 4 changes sign on an interval. The interval is cut at the roots of the
/// derivative (found the same way, down to a quadratic solved in closed form) into pieces where the polynomial is
/// monotone; each piece whose ends differ in sign holds exactly one crossing, bracketed by bisection. Only plain
/// double arithmetic is used, so the answers are bit-identical from run to run.
/// </summary>
internal static class Polynomial
{
    public const int MaxDegree = 4;

    /// <summary>A sign change: <see cref="Before"/> still has the old sign, <see cref="After"/> the new one.</summary>
    /// <param name="Falling">True when the value goes from positive to zero or below.</param>
    public readonly record struct Crossing(double Before, double After, bool Falling);

    public static double Evaluate(ReadOnlySpan<double> c, double x)
    {
        double r = 0;
        for (int k = c.Length - 1; k >= 0; k--) r = r * x + c[k];
        return r;
    }

    /// <summary>
    /// Writes the crossings of c[0] + c[1]x + ... on [lo, hi] in increasing order and returns their count.
    /// "Positive" means strictly above zero, so a polynomial that only touches zero from above counts as
    /// falling and rising there.
    /// </summary>
    public static int Crossings(ReadOnlySpan<double> c, double lo, double hi, Span<Crossing> result)
    {
        int degree = c.Length - 1;
        while (degree > 0 && c[degree] == 0) degree--;
        if (degree <= 0 || !(hi > lo)) return 0;
        c = c[..(degree + 1)];

        // Knots: the interval ends and the turning points between them.
        Span<double> knots = stackalloc double[MaxDegree + 1];
        int knotCount = 0;
        knots[knotCount++] = lo;
        if (degree == 2)
        {
            double turn = -c[1] / (2 * c[2]);
            if (turn > lo && turn < hi) knots[knotCount++] = turn;
        }
        else if (degree > 2)
        {
            Span<double> derivative = stackalloc double[degree];
            for (int k = 1; k <= degree; k++) derivative[k - 1] = k * c[k];
            Span<Crossing> turns = stackalloc Crossing[MaxDegree];
            int turnCount = Crossings(derivative, lo, hi, turns);
            for (int i = 0; i < turnCount; i++)
            {
                double turn = turns[i].After;
                if (turn > knots[knotCount - 1] && turn < hi) knots[knotCount++] = turn;
            }
        }
        knots[knotCount++] = hi;

        int count = 0;
        double a = knots[0];
        bool aPositive = Evaluate(c, a) > 0;
        for (int i = 1; i < knotCount; i++)
        {
            double b = knots[i];
            bool bPositive = Evaluate(c, b) > 0;
            if (aPositive != bPositive) result[count++] = Bracket(c, a, b, aPositive);
            a = b;
            aPositive = bPositive;
        }
        return count;
    }

    /// <summary>
    /// Narrows [a, b], where the sign at a is <paramref name="aPositive"/> and differs at b, by Newton steps kept
    /// inside the bracket (a plain bisection when a step would leave it, and for good after a dozen tries). A step
    /// too small to matter is stretched to half the tolerance so that the bracket closes around the root.
    /// </summary>
    private static Crossing Bracket(ReadOnlySpan<double> c, double a, double b, bool aPositive)
    {
        double tolerance = 1e-13 * (1 + Math.Abs(a));
        double fa = Evaluate(c, a);
        double fb = Evaluate(c, b);
        double x = fa != fb ? a + fa * (a - b) / (fb - fa) : a + (b - a) * 0.5;
        for (int iteration = 0; iteration < 200 && b - a > tolerance; iteration++)
        {
            if (!(x > a && x < b)) x = a + (b - a) * 0.5;
            if (x - a < 0.5 * tolerance) x = a + 0.5 * tolerance;
            if (b - x < 0.5 * tolerance) x = b - 0.5 * tolerance;
            if (!(x > a && x < b)) break;
            double fx = ValueAndSlope(c, x, out double slope);
            if (fx > 0 == aPositive) a = x;
            else b = x;
            x = iteration < 12 && slope != 0 ? x - fx / slope : a + (b - a) * 0.5;
        }
        return new Crossing(a, b, aPositive);
    }

    private static double ValueAndSlope(ReadOnlySpan<double> c, double x, out double slope)
    {
        double value = 0;
        slope = 0;
        for (int k = c.Length - 1; k >= 0; k--)
        {
            slope = slope * x + value;
            value = value * x + c[k];
        }
        return value;
    }
}
