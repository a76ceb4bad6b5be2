/*
 * Runs redis-server as a child process and hands it out only once its port accepts a connection.
 * The caller owns the result and must dispose it, which ends the process.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Lorvanta.TestSupport;

/// <summary>A throw-away Redis on its own loopback port, without persistence.</summary>
internal sealed class PrivateRedis : IDisposable
{
    private readonly Process process;

    private PrivateRedis(Process process, int port)
    {
        this.process = process;
        Endpoint = $"127.0.0.1:{port}";
    }

    public string Endpoint { get; }

    public static PrivateRedis Start(string redisServer)
    {
        var port = FreePort.Next();
        var process = Process.Start(ToolRunner.StartInfo(redisServer,
            ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"], asPostgres: false))!;
        // The output is read and dropped, since a full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new PrivateRedis(process, port);
        // Up to 100 tries with 50 ms pauses, so about 5 s of waiting at least before giving up.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var client = new TcpClient("127.0.0.1", port);
                return server;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        // The caller gets no object to dispose on this path, so the process is ended here.
        server.Dispose();
        throw new InvalidOperationException("redis-server did not start listening.");
    }

    public void Dispose()
    {
        // Disposing a `Process` only releases the handle, so a running server has to be killed
        // first.
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
    }
}
