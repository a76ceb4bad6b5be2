namespace Lorvanta.TestSupport;

/// <summary>
/// PostgreSQL and Redis for the tests, once per test process: those named by <c>LORVANTA_TEST_POSTGRES</c> (a
/// connection string) and <c>LORVANTA_TEST_REDIS</c> (<c>host:port</c>), as CI sets them; else private servers
/// started here from the installed binaries; else none, and the cases that need them are skipped with the reason.
/// </summary>
public sealed class ExternalServices
{
    private static readonly Lazy<ExternalServices> Shared = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    private ExternalServices(string? postgres, string? redis, string? missing)
    {
        Postgres = postgres;
        Redis = redis;
        Missing = missing;
    }

    public static ExternalServices Instance => Shared.Value;

    public string? Postgres { get; }

    public string? Redis { get; }

    /// <summary>Why the PostgreSQL and Redis cases cannot run, or null when they can.</summary>
    public string? Missing { get; }

    private static ExternalServices Find()
    {
        var postgres = Environment.GetEnvironmentVariable("LORVANTA_TEST_POSTGRES");
        var redis = Environment.GetEnvironmentVariable("LORVANTA_TEST_REDIS");
        if (!string.IsNullOrEmpty(postgres) && !string.IsNullOrEmpty(redis))
            return new ExternalServices(postgres, redis, null);

        var pgBinaries = PrivatePostgres.FindBinaries();
        var redisServer = ToolRunner.FindOnPath("redis-server");
        if (pgBinaries is null || redisServer is null)
        {
            return new ExternalServices(null, null,
                "PostgreSQL and Redis are not available: set LORVANTA_TEST_POSTGRES and LORVANTA_TEST_REDIS, " +
                "or install Debian's postgresql and redis-server (apt-get install -y postgresql redis-server).");
        }

        var privatePostgres = PrivatePostgres.Start(pgBinaries);
        var privateRedis = PrivateRedis.Start(redisServer);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            privateRedis.Dispose();
            privatePostgres.Dispose();
        };
        return new ExternalServices(privatePostgres.ConnectionString, privateRedis.Endpoint, null);
    }
}
