namespace Lorvanta.Leaderboard.Tests.Service;

public sealed class ClosingTests
{
    // The server's host closes the service at shutdown and the container disposes it again after.
    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ClosingTwiceClosesOnce(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("closing-device-0001");

        await Task.WhenAll(board.Service.DisposeAsync().AsTask(), board.Service.DisposeAsync().AsTask());
        await board.RestartAsync();

        var again = await board.Service.LoginAsync(TestDevices.Id("closing-device-0001"), createAccount: false, null);
        Assert.Equal(player.PlayerId, again.PlayerId);
    }
}
