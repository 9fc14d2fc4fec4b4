using System.Runtime.InteropServices;

namespace Zentaro.Engine;

/// <summary>A colour of four floats in 0..1.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Squared length of the difference of the four channels.</summary>
    public static float DistanceSquared(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    /// <summary>Equality as colour comparisons use it: the squared difference is below 1e-10.</summary>
    public static bool Approximately(Color a, Color b) => DistanceSquared(a, b) < 1e-10f;

    /// <summary>Clamp, scale by 255 and round half to even, channel by channel.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float channel) =>
        (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}

/// <summary>A colour of four 8-bit channels.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>Each channel divided by 255.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
