/*
 * Sends 1000 requests under seed 14 through ServiceFuzz, then requires a passing report that
 * counts both 200 and 400 answers; a non-null ServiceRig.Missing skips the test with that text.
 */
using Lorvanta.Reliability.Service;

namespace Lorvanta.Server.Tests;

public sealed class ServiceFuzzTests
{
    [SkippableFact]
    public async Task HostileRequestsNeverDrawA5xxNorChangeAnotherPlayer()
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);

        var report = await ServiceFuzz.RunAsync(requests: 1000, seed: 14);

        Assert.True(report.Passed, report.ToString());
        // The run reached the handlers, not only the ticket check.
        Assert.True(report.Statuses.GetValueOrDefault(200) > 0 && report.Statuses.GetValueOrDefault(400) > 0, report.ToString());
    }
}
