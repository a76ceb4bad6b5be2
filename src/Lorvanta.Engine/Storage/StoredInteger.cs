using System.Globalization;

namespace Lorvanta.Engine.Storage;

/// <summary>
/// Reads a JSON number token as a 32-bit integer when it is exactly one, in any spelling (4242, 4242.0,
/// 4.242e3). The check is done on the digits rather than through a floating-point value, so a tiny number
/// such as 1e-400 is never rounded to 0 and taken for an empty balance.
/// </summary>
public static class StoredInteger
{
    public static bool TryRead(string token, out int value)
    {
        ArgumentNullException.ThrowIfNull(token);
        value = 0;
        var negative = token.StartsWith('-');
        var body = negative ? token[1..] : token;
        var exponentAt = body.IndexOfAny(['e', 'E']);
        var mantissa = exponentAt < 0 ? body : body[..exponentAt];
        long exponent = 0;
        if (exponentAt >= 0 && !long.TryParse(body[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent))
        {
            // An exponent beyond 19 digits: only a zero mantissa keeps the value small.
            exponent = long.MaxValue;
        }

        var point = mantissa.IndexOf('.', StringComparison.Ordinal);
        var digits = (point < 0 ? mantissa : mantissa.Remove(point, 1)).TrimStart('0');
        if (!digits.All(char.IsAsciiDigit))
        {
            return false;
        }

        if (digits.Length == 0)
        {
            return true;
        }

        // The value is digits x 10^shift; trailing zeros move into the shift.
        var shift = exponent == long.MaxValue ? long.MaxValue : exponent - (point < 0 ? 0 : mantissa.Length - point - 1);
        var significant = digits.TrimEnd('0');
        shift = shift == long.MaxValue ? shift : shift + (digits.Length - significant.Length);
        if (shift < 0 || shift > 10 || significant.Length + shift > 10)
        {
            return false;
        }

        var magnitude = long.Parse(significant, CultureInfo.InvariantCulture);
        for (var i = 0; i < shift; i++)
        {
            magnitude *= 10;
        }

        var signed = negative ? -magnitude : magnitude;
        if (signed is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)signed;
        return true;
    }
}
