/*
 * Turns elapsed time into eased progress by pure calculation, with no state between calls.
 * Evaluate picks a formula by Ease: an In curve starts slowly, its Out curve is the same shape
 * turned around, and an InOut curve doubles the time and joins a half-size In to a half-size Out
 * at 0.5. The Elastic cases take their wave from ElasticShape, and the Bounce cases are built from
 * OutBounce.
 */
namespace Engine;

/// <summary>Standard ease curves (Robert Penner's equations) in, out and in-out.</summary>
public enum Ease
{
    /// <summary>
    /// Each member needs its own case in Easing.Evaluate, which throws for a value it does not
    /// know.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>A custom ease: maps the elapsed fraction 0…1 of a loop to the eased fraction
/// (0 at the start and 1 at the end; values outside 0…1 overshoot).</summary>
public delegate float EaseCurve(float t);

/// <summary>Evaluates the ease curves on a normalised time 0…1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves and amplitude of the Elastic curves unless a
    /// tween sets its own.</summary>
    public const float DefaultOvershootOrAmplitude = 1.70158f;

    const double HalfPi = Math.PI / 2;
    const double TwoPi = Math.PI * 2;

    /// <summary>The eased fraction at <paramref name="t"/> (0…1). <paramref name="overshootOrAmplitude"/>
    /// is the overshoot of Back and the amplitude of Elastic (below 1 counts as 1);
    /// <paramref name="period"/> is the period of Elastic, 0 meaning the default 0.3 (0.45 for in-out).</summary>
    public static double Evaluate(Ease ease, double t, double overshootOrAmplitude = DefaultOvershootOrAmplitude, double period = 0)
    {
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1 - Math.Cos(t * HalfPi);
            case Ease.OutSine: return Math.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5 * (Math.Cos(Math.PI * t) - 1);

            case Ease.InQuad: return t * t;
            // The In curve run backwards, 1 - (1 - t)², multiplied out: t = 0.5 gives 0.75.
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad:
                // Time now runs 0…2, and the half below 1 is the In curve at half height. The
                // second half shifts t back before using the Out form: 0.75 becomes 1.5, then 0.5,
                // and gives 0.875.
                t *= 2;
                if (t < 1) return 0.5 * t * t;
                t -= 1;
                return -0.5 * (t * (t - 2) - 1);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1; return t * t * t + 1;
            case Ease.InOutCubic:
                t *= 2;
                if (t < 1) return 0.5 * t * t * t;
                t -= 2;
                return 0.5 * (t * t * t + 2);

            case Ease.InQuart: return t * t * t * t;
            // An even power loses the sign of the shifted t, so the result is negated here; the
            // odd powers of Cubic and Quint keep it and simply add 1.
            case Ease.OutQuart: t -= 1; return -(t * t * t * t - 1);
            case Ease.InOutQuart:
                t *= 2;
                if (t < 1) return 0.5 * t * t * t * t;
                t -= 2;
                return -0.5 * (t * t * t * t - 2);

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: t -= 1; return t * t * t * t * t + 1;
            case Ease.InOutQuint:
                t *= 2;
                if (t < 1) return 0.5 * t * t * t * t * t;
                t -= 2;
                return 0.5 * (t * t * t * t * t + 2);

            // The power never reaches 0: at t = 0 it would give 2^-10, about 0.001. The exact
            // tests here and in the two cases below make the curves start at 0 and end at 1.
            case Ease.InExpo: return t == 0 ? 0 : Math.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t == 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0) return 0;
                if (t == 1) return 1;
                t *= 2;
                if (t < 1) return 0.5 * Math.Pow(2, 10 * (t - 1));
                return 0.5 * (2 - Math.Pow(2, -10 * (t - 1)));

            // The circle is defined only for t in 0…1; beyond 1 the root is of a negative number
            // and gives NaN.
            case Ease.InCirc: return -(Math.Sqrt(1 - t * t) - 1);
            case Ease.OutCirc: t -= 1; return Math.Sqrt(1 - t * t);
            case Ease.InOutCirc:
                t *= 2;
                if (t < 1) return -0.5 * (Math.Sqrt(1 - t * t) - 1);
                t -= 2;
                return 0.5 * (Math.Sqrt(1 - t * t) + 1);

            case Ease.InElastic:
            {
                if (t == 0) return 0;
                if (t == 1) return 1;
                double p = period > 0 ? period : 0.3;
                ElasticShape(overshootOrAmplitude, p, out double a, out double s);
                t -= 1;
                // A sine wave whose height grows from almost nothing to a as t runs from -1 to 0.
                // The shift s makes the wave arrive at exactly 1.
                return -(a * Math.Pow(2, 10 * t) * Math.Sin((t - s) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                if (t == 0) return 0;
                if (t == 1) return 1;
                double p = period > 0 ? period : 0.3;
                ElasticShape(overshootOrAmplitude, p, out double a, out double s);
                return a * Math.Pow(2, -10 * t) * Math.Sin((t - s) * TwoPi / p) + 1;
            }
            case Ease.InOutElastic:
            {
                if (t == 0) return 0;
                t *= 2;
                // t has been doubled by now, so 2 is the end of the tween.
                if (t == 2) return 1;
                double p = period > 0 ? period : 0.3 * 1.5;
                ElasticShape(overshootOrAmplitude, p, out double a, out double s);
                t -= 1;
                if (t < 0) return -0.5 * (a * Math.Pow(2, 10 * t) * Math.Sin((t - s) * TwoPi / p));
                return a * Math.Pow(2, -10 * t) * Math.Sin((t - s) * TwoPi / p) * 0.5 + 1;
            }

            case Ease.InBack:
            {
                double s = overshootOrAmplitude;
                // The result is negative while t is below s / (s + 1), about 0.63 for the default,
                // and dips to about -0.1 near t = 0.42.
                return t * t * ((s + 1) * t - s);
            }
            case Ease.OutBack:
            {
                double s = overshootOrAmplitude;
                t -= 1;
                return t * t * ((s + 1) * t + s) + 1;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would halve the overshoot too. The
                // larger factor makes up for it: the default becomes about 2.595 and the dip stays
                // near 0.1.
                double s = overshootOrAmplitude * 1.525;
                t *= 2;
                if (t < 1) return 0.5 * (t * t * ((s + 1) * t - s));
                t -= 2;
                return 0.5 * (t * t * ((s + 1) * t + s) + 2);
            }

            // OutBounce with both time and value reversed, so the small bounces come first.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                if (t < 0.5) return (1 - OutBounce(1 - t * 2)) * 0.5;
                return OutBounce(t * 2 - 1) * 0.5 + 0.5;

            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        }
    }

    static void ElasticShape(double amplitude, double period, out double a, out double s)
    {
        // Chooses s so that a * sin(s * 2π / period) is 1, which lets the wave meet the end value.
        // With a = 1 that is a quarter period; with a = 2 and period 0.3 it is 0.025. Asin needs 1
        // / a to be at most 1, hence the floor on the amplitude.
        if (amplitude < 1) { a = 1; s = period / 4; }
        else { a = amplitude; s = period / TwoPi * Math.Asin(1 / a); }
    }

    static double OutBounce(double t)
    {
        // Four pieces of one parabola. As 7.5625 is 2.75², the first piece reaches 1 at t = 1 /
        // 2.75. Each later piece is centred on its own low point, at 0.75, 0.9375 and 0.984375,
        // and touches 1 at both ends, so the pieces join without a jump. For example, t = 0.5
        // falls in the second piece and gives about 0.766.
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
        if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
        t -= 2.625 / 2.75;
        return 7.5625 * t * t + 0.984375;
    }
}
