namespace Lorvanta.TestSupport;

/// <summary>A throw-away PostgreSQL cluster in a temporary folder, on its own loopback port.</summary>
public sealed class PrivatePostgres : IDisposable
{
    private readonly string binaries;
    private readonly string folder;

    private readonly int port;

    private PrivatePostgres(string binaries, string folder, int port)
    {
        this.binaries = binaries;
        this.folder = folder;
        this.port = port;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=lorvanta;Database=postgres;Pooling=true";
    }

    public string ConnectionString { get; }

    /// <summary>The folder of pg_ctl and initdb from Debian's packages, if installed.</summary>
    public static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(version => Path.Combine(version, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "pg_ctl"))).OrderDescending().FirstOrDefault()
            : null;

    public static PrivatePostgres Start(string binaries)
    {
        var folder = Directory.CreateTempSubdirectory("lorvanta-pg-").FullName;
        if (ToolRunner.IsRoot)
            ToolRunner.Run("chown", ["postgres", folder]);
        var port = FreePort.Next();
        var server = new PrivatePostgres(binaries, folder, port);
        ToolRunner.Run(Path.Combine(binaries, "initdb"), ["-D", server.Data, "-U", "lorvanta", "--auth=trust", "-E", "UTF8", "--no-sync"], asPostgres: true);
        server.Resume();
        return server;
    }

    /// <summary>Stops the server as an administrator's restart does (open sessions are cut off); <see cref="Resume"/> starts it again.</summary>
    public void Stop() => ToolRunner.Run(Path.Combine(binaries, "pg_ctl"), ["-D", Data, "-m", "fast", "-w", "stop"], asPostgres: true);

    public void Resume() =>
        ToolRunner.Run(Path.Combine(binaries, "pg_ctl"),
            ["-D", Data, "-l", Path.Combine(folder, "log"), "-w", "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300", "start"],
            asPostgres: true);

    private string Data => Path.Combine(folder, "data");

    public void Dispose()
    {
        try
        {
            ToolRunner.Run(Path.Combine(binaries, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "stop"], asPostgres: true);
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Leaving a stopped cluster's folder behind harms nothing.
        }
    }
}
