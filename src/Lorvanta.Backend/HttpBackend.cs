/*
 * Sends the game's leaderboard calls as JSON requests and turns the answers into the engine's own
 * types. The public methods build a path and a body and hand them to one generic send method,
 * which adds the ticket, checks the status and reads the answer. Login comes first, since its
 * session ticket is what the other calls pass back as a bearer token. A refused, unreachable or
 * garbled call ends in a BackendException. One HttpClient is shared by all calls until disposal.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Lorvanta.Contracts;
using Lorvanta.Engine.Backend;

namespace Lorvanta.Backend;

/// <summary>The leaderboard service over HTTP at <c>Backend:Url</c>. Every call is limited in time; a failure becomes the report the game logs.</summary>
public sealed class HttpBackend : IGameBackend, IDisposable
{
    // An answer missing a field the game relies on (the contracts mark them required), or holding null in one, is not
    // understood rather than read as empty.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        TypeInfoResolver = LeaderboardJson.Default,
    };

    private readonly HttpClient http;

    /// <summary>
    /// A handler passed in belongs to this object from here on, because HttpClient disposes its
    /// handler along with itself.
    /// </summary>
    public HttpBackend(Uri address, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        // The call paths are relative, so a base path must end in a slash: under /board/ a login
        // goes to /board/api/login, but under /board the last segment is dropped and it goes to
        // /api/login.
        http.BaseAddress = address;
        http.Timeout = timeout ?? BackendClient.CallTimeout;
    }

    public async Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken)
    {
        var request = new LoginRequest { CustomId = customId, CreateAccount = createAccount, Country = country };
        var answer = await SendAsync<LoginRequest, LoginResponse>(HttpMethod.Post, "api/login", null, request, cancellationToken).ConfigureAwait(false);
        return new BackendLogin(answer.PlayerId, answer.SessionTicket);
    }

    /// <summary>All the statistics in one call; only beyond what the server takes in one do they need more.</summary>
    public async Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        // 23 statistics go out as calls of 10, 10 and 3, one after another, and an empty list
        // sends nothing. A call that fails stops the rest, while the batches before it have
        // already been accepted.
        foreach (var batch in statistics.Chunk(StatisticsRequest.MaxPerCall))
        {
            var request = new StatisticsRequest { Statistics = [.. batch.Select(update => new StatisticItem { Name = update.StatisticName, Value = update.Value })] };
            // JsonElement takes any well-formed JSON as the answer, so its content is ignored, but
            // an empty body still fails as not understood.
            await SendAsync<StatisticsRequest, JsonElement>(HttpMethod.Post, "api/statistics", ticket, request, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The statistic is escaped so that a character such as &amp; or a space in it cannot split or
    /// break the query.
    /// </summary>
    public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) =>
        EntriesAsync($"api/leaderboard?statistic={Uri.EscapeDataString(statistic)}&start={start}&max={max}", ticket, cancellationToken);

    public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) =>
        EntriesAsync($"api/leaderboard/around?statistic={Uri.EscapeDataString(statistic)}&max={max}", ticket, cancellationToken);

    public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) =>
        SendAsync<DisplayNameRequest, JsonElement>(HttpMethod.Put, "api/player/name", ticket, new DisplayNameRequest { DisplayName = displayName }, cancellationToken);

    public void Dispose() => http.Dispose();

    /// <summary>A list; the serializer does not check a list's elements for null, so that is done here.</summary>
    private async Task<IReadOnlyList<BackendEntry>> EntriesAsync(string path, string ticket, CancellationToken cancellationToken)
    {
        // EmptyResponse only fills the body's type parameter; the null body means the GET carries
        // no content.
        var entries = (await SendAsync<EmptyResponse, EntriesResponse>(HttpMethod.Get, path, ticket, null, cancellationToken).ConfigureAwait(false)).Entries;
        return entries.Contains(null!)
            ? throw new BackendException($"GET /{path}: the server's answer is not understood: a list entry is null")
            : [.. entries.Select(entry => new BackendEntry(entry.PlayerId, entry.DisplayName, entry.Position, entry.Value, entry.Country))];
    }

    /// <summary>
    /// A timeout or a cancelled token matches neither catch below and reaches the caller as an
    /// OperationCanceledException.
    /// </summary>
    private async Task<TAnswer> SendAsync<TBody, TAnswer>(HttpMethod method, string path, string? ticket, TBody? body, CancellationToken cancellationToken)
        where TBody : class
    {
        using var request = new HttpRequestMessage(method, path);
        if (ticket is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        }

        if (body is not null)
        {
            request.Content = JsonContent.Create(body, options: Json);
        }

        try
        {
            using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // Thrown inside the try, so a connection lost while the refusal is being read is
                // still reported as unreachable.
                throw await RefusalAsync(response, cancellationToken).ConfigureAwait(false);
            }

            // Only a literal JSON null gives null here; a body with no JSON at all throws
            // JsonException instead.
            return await response.Content.ReadFromJsonAsync<TAnswer>(Json, cancellationToken).ConfigureAwait(false)
                ?? throw new BackendException($"{method} /{path}: the server sent an empty answer");
        }
        catch (HttpRequestException unreachable)
        {
            throw new BackendException($"{method} {http.BaseAddress}{path}: {unreachable.Message}", unreachable);
        }
        catch (JsonException garbled)
        {
            throw new BackendException($"{method} /{path}: the server's answer is not understood: {garbled.Message}", garbled);
        }
    }

    /// <summary>The server's own words for a refusal, <c>{"error","message"}</c>, where it sent them; a 4xx message is also the player's.</summary>
    private static async Task<BackendException> RefusalAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        var status = $"HTTP {(int)response.StatusCode}";
        try
        {
            var refusal = await response.Content.ReadFromJsonAsync<ErrorResponse>(Json, cancellationToken).ConfigureAwait(false);
            // JSON without an error word, such as {} from a proxy, leaves only the status to
            // report.
            if (refusal?.Error is null)
            {
                return new BackendException(status);
            }

            var report = $"{status} {refusal.Error}: {refusal.Message}";
            // A 404 with a message gives the player that message and the log the full report; a
            // 503, or a blank message, gives the log's report alone.
            var forPlayer = (int)response.StatusCode is >= 400 and < 500 && !string.IsNullOrWhiteSpace(refusal.Message);
            return forPlayer ? new BackendException(report, refusal.Message!) : new BackendException(report);
        }
        catch (JsonException)
        {
            // A body that is not JSON, such as an HTML error page, must not hide the status that
            // came with it.
            return new BackendException(status);
        }
    }
}
