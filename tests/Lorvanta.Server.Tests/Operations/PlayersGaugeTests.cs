using System.Diagnostics.Metrics;
using Microsoft.Extensions.DependencyInjection;

namespace Lorvanta.Server.Tests.Operations;

public sealed class PlayersGaugeTests
{
    // Two servers in one process (as tests and a blue-green restart have them): each reports its own board.
    [Fact]
    public async Task EachServerInAProcessReportsItsOwnPlayers()
    {
        using var first = new ServerHost();
        using var second = new ServerHost();
        await RankAsync(first, 2);
        await RankAsync(second, 3);

        Assert.Equal([2], Observe(first));
        Assert.Equal([3], Observe(second));
    }

    private static async Task RankAsync(ServerHost server, int players)
    {
        for (var i = 0; i < players; i++)
            (await (await server.LoginAsync($"gauged-{i}")).SendScoreAsync(10 + i)).EnsureSuccessStatusCode();
    }

    /// <summary>The players gauge of the meters <paramref name="server"/>'s host made, and of no other.</summary>
    private static List<long> Observe(ServerHost server)
    {
        var meters = server.Services.GetRequiredService<IMeterFactory>();
        var seen = new List<long>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, listening) =>
        {
            if (instrument.Meter.Scope == meters && instrument.Name == "lorvanta.board.players")
                listening.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<long>((_, value, _, _) => seen.Add(value));
        listener.Start();
        listener.RecordObservableInstruments();
        return seen;
    }
}
