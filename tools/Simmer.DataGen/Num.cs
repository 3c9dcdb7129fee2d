using System.Globalization;

namespace Simmer.DataGen;

/// <summary>Arithmetic that gives the same bits on every machine.</summary>
internal static class Num
{
    /// <summary>b^n by repeated multiplication (n >= 0), so no platform power function is involved.</summary>
    public static double Pow(double b, int n)
    {
        if (n < 0) throw new ArgumentOutOfRangeException(nameof(n));
        var r = 1.0;
        for (var i = 0; i < n; i++) r *= b;
        return r;
    }

    /// <summary>Rounds to three significant digits, the precision the money texts show.</summary>
    public static double Sig3(double x) => double.Parse(x.ToString("G3", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Rounds to two decimals.</summary>
    public static double Round2(double x) => Math.Round(x, 2, MidpointRounding.AwayFromZero);
}
