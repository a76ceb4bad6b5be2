namespace Lorvanta.Reliability.BackendFaults;

/// <summary>How the leaderboard server misbehaves.</summary>
public enum BackendFault
{
    /// <summary>A sound server: the run every faulty one is compared with.</summary>
    None,

    /// <summary>Nothing listens on the port: every connection is refused.</summary>
    Unreachable,

    /// <summary>Every answer comes after ten seconds.</summary>
    Slow,

    /// <summary>A 200 whose body is a web page.</summary>
    NotJson,

    /// <summary>A 200 with JSON of the wrong shape: fields missing, null or of the wrong type.</summary>
    WrongShape,

    /// <summary>A 500 with a plain-text body.</summary>
    ServerError,

    /// <summary>A 200 whose body stops half-way and the connection closes.</summary>
    ClosedMidAnswer,
}

/// <summary>One fault, either on every call or on every call after a sound login (so the calls that need a login are sent too).</summary>
public sealed record FaultCase(BackendFault Fault, bool LoginAnswered)
{
    public static FaultCase Healthy { get; } = new(BackendFault.None, LoginAnswered: true);

    /// <summary>Every fault once on every call, and the faults a server can show after a login once behind a sound one.</summary>
    public static IReadOnlyList<FaultCase> All { get; } =
    [
        .. Enum.GetValues<BackendFault>().Where(fault => fault != BackendFault.None).Select(fault => new FaultCase(fault, LoginAnswered: false)),
        .. Enum.GetValues<BackendFault>().Where(fault => fault is not (BackendFault.None or BackendFault.Unreachable)).Select(fault => new FaultCase(fault, LoginAnswered: true)),
    ];

    public string Name => (Fault switch
    {
        BackendFault.None => "none",
        BackendFault.Unreachable => "unreachable",
        BackendFault.Slow => "slow (10 s)",
        BackendFault.NotJson => "not JSON",
        BackendFault.WrongShape => "wrong JSON shape",
        BackendFault.ServerError => "HTTP 500",
        _ => "closed mid-answer",
    }) + (LoginAnswered && Fault != BackendFault.None ? " after login" : string.Empty);

    public override string ToString() => Name;
}
