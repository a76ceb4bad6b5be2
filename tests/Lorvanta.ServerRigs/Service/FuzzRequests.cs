using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Lorvanta.Reliability.Service;

/// <summary>One hostile request: any call, any method, a ticket that is valid, missing, forged or expired, and bodies and
/// queries of malformed JSON, wrong types, out-of-range numbers, SQL and control characters in every text field, and
/// bodies far over the limit. Request N of a seed is always the same request, so a failure can be replayed.</summary>
public static class FuzzRequests
{
    private static readonly string[] Texts =
    [
        "' OR 1=1 --", "'; DROP TABLE players; --", "Robert'); DELETE FROM statistic_values; --", "\" OR \"\"=\"", "%' AND '%'='",
        "1; SELECT pg_sleep(5)", "admin'/*", "$1", "@hash", "\\", "\u0000", "\u0001abc\u0002", "\t\n\r", "\u001b[31mred", "\u007f", "\u202Eevil",
        "\u200B", "\uFEFF", "\uD800", "\uDFFF lone", "Ｚｅｄ", "ﬁﬁﬁ", "🂡🂡🂡", "e\u0301\u0301\u0301", "", "   ", "null", ServiceRig.Statistic, "pokervaduvo",
        "RS", "rs", "XX", "SRB", "ab", "Good Name", new string('a', 26), new string('n', 1000), new string('x', 20_000), "<script>", "%00", "../../etc/passwd",
    ];

    private static readonly string[] Numbers =
    [
        "0", "-1", "1", "2147483647", "-2147483648", "2147483648", "-2147483649", "4294967296", "1e308", "-1e308", "1.5", "-0", "1e3", "\"12\"",
        "true", "null", "[]", "{}", "99999999999999999999999", "0x10", "NaN", "Infinity", "\"\"",
    ];

    private static readonly string[] QueryNumbers =
    [
        "0", "-1", "1", "10", "100", "101", "2147483647", "2147483648", "-2147483649", "99999999999", "1e3", "0x10", "", " 5", "5 ", "1.0", "abc",
        "%00", "٣", "+3", "--1",
    ];

    private static readonly string[] Paths =
    [
        "/api/login", "/api/statistics", "/api/leaderboard", "/api/leaderboard/around", "/api/player/name", "/health", "/api/nothing",
        "/API/LOGIN", "/api/login/", "/api//statistics", "/api/leaderboard/around/extra", "/", "/api", "/api/player",
    ];

    private static readonly HttpMethod[] Methods = [HttpMethod.Get, HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch, HttpMethod.Options, HttpMethod.Head];

    /// <summary>The tickets a request may carry.</summary>
    public sealed record Tickets(string Valid, string Expired);

    public static HttpRequestMessage Make(int seed, int number, Tickets tickets)
    {
        var random = new Random(HashCode.Combine(seed, number));
        var path = Pick(random, Paths);
        var method = random.Next(4) == 0 ? Pick(random, Methods) : MethodOf(path);
        var request = new HttpRequestMessage(method, path + Query(random, path));
        var ticket = random.Next(6) switch
        {
            0 or 1 or 2 => tickets.Valid,
            3 => null,
            4 => tickets.Expired,
            _ => Forged(random, tickets.Valid),
        };
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation("Authorization", random.Next(10) == 0 ? "Basic " + ticket : "Bearer " + ticket);
        if (method == HttpMethod.Post || method == HttpMethod.Put || random.Next(8) == 0)
        {
            var body = Body(random, path);
            request.Content = new ByteArrayContent(body);
            if (random.Next(10) != 0)
                request.Content.Headers.ContentType = new MediaTypeHeaderValue(random.Next(8) == 0 ? "text/plain" : "application/json");
        }

        return request;
    }

    private static HttpMethod MethodOf(string path) => path switch
    {
        "/api/login" or "/api/statistics" => HttpMethod.Post,
        "/api/player/name" => HttpMethod.Put,
        _ => HttpMethod.Get,
    };

    private static string Forged(Random random, string valid) => random.Next(4) switch
    {
        0 => valid[..^2] + "AA",
        1 => Convert.ToBase64String(RandomBytes(random, 32)).TrimEnd('='),
        2 => new string('A', random.Next(1, 200)),
        _ => Uri.EscapeDataString(Clip(Pick(random, Texts), 60)),
    };

