/*
 * Holds a colour as four bytes, parsed from hex text with or without the leading "#", and derives
 * variants as new values. Parse brings both lengths to one packed number, red in the top byte and
 * alpha in the lowest, before splitting it.
 */
using System.Globalization;

namespace Lorvanta.Engine;

/// <summary>An 8-bit-per-channel colour, as layouts write it ("#rrggbb" or "#rrggbbaa").</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public static Rgba Parse(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        }

        // Six digits carry no alpha, so an opaque one is appended: 102030 becomes 102030ff.
        if (digits.Length == 6)
        {
            value = (value << 8) | 0xff;
        }

        return new Rgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Moves each channel toward white (positive amount) or black (negative), for hover and press looks.</summary>
    public Rgba Shade(float amount)
    {
        // Amounts from -1 to 1 keep the result within a byte: channel 100 becomes 131 at 0.2 and
        // 50 at -0.5. Alpha is left alone.
        static byte Mix(byte channel, float t) => t >= 0
            ? (byte)Math.Round(channel + ((255 - channel) * t))
            : (byte)Math.Round(channel * (1 + t));
        return new Rgba(Mix(R, amount), Mix(G, amount), Mix(B, amount), A);
    }
}
