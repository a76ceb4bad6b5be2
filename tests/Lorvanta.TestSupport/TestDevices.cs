namespace Lorvanta.TestSupport;

/// <summary>Device identifiers for test players: the service takes 16 to 100 characters of <c>A-Z a-z 0-9 _ -</c>.</summary>
public static class TestDevices
{
    public static string Id(string name) => name + "-0123456789abcdef";
}
