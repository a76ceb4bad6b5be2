using System.Diagnostics;

namespace Lorvanta.Reliability.Service;

/// <summary>How long each stretch of a fault run lasts, and how many players make the load.</summary>
public sealed record FaultOptions(int Players, TimeSpan Before, TimeSpan Down, TimeSpan After)
{
    public static FaultOptions Short { get; } = new(16, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
}

/// <summary>What one fault run saw. <see cref="Survived"/>: nothing acknowledged was lost, no read showed a player less
/// than that player's acknowledged score, every refusal was a 503 with Retry-After, and the service came back.</summary>
public sealed record FaultReport(string Fault, FaultLoad.Counts Counts, int Lost, int WrongAfter, bool Recovered, TimeSpan Elapsed)
{
    public bool Survived => Recovered && Lost == 0 && WrongAfter == 0 && Counts.WrongReads == 0 && Counts.UnexpectedStatuses == 0
        && Counts.UnavailableWithoutRetryAfter == 0;

    public override string ToString() =>
        $"{Fault,-28} {(Survived ? "survived" : "FAILED"),-8}  acknowledged writes {Counts.AcknowledgedWrites,7:N0}  lost {Lost}  " +
        $"503 {Counts.Unavailable:N0} (without Retry-After {Counts.UnavailableWithoutRetryAfter})  other non-2xx {Counts.UnexpectedStatuses}  " +
        $"wrong reads {Counts.WrongReads}  wrong after {WrongAfter}  answers per instance [{string.Join(", ", Counts.Answers)}]  " +
        $"connection failures [{string.Join(", ", Counts.ConnectionFailures)}]  {Elapsed.TotalSeconds:F1} s";
}

/// <summary>The service faults: Redis killed and started again empty, PostgreSQL restarted, one of two server
/// instances killed, each under load.</summary>
public static class ServiceFaults
{
    public static Task<FaultReport> RedisRestartAsync(FaultOptions options) =>
        RunInProcessAsync("Redis killed and restarted", options, rig => rig.Redis.Stop(), rig => rig.Redis.Resume());

    public static Task<FaultReport> PostgresRestartAsync(FaultOptions options) =>
        RunInProcessAsync("PostgreSQL restarted", options, rig => rig.Postgres.Stop(), rig => rig.Postgres.Resume());

    public static async Task<FaultReport> InstanceKillAsync(FaultOptions options)
    {
        var clock = Stopwatch.StartNew();
        await using var rig = ServiceRig.Start();
        var (first, victim) = await rig.StartProcessAsync();
        var (second, _) = await rig.StartProcessAsync();
        var load = await FaultLoad.LogInAsync([first, second], options.Players);
        using var stop = new CancellationTokenSource();
        var running = load.RunAsync(stop.Token);
        await Task.Delay(options.Before);
        victim.Kill();
        var answeredAtKill = load.Figures.Answers[1];
        await Task.Delay(options.Down + options.After);
        await stop.CancelAsync();
        await running;

        var recovered = load.Figures.Answers[1] > answeredAtKill && load.Figures.ConnectionFailures[1] == 0;
        var (lost, wrong) = await load.CheckAcknowledgedAsync(1, rig.StoredValueAsync);
        // Calls to the killed instance fail at the connection, which is what a client sees; they are not errors of the service.
        return new FaultReport("one of two instances killed", load.Figures, lost, wrong, recovered, clock.Elapsed);
    }

    private static async Task<FaultReport> RunInProcessAsync(string fault, FaultOptions options, Action<ServiceRig> stopService, Action<ServiceRig> startService)
    {
        var clock = Stopwatch.StartNew();
        await using var rig = ServiceRig.Start();
        var client = await rig.StartInProcessAsync();
        var load = await FaultLoad.LogInAsync([client], options.Players);
        using var stop = new CancellationTokenSource();
        var running = load.RunAsync(stop.Token);
        await Task.Delay(options.Before);
        stopService(rig);
        await Task.Delay(options.Down);
        startService(rig);
        await Task.Delay(options.After);
        await stop.CancelAsync();
        await running;

        var recovered = await load.WaitUntilServingAsync([0], TimeSpan.FromSeconds(60));
        var (lost, wrong) = await load.CheckAcknowledgedAsync(0, rig.StoredValueAsync);
        return new FaultReport(fault, load.Figures, lost, wrong, recovered, clock.Elapsed);
    }
}
