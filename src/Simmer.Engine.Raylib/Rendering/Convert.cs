/*
 * Clamps float colour channels to 0..1 and rounds them to bytes, so 0.5 becomes 128.
 */
namespace Simmer.Engine.Raylib;

/// <summary>Conversions between engine and raylib values.</summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRl(Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static byte Byte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));
}
