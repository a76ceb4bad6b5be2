/*
 * Answers leaderboard calls over a loopback socket and spoils the answers in the way the given
 * fault case names. The constructor binds a port and, unless the case is Unreachable, starts the
 * accept loop. Each connection then runs its own loop, which reads a request, turns its path into
 * a call kind and answers it. Accepts, reads, writes and delays share one stop token, so disposal
 * can cancel them and wait for the accept loop, which in turn waits for the connections.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lorvanta.Reliability.BackendFaults;

/// <summary>
/// A leaderboard server on loopback that misbehaves on purpose. It speaks just enough HTTP/1.1 by hand to
/// break it in the middle of an answer, and it ends everything it holds when disposed.
/// </summary>
public sealed class FaultServer : IAsyncDisposable
{
    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(10);

    private readonly FaultCase fault;
    private readonly TcpListener? listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    /// <summary>
    /// One counter per call kind, indexed by the kind's numeric value, so the kinds must be
    /// numbered from 0 without gaps. The connections share it.
    /// </summary>
    private readonly int[] wrongShapes = new int[Enum.GetValues<CallKind>().Length];

    private FaultServer(FaultCase fault)
    {
        this.fault = fault;
        var port = new TcpListener(IPAddress.Loopback, 0);
        port.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)port.LocalEndpoint).Port}/");
        if (fault.Fault == BackendFault.Unreachable)
        {
            // The port was free a moment ago and nothing listens on it now: connections are refused.
            port.Stop();
            accepting = Task.CompletedTask;
            return;
        }

        listener = port;
        // AcceptAsync runs at once up to its first wait and uses the listener, so that field has
        // to be set before this call.
        accepting = AcceptAsync();
    }

    public Uri Address { get; }

    public static FaultServer Start(FaultCase fault) => new(fault);

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that waiting reads and delays end; otherwise the wait below
        // could last as long as a client keeps its connection open. The source is disposed last
        // because connections use its token until they finish.
        await stop.CancelAsync().ConfigureAwait(false);
        listener?.Stop();
        await accepting.ConfigureAwait(false);
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener!.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                connections.Add(ServeAsync(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The server was stopped.
        }

        await Task.WhenAll(connections).ConfigureAwait(false);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        try
        {
            var stream = connection.GetStream();
            while (await ReadRequestAsync(stream).ConfigureAwait(false) is { } path)
            {
                if (!await AnswerAsync(stream, FaultAnswers.KindOf(path)).ConfigureAwait(false))
                {
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client gave up or the server was stopped.
        }
    }

    /// <summary>Answers one request; false when the connection is to close.</summary>
    private async Task<bool> AnswerAsync(NetworkStream stream, CallKind kind)
    {
        // Tested before the fault, so a case with this flag lets the login through and spoils only
        // the other calls.
        if (fault.LoginAnswered && kind == CallKind.Login)
        {
            await WriteAsync(stream, "200 OK", "application/json", FaultAnswers.Login).ConfigureAwait(false);
            return true;
        }

        switch (fault.Fault)
        {
            case BackendFault.Slow:
                await Task.Delay(SlowDelay, stop.Token).ConfigureAwait(false);

                await WriteAsync(stream, "200 OK", "application/json", FaultAnswers.Sound(kind)).ConfigureAwait(false);
                return true;
            case BackendFault.NotJson:
                await WriteAsync(stream, "200 OK", "text/html", "<html><body>Service Unavailable</body></html>").ConfigureAwait(false);
                return true;
            case BackendFault.WrongShape:
                // Increment returns the new value, so subtracting 1 numbers the calls of each kind
                // 0, 1, 2 and so on, and that number picks the wrong answer.
                var n = Interlocked.Increment(ref wrongShapes[(int)kind]) - 1;
                await WriteAsync(stream, "200 OK", "application/json", FaultAnswers.Wrong(kind, n)).ConfigureAwait(false);
                return true;
            case BackendFault.ServerError:
                await WriteAsync(stream, "500 Internal Server Error", "text/plain", "Internal Server Error").ConfigureAwait(false);
                return true;
            case BackendFault.ClosedMidAnswer:
                // Spaces are legal after a JSON value and make the body at least 200 characters
                // long. A 400-character answer becomes 600: the header promises the whole length,
                // 200 characters are sent, and returning false closes the connection while the
                // rest is still owed.
                var whole = FaultAnswers.Sound(kind) + new string(' ', 200);
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(whole)}\r\n\r\n";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(head + whole[..(whole.Length / 3)]), stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(stop.Token).ConfigureAwait(false);
                return false;
            default:
                await WriteAsync(stream, "200 OK", "application/json", FaultAnswers.Sound(kind)).ConfigureAwait(false);
                return true;
        }
    }

    private async Task WriteAsync(NetworkStream stream, string status, string contentType, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).ConfigureAwait(false);
        await stream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
    }

    /// <summary>Reads one request's head and body; returns its path, or null when the client closed the connection.</summary>
    private async Task<string?> ReadRequestAsync(NetworkStream stream)
    {
        var lines = new List<string>();
        // An empty line ends the head. A null means the stream ended, even in the middle of the
        // head, and then no request is reported.
        for (var line = await ReadLineAsync(stream).ConfigureAwait(false); line != string.Empty; line = await ReadLineAsync(stream).ConfigureAwait(false))
        {
            if (line is null)
            {
                return null;
            }

            lines.Add(line);
        }

        if (lines.Any(line => line.Equals("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)))
        {
            // A JSON body of unknown length comes in chunks, ended by one of size 0 and an empty line.
            for (var size = await ChunkSizeAsync(stream).ConfigureAwait(false); size > 0; size = await ChunkSizeAsync(stream).ConfigureAwait(false))
            {
                // The 2 extra bytes are the CRLF after the chunk's data: a size line of 1a is 26
                // in hexadecimal, so 28 bytes are read.
                await stream.ReadExactlyAsync(new byte[size + 2], stop.Token).ConfigureAwait(false);
            }

            await ReadLineAsync(stream).ConfigureAwait(false);
        }
        else
        {
            var length = lines
                .Where(line => line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                .Select(line => int.Parse(line["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture))
                .FirstOrDefault();
            // The body is read only to be dropped, so that the next request on this connection
            // starts at its first byte. Without a Content-Length line the length is 0 and nothing
            // is read.
            await stream.ReadExactlyAsync(new byte[length], stop.Token).ConfigureAwait(false);
        }

        return lines[0].Split(' ')[1];
    }

    /// <summary>
    /// Sizes are hexadecimal; a stream that ends here counts as size 0, which ends the chunk loop.
    /// </summary>
    private async Task<int> ChunkSizeAsync(NetworkStream stream) =>
        int.Parse(await ReadLineAsync(stream).ConfigureAwait(false) ?? "0", NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>One line without its CRLF, or null at the end of the stream.</summary>
    private async Task<string?> ReadLineAsync(NetworkStream stream)
    {
        var line = new StringBuilder();
        var one = new byte[1];
        // Reading one byte at a time keeps bytes of the body from being taken along with the head.
        // The length test comes first because the last two characters exist only from length 2 on.
        while (line.Length < 2 || line[^2] != '\r' || line[^1] != '\n')
        {
            if (await stream.ReadAsync(one, stop.Token).ConfigureAwait(false) == 0)
            {
                return null;
            }

            line.Append((char)one[0]);
        }

        return line.ToString(0, line.Length - 2);
    }
}
