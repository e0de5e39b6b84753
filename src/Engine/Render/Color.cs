/*
 * Provides two colour values: one with float channels for arithmetic, one with byte channels for
 * compact storage. Implicit conversions join them, clamping and rounding on the way to bytes and
 * dividing by 255 on the way back, so byte colours survive the round trip but float colours lose
 * precision and anything outside 0 to 1. Hex text is parsed through the byte form, and hue input
 * is turned straight into floats. Float operators don't clamp; that waits until conversion to
 * bytes.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Render;

/// <summary>A colour with float channels, nominally 0 to 1 (emission may go above 1).</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Cyan => new(0f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Grey => Gray;

    /// <summary>Perceived brightness, 0 to 1.</summary>
    public readonly float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    public readonly Vector3 Rgb => new(R, G, B);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Scales the colour channels, leaving alpha.</summary>
    public readonly Color Scaled(float k) => new(R * k, G * k, B * k, A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static Color FromHex(string hex)
    {
        // Null, empty and malformed text all end in the same FormatException, because the parser
        // reports them as false.
        if (!TryParseHex(hex, out Color c))
        {
            throw new FormatException($"'{hex}' is not a colour like #RRGGBB or #RRGGBBAA.");
        }

        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // On failure the caller is left with opaque black.
        color = Black;
        if (string.IsNullOrEmpty(hex))
        {
            return false;
        }

        // Trimming comes before the # test, so leading spaces don't hide the sign.
        ReadOnlySpan<char> s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so the value moves up a byte and gets FF as opaque alpha:
            // FF8000 becomes FF8000FF, read below as 255, 128, 0, 255.
            v = (v << 8) | 0xFF;
        }

        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Hue 0 to 1, saturation and value 0 to 1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // Wraps the hue, so 1.25 and -0.75 both act as 0.25, then stretches it over six sectors; i
        // is the sector and f the position within it.
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)h;
        float f = h - i;
        // Here p is the lowest channel, q falls across a sector and t rises. Hue 0.5 with s = v =
        // 1 gives i = 3, f = 0, p = 0, q = 1, hence (0, 1, 1), cyan.
        float p = v * (1f - s);
        float q = v * (1f - (s * f));
        float t = v * (1f - (s * (1f - f)));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : (t > 1f ? 1f : t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0.2 to 0.6 at t = 2 gives 1.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha as well, unlike Scaled.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Alpha is subtracted too, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps first so the cast can't wrap, then adds 0.5 to round to nearest: 0.5 becomes 127.5 +
    /// 0.5 = 128.
    /// </summary>
    internal static byte ToByte(float v) => v <= 0f ? (byte)0 : (v >= 1f ? (byte)255 : (byte)((v * 255f) + 0.5f));

    /// <summary>
    /// Exact comparison without tolerance, so results of different arithmetic may differ; a NaN
    /// channel makes a colour unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A colour with byte channels: vertex colours and texture pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255);

    public static Color32 Black => new(0, 0, 0);

    public static Color32 Clear => new(0, 0, 0, 0);

    public readonly Color32 WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Multiplies each channel by the other's (255 is one).</summary>
    public readonly Color32 Multiply(Color32 o) =>
        new((byte)((R * o.R + 127) / 255), (byte)((G * o.G + 127) / 255), (byte)((B * o.B + 127) / 255), (byte)((A * o.A + 127) / 255));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // The clamp keeps each result between the two input bytes, so the casts below can't
        // overflow.
        t = t < 0f ? 0f : (t > 1f ? 1f : t);
        // Adding 0.5 turns truncation into rounding: 10 to 20 at t = 0.25 gives 12.5 + 0.5 = 13.
        return new Color32(
            (byte)(a.R + ((b.R - a.R) * t) + 0.5f),
            (byte)(a.G + ((b.G - a.G) * t) + 0.5f),
            (byte)(a.B + ((b.B - a.B) * t) + 0.5f),
            (byte)(a.A + ((b.A - a.A) * t) + 0.5f));
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <summary>
    /// Packs the four bytes into one int, so different colours never share a hash. R sits in the
    /// low byte, the reverse of the order used by the hex parser.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    /// <summary>
    /// Writes the eight-digit form that Color.FromHex reads back.
    /// </summary>
    public override readonly string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
