using System.Diagnostics;
using System.Net.Sockets;

namespace Lorvanta.TestSupport;

/// <summary>A throw-away Redis on its own loopback port, without persistence.</summary>
public sealed class PrivateRedis : IDisposable
{
    private readonly string redisServer;
    private readonly int port;
    private readonly string[] extra;
    private Process? process;

    private PrivateRedis(string redisServer, int port, string[] extra)
    {
        this.redisServer = redisServer;
        this.port = port;
        this.extra = extra;
        Endpoint = $"127.0.0.1:{port}";
    }

    public string Endpoint { get; }

    public static PrivateRedis Start(string redisServer)
    {
        var server = new PrivateRedis(redisServer, FreePort.Next(), []);
        server.Resume();
        return server;
    }

    /// <summary>A replica of <paramref name="primary"/>, which copies it from its start on.</summary>
    public static PrivateRedis StartReplicaOf(string redisServer, PrivateRedis primary)
    {
        var server = new PrivateRedis(redisServer, FreePort.Next(), ["--replicaof", "127.0.0.1", primary.port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        server.Resume();
        return server;
    }

    /// <summary>Stops the server in its tracks (SIGSTOP): its connections stay open and nothing answers, as a hung host
    /// does, until <see cref="Continue"/>.</summary>
    public void Pause() => Signal("-STOP");

    public void Continue() => Signal("-CONT");

    private void Signal(string signal)
    {
        var running = process ?? throw new InvalidOperationException("The server is not running.");
        ToolRunner.Run("kill", [signal, running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>Kills the server, as a crash does; without persistence it comes back empty from <see cref="Resume"/>.</summary>
    public void Stop()
    {
        if (process is { HasExited: false })
        {
            // A paused server takes no signal but KILL, and that one at once.
            process.Kill();
            process.WaitForExit();
        }

        process?.Dispose();
        process = null;
    }

    public void Resume()
    {
        process = Process.Start(ToolRunner.StartInfo(redisServer,
            ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", .. extra], asPostgres: false))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var client = new TcpClient("127.0.0.1", port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        Stop();
        throw new InvalidOperationException("redis-server did not start listening.");
    }

    public void Dispose() => Stop();
}
