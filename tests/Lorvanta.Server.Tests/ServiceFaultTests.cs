using Lorvanta.Reliability.Service;

namespace Lorvanta.Server.Tests;

/// <summary>Each service fault once, under load, on a PostgreSQL and a Redis the test starts and stops itself.</summary>
public sealed class ServiceFaultTests
{
    public static TheoryData<string> Faults => ["redis", "postgres", "instance"];

    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public async Task AFaultUnderLoadLosesNoAcknowledgedWriteAndShowsNoWrongRank(string fault)
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);

        var report = await (fault switch
        {
            "redis" => ServiceFaults.RedisRestartAsync(FaultOptions.Short),
            "postgres" => ServiceFaults.PostgresRestartAsync(FaultOptions.Short),
            _ => ServiceFaults.InstanceKillAsync(FaultOptions.Short),
        });

        Assert.True(report.Survived, report.ToString());
        Assert.True(report.Counts.AcknowledgedWrites > 0, report.ToString());
        // The fault really reached the clients: refusals while a service was down, or calls to the killed instance failing.
        Assert.True(fault == "instance" ? report.Counts.ConnectionFailures[0] > 0 : report.Counts.Unavailable > 0, report.ToString());
    }
}
