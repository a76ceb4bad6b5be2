namespace Lorvanta.Reliability.BackendFaults;

/// <summary>What the fault server says, by the kind of call: sound answers, and JSON of the wrong shape for each.</summary>
public static class FaultAnswers
{
    public const string PlayerOne = "player-1";
    public const string Login = "{\"playerId\":\"player-1\",\"sessionTicket\":\"ticket-1\"}";
    public const string NoEntries = "{\"entries\":[]}";
    public const string Empty = "{}";

    /// <summary>Shapes a login answer must not be taken from: nothing in it would identify the player or carry the ticket.</summary>
    public static IReadOnlyList<string> WrongLogins { get; } =
    [
        "{}",
        "{\"playerId\":\"player-1\",\"sessionTicket\":null}",
        "{\"playerId\":null,\"sessionTicket\":\"ticket-1\"}",
        "{\"playerId\":7,\"sessionTicket\":true}",
        "[]",
        "null",
        "\"ok\"",
    ];

    /// <summary>Shapes a list must not be taken from.</summary>
    public static IReadOnlyList<string> WrongLists { get; } =
    [
        "{}",
        "{\"entries\":null}",
        "{\"entries\":[null]}",
        "{\"entries\":{\"playerId\":\"player-1\"}}",
        "{\"entries\":[{\"playerId\":null,\"position\":0,\"value\":5}]}",
        "{\"entries\":[{\"playerId\":\"player-1\",\"position\":\"first\",\"value\":5}]}",
        "[]",
        "null",
    ];

    /// <summary>A submission or a name change reads nothing from its answer, so any JSON is an acceptance; these are not JSON.</summary>
    public static IReadOnlyList<string> WrongAcceptances { get; } = ["", "{", "<html>ok</html>"];

    public static CallKind KindOf(string path) =>
        path.StartsWith("/api/login", StringComparison.Ordinal) ? CallKind.Login
        : path.StartsWith("/api/leaderboard", StringComparison.Ordinal) ? CallKind.List
        : CallKind.Acceptance;

    public static string Sound(CallKind kind) => kind switch
    {
        CallKind.Login => Login,
        CallKind.List => NoEntries,
        _ => Empty,
    };

    /// <summary>The n-th wrong shape for this kind of call, going round the list.</summary>
    public static string Wrong(CallKind kind, int n)
    {
        var shapes = kind switch
        {
            CallKind.Login => WrongLogins,
            CallKind.List => WrongLists,
            _ => WrongAcceptances,
        };
        return shapes[n % shapes.Count];
    }
}

public enum CallKind
{
    Login,
    List,
    Acceptance,
}