    private static string Query(Random random, string path)
    {
        if (!path.StartsWith("/api/leaderboard", StringComparison.Ordinal) && random.Next(6) != 0)
            return "";
        var parts = new List<string>();
        if (random.Next(5) != 0)
            parts.Add("statistic=" + (random.Next(2) == 0 ? ServiceRig.Statistic : Uri.EscapeDataString(Clip(Pick(random, Texts), 300))));
        foreach (var name in new[] { "start", "max" })
        {
            for (var repeat = random.Next(3) == 0 ? 2 : 1; repeat > 0 && random.Next(3) != 0; repeat--)
                parts.Add(name + "=" + Uri.EscapeDataString(Pick(random, QueryNumbers)));
        }

        return parts.Count == 0 ? "" : "?" + string.Join('&', parts);
    }

    private static byte[] Body(Random random, string path)
    {
        switch (random.Next(12))
        {
            case 0:
                return RandomBytes(random, random.Next(0, 64));
            case 1:
                return RandomBytes(random, random.Next(16 * 1024, 1024 * 1024));
            case 2:
                var depth = random.Next(50, 5000);
                return Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth));
            case 3:
                return [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Json(random, path))];
            case 4:
                return Encoding.UTF8.GetBytes("{\"displayName\":\"\u00c3(\"}").Concat(new byte[] { 0xC3, 0x28, 0xFF }).ToArray();
            default:
                var json = Json(random, path);
                return Encoding.UTF8.GetBytes(random.Next(4) == 0 ? Mutate(random, json) : json);
        }
    }

    /// <summary>A body of roughly the right shape for the call (or another call's), each field present or missing, of the
    /// right type or not, holding hostile texts and numbers.</summary>
    private static string Json(Random random, string path)
    {
        var fields = (random.Next(5) == 0 ? Pick(random, Paths) : path) switch
        {
            "/api/login" => new[] { ("customId", TextValue(random)), ("createAccount", random.Next(3) == 0 ? Pick(random, Numbers) : "true"), ("country", TextValue(random)) },
            "/api/statistics" => [("statistics", Statistics(random))],
            _ => [("displayName", TextValue(random))],
        };
        var chosen = fields.Where(_ => random.Next(6) != 0).Select(f => $"\"{f.Item1}\":{f.Item2}").ToList();
        if (random.Next(8) == 0 && chosen.Count > 0)
            chosen.Add(chosen[0]);
        return "{" + string.Join(',', chosen) + "}";
    }

    private static string Statistics(Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                return Pick(random, Numbers);
            case 1:
                return "[" + string.Join(',', Enumerable.Range(0, random.Next(0, 30)).Select(_ => Update(random))) + "]";
            default:
                return "[" + Update(random) + "]";
        }
    }

    private static string Update(Random random)
    {
        var name = random.Next(3) == 0 ? TextValue(random) : $"\"{ServiceRig.Statistic}\"";
        var value = random.Next(3) == 0 ? Pick(random, Numbers) : random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        return random.Next(6) switch
        {
            0 => "null",
            1 => $"{{\"name\":{name}}}",
            2 => $"{{\"value\":{value}}}",
            _ => $"{{\"name\":{name},\"value\":{value}}}",
        };
    }

    private static string TextValue(Random random) => random.Next(6) == 0 ? Pick(random, Numbers) : Quoted(Pick(random, Texts));

    /// <summary>A JSON string of the text as it stands, lone surrogates included (a serializer would mend them).</summary>
    private static string Quoted(string text)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '\\' || c < ' ' || char.IsSurrogate(c))
                quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else
                quoted.Append(c);
        }

        return quoted.Append('"').ToString();
    }

    private static string Mutate(Random random, string json)
    {
        var at = random.Next(json.Length + 1);
        return random.Next(4) switch
        {
            0 => json[..at],
            1 => json.Insert(at, Pick(random, ["\"", "{", "}", ",", ":", "\\", "]", "\u0000", "'"])),
            2 => json.Length > 0 ? json.Remove(Math.Min(at, json.Length - 1), 1) : json,
            _ => json.Replace("}", ",}", StringComparison.Ordinal),
        };
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string Clip(string text, int length) => text.Length <= length ? text : text[..length];

    private static T Pick<T>(Random random, T[] items) => items[random.Next(items.Length)];
}
