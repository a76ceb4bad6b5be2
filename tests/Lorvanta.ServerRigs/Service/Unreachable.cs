using System.Net.Sockets;

namespace Lorvanta.Reliability.Service;

/// <summary>
/// A call that got no answer: a refused or reset connection, or a timeout. HttpClient wraps most of these in an
/// HttpRequestException, but a connection cut while the answer is being read comes out as a bare IOException or
/// SocketException, which a fault run must count like any other unanswered call.
/// </summary>
public static class Unreachable
{
    public static bool Is(Exception exception) =>
        exception is HttpRequestException or TaskCanceledException or IOException or SocketException;
}
