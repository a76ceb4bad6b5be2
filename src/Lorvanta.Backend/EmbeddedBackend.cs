using Lorvanta.Leaderboard;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Backend;

/// <summary>
/// The leaderboard service inside the game, over a SQLite file in the data folder: the board works with no
/// server and no network. The service opens on the first call, off the main thread. It gives way to the
/// game's saves: on a disk with less than <see cref="DiskRoom.BoardReserve"/> free it stays shut for the
/// session, since its database, journal and index would take the room a save needs.
/// </summary>
public sealed class EmbeddedBackend : IGameBackend, IAsyncDisposable
{
    public const string FolderName = "leaderboard";

    /// <summary>SQLite's page cache per connection: one machine's board is a few pages, and a long-kept one stays small.</summary>
    public const int CacheKibibytes = 2 * 1024;

    private static readonly string[] DatabaseFiles = [string.Empty, "-wal", "-shm", "-journal"];

    private const string KeyFileName = "identifier.key";

    private readonly Lazy<Task<LeaderboardService>> service;

    public EmbeddedBackend(string dataFolder)
        : this(new LeaderboardOptions { DataFolder = Path.Combine(dataFolder, FolderName), ScoreLimits = false, SqliteCacheKibibytes = CacheKibibytes })
    {
    }

    /// <summary>The service with other options: the rules' limits on, a clock of the game's own time.</summary>
    internal EmbeddedBackend(LeaderboardOptions options)
    {
        service = new Lazy<Task<LeaderboardService>>(() => Task.Run(async () =>
        {
            if (DiskRoom.Free(Path.GetDirectoryName(Path.GetFullPath(options.DataFolder))!) is { } free && free < DiskRoom.BoardReserve)
            {
                throw new BackendException($"the board inside the game is off: the data folder's disk has {free / 1024} KiB free, kept for the game's saves");
            }

            // The board's folder is the game's own: a link there would put its database wherever it points.
            OwnFile.RemoveLink(options.DataFolder);
            Directory.CreateDirectory(options.DataFolder);

            // SQLite writes its database and companions in place: each must be a file of the board's own.
            var database = Path.Combine(options.DataFolder, string.IsNullOrWhiteSpace(options.Database) ? "leaderboard.db" : options.Database);
            foreach (var file in DatabaseFiles.Select(suffix => database + suffix))
            {
                OwnFile.RemoveLink(file);
            }

            // The board's key is made private (chmod) as it is read: through a link that would change the file elsewhere.
            OwnFile.RemoveLink(Path.Combine(options.DataFolder, KeyFileName));

            return await LeaderboardServiceFactory.OpenAsync(options).ConfigureAwait(false);
        }));
    }

    /// <summary>The open service, for a test that reads what a moderator would.</summary>
    internal Task<LeaderboardService> Service => service.Value;

    public Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken) =>
        Call(async board =>
        {
            var login = await board.LoginAsync(customId, createAccount, country, cancellationToken: cancellationToken).ConfigureAwait(false);
            return new BackendLogin(login.PlayerId, login.SessionTicket);
        });

    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) =>
        Call(async board =>
        {
            await board.UpdateStatisticsAsync(ticket, [.. statistics.Select(update => ((string?)update.StatisticName, update.Value))], cancellationToken).ConfigureAwait(false);
            return true;
        });

    public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) =>
        Call(async board => ToEntries(await board.GetLeaderboardAsync(ticket, statistic, start, max, cancellationToken).ConfigureAwait(false)));

    public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) =>
        Call(async board => ToEntries(await board.GetAroundAsync(ticket, statistic, max, cancellationToken).ConfigureAwait(false)));

    public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) =>
        Call(async board => await board.SetDisplayNameAsync(ticket, displayName, cancellationToken).ConfigureAwait(false));

    public async ValueTask DisposeAsync()
    {
        if (service.IsValueCreated && service.Value.IsCompletedSuccessfully)
        {
            await (await service.Value.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
    }

    private static IReadOnlyList<BackendEntry> ToEntries(IReadOnlyList<LeaderboardEntry> entries) =>
        [.. entries.Select(entry => new BackendEntry(entry.PlayerId, entry.DisplayName, entry.Position, entry.Value, entry.Country))];

    /// <summary>Runs a call on the open service; a refusal or a broken store becomes the report the game logs.</summary>
    private async Task<T> Call<T>(Func<LeaderboardService, Task<T>> call)
    {
        try
        {
            return await call(await service.Value.ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (LeaderboardException refused) when (refused.Error == LeaderboardError.BadInput)
        {
            throw new BackendException($"{refused.Error}: {refused.Message}", refused.Message);
        }
        catch (LeaderboardException refused)
        {
            throw new BackendException($"{refused.Error}: {refused.Message}", refused);
        }
        catch (Exception broken) when (broken is not OperationCanceledException and not BackendException)
        {
            throw new BackendException($"the local leaderboard failed: {broken.Message}", broken);
        }
    }
}
