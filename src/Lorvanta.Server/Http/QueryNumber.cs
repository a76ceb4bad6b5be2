using System.Globalization;

namespace Lorvanta.Server.Http;

internal static class QueryNumber
{
    /// <summary>The query value <paramref name="name"/> as a whole number, <paramref name="fallback"/> when absent; anything
    /// else (text, repeated) is refused.</summary>
    public static int Of(HttpContext context, string name, int fallback)
    {
        var values = context.Request.Query[name];
        if (values.Count == 0)
            return fallback;
        if (values.Count == 1 && int.TryParse(values[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            return number;
        throw new ClientInputException(StatusCodes.Status400BadRequest, $"{name} is a whole number.");
    }
}
