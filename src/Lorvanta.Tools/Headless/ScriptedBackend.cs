using System.Collections.Concurrent;
using Lorvanta.Backend;
using Lorvanta.Engine.Backend;
using Lorvanta.Script;

namespace Lorvanta.Tools.Headless;

/// <summary>
/// The script runner's backend: the one the settings choose, which a script can make unreachable, and which it
/// can fill with other players when it is the embedded service. A scripted player's country is passed through
/// as written, even one the service would refuse, so that a script can try what the game does with a bad code.
/// </summary>
internal sealed class ScriptedBackend(IGameBackend service) : IGameBackend, IAsyncDisposable
{
    public const string OfflineReport = "the game backend is offline";

    private readonly ConcurrentDictionary<string, string> countriesAsWritten = new(StringComparer.Ordinal);
    private volatile bool offline;

    public bool Offline
    {
        get => offline;
        set => offline = value;
    }

    /// <summary>A new account with that display name, statistic value and country; returns its player id.</summary>
    public async Task<string> AddPlayerAsync(string displayName, int value, string? country)
    {
        if (service is not EmbeddedBackend)
        {
            throw new InvalidOperationException("players can be added only to the embedded backend (Backend:Url is set)");
        }

        var valid = country is null ? null : SystemCountry.AsCountryCode(country) == country ? country : null;
        var login = await service.LoginAsync($"scripted-{Guid.NewGuid():N}", createAccount: true, valid, CancellationToken.None).ConfigureAwait(false);
        await service.SetDisplayNameAsync(login.SessionTicket, displayName, CancellationToken.None).ConfigureAwait(false);
        await service.UpdateStatisticsAsync(login.SessionTicket, [new StatisticUpdate(LeaderboardManager.Statistic, value)], CancellationToken.None).ConfigureAwait(false);
        if (country is not null && valid is null)
        {
            countriesAsWritten[login.PlayerId] = country;
        }

        return login.PlayerId;
    }

    public Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken) =>
        Reachable(() => service.LoginAsync(customId, createAccount, country, cancellationToken));

    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) =>
        Reachable(async () =>
        {
            await service.UpdateStatisticsAsync(ticket, statistics, cancellationToken).ConfigureAwait(false);
            return true;
        });

    public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) =>
        Reachable(async () => AsWritten(await service.GetLeaderboardAsync(ticket, statistic, start, max, cancellationToken).ConfigureAwait(false)));

    public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) =>
        Reachable(async () => AsWritten(await service.GetAroundAsync(ticket, statistic, max, cancellationToken).ConfigureAwait(false)));

    public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) =>
        Reachable(async () =>
        {
            await service.SetDisplayNameAsync(ticket, displayName, cancellationToken).ConfigureAwait(false);
            return true;
        });

    public ValueTask DisposeAsync()
    {
        BackendChoice.Close(service);
        return ValueTask.CompletedTask;
    }

    private IReadOnlyList<BackendEntry> AsWritten(IReadOnlyList<BackendEntry> entries) =>
        [.. entries.Select(entry => countriesAsWritten.TryGetValue(entry.PlayerId, out var written) ? entry with { Country = written } : entry)];

    private Task<T> Reachable<T>(Func<Task<T>> call) => offline ? Task.FromException<T>(new BackendException(OfflineReport)) : call();
}
