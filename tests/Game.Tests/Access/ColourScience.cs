/*
 * Measures how different two colours look to a given kind of vision. DeltaE runs the whole chain:
 * Seen decodes each colour to linear RGB and applies the deficiency matrix, Lab converts that to
 * CIELAB, and DeltaE2000 gives the distance. The order matters, because both the matrices and Lab
 * expect linear values, not sRGB-encoded ones. Nothing is stored between calls.
 */
using Splinerush.Engine;

namespace Splinerush.Game.Tests.Access;

/// <summary>
/// What a colour looks like to an eye with a colour deficiency (Machado, Oliveira and Fernandes 2009, severity
/// 1.0, applied to linear RGB) and how far apart two colours look (CIEDE2000 over CIELAB, D65 white).
/// </summary>
public static class ColourScience
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Each row gives one output channel and sums to 1 within rounding, in all three matrices,
    /// which is why greys and white come through unchanged.
    /// </summary>
    static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The game's colours are sRGB-encoded components (what the window is given).</summary>
    public static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>The linear RGB <paramref name="vision"/> sees for <paramref name="c"/>, clamped into the gamut.</summary>
    public static (double r, double g, double b) Seen(Color c, Vision vision)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        var m = vision switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, Vision.Tritanopia => Tritan, _ => null };
        // Normal vision has no matrix and returns here, before any clamping.
        if (m == null) return (r, g, b);
        // Negative and large coefficients can leave the range: for protanopia pure blue gives red
        // -0.204868, clamped to 0, and pure green gives red 1.052583, clamped to 1.
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
                Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);

    public static (double L, double a, double b) Lab((double r, double g, double b) linear)
    {
        var (r, g, b) = linear;
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        // Dividing by the white point makes white 1, 1, 1, hence L 100 with a and b 0. Y needs no
        // division because its white is 1.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>
    /// The straight piece avoids the cube root's infinite slope near black and meets it at 6/29; t
    /// = 0 gives 16/116, so black gets L 0.
    /// </summary>
    static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>ΔE between two colours as <paramref name="vision"/> sees them.</summary>
    public static double DeltaE(Color x, Color y, Vision vision) => DeltaE2000(Lab(Seen(x, vision)), Lab(Seen(y, vision)));

    /// <summary>CIEDE2000 with kL = kC = kH = 1, the hue mean and difference as the formula's notes define them.</summary>
    public static double DeltaE2000((double L, double a, double b) one, (double L, double a, double b) two)
    {
        static double Deg(double rad) => rad * 180 / Math.PI;
        static double Rad(double deg) => deg * Math.PI / 180;
        double c1 = Math.Sqrt(one.a * one.a + one.b * one.b), c2 = Math.Sqrt(two.a * two.a + two.b * two.b);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches a for dull colours: g is 0.5 at zero chroma, about 0.146 at a mean of 25, and
        // nears 0 for vivid ones.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * one.a, a2 = (1 + g) * two.a;
        double c1p = Math.Sqrt(a1 * a1 + one.b * one.b), c2p = Math.Sqrt(a2 * a2 + two.b * two.b);
        // A grey has no hue and gets 0; otherwise the angle is moved into 0..360.
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(one.b, a1)) + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(two.b, a2)) + 360) % 360;

        double dL = two.L - one.L, dC = c2p - c1p, dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the circle: from 350 to 10 is -340, which becomes 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        double lMean = (one.L + two.L) / 2, cpMean = (c1p + c2p) / 2, hMean;
        // With a grey its hue is 0, so the sum is just the other hue. Hues over 180 apart average
        // across the wrap: 350 and 10 give 0, not 180.
        if (c1p * c2p == 0) hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hMean = (h1 + h2) / 2;
        else hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;

        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
            + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50), sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double kl = dL / sl, kc = dC / sc, kh = dH / sh;
        // The last term ties chroma to hue in the blues. Swapping the colours flips the sign of
        // both kc and kh, so the distance stays the same.
        return Math.Sqrt(kl * kl + kc * kc + kh * kh + rt * kc * kh);
    }
}
