/*
 * Checks the served OpenAPI document against the routes the server has mapped and against the
 * bodies of the login call. Each test starts its own server and reads `/openapi/v1.json` as raw
 * JSON, so a missing property makes `GetProperty` throw and fails the test. The route comparison
 * turns both sides into sorted "METHOD /path" lines, with `PathOf` giving a mapped route the
 * spelling the document uses.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Routing.Patterns;
using Microsoft.Extensions.DependencyInjection;

namespace Lorvanta.Server.Tests;

public sealed class OpenApiTests
{
    // The operators' probes and scrape and the document itself are the server's own, not calls of the service.
    private static readonly string[] NotCalls = ["/health/live", "/health/ready", "/metrics", "/openapi/{documentName}.json"];

    /// <summary>
    /// A path item may also hold keys that are no operation, such as `parameters` or `summary`;
    /// only these names count as calls.
    /// </summary>
    private static readonly string[] Operations = ["get", "put", "post", "delete", "options", "head", "patch", "trace"];

    [Fact]
    public async Task TheDocumentDescribesEveryMappedCallAndNothingElse()
    {
        using var server = new ServerHost();
        var document = await server.CreateClient().GetFromJsonAsync<JsonElement>("/openapi/v1.json");

        // A `get` under `/api/leaderboard` becomes "GET /api/leaderboard". The upper case and the
        // ordinal order must match those of the mapped side, since the lists are compared item by
        // item.
        var described = document.GetProperty("paths").EnumerateObject()
            .SelectMany(path => path.Value.EnumerateObject().Where(operation => Operations.Contains(operation.Name)).Select(operation => $"{operation.Name.ToUpperInvariant()} {path.Name}"))
            .Order(StringComparer.Ordinal);
        // An endpoint with several methods gives one line for each. One without method metadata
        // gives "(any method)", which no described operation can equal, so the test fails on it
        // unless its path is in `NotCalls`.
        var mapped = server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(endpoint => !NotCalls.Contains(PathOf(endpoint.RoutePattern)))
            .SelectMany(endpoint => (endpoint.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? ["(any method)"]).Select(method => $"{method} {PathOf(endpoint.RoutePattern)}"))
            .Order(StringComparer.Ordinal);

        Assert.Equal(mapped, described);
        // Two empty lists would be equal too; these known calls prove that both sides were really
        // read, and that a route parameter appears as `{id}`.
        Assert.Contains("GET /api/leaderboard", described);
        Assert.Contains("POST /api/admin/players/{id}/ban", described);
    }

    [Fact]
    public async Task TheDocumentNamesTheBodiesTheGameSendsAndReads()
    {
        using var server = new ServerHost();
        var document = await server.CreateClient().GetFromJsonAsync<JsonElement>("/openapi/v1.json");

        var login = document.GetProperty("paths").GetProperty("/api/login").GetProperty("post");
        var schemas = document.GetProperty("components").GetProperty("schemas");

        // The schema must be a reference to the named component; one written inline has no `$ref`
        // and would throw here.
        Assert.Equal("#/components/schemas/LoginRequest", login.GetProperty("requestBody").GetProperty("content").GetProperty("application/json").GetProperty("schema").GetProperty("$ref").GetString());
        Assert.Equal("#/components/schemas/LoginResponse", login.GetProperty("responses").GetProperty("200").GetProperty("content").GetProperty("application/json").GetProperty("schema").GetProperty("$ref").GetString());
        Assert.True(schemas.GetProperty("LoginResponse").GetProperty("properties").TryGetProperty("sessionTicket", out _));
        // A call with a ticket says it may be refused it, in a problem details body; the login takes none.
        var statistics = document.GetProperty("paths").GetProperty("/api/statistics").GetProperty("post").GetProperty("responses");
        Assert.True(statistics.GetProperty("401").GetProperty("content").TryGetProperty("application/problem+json", out _));
        Assert.False(login.GetProperty("responses").TryGetProperty("401", out _));
    }

    /// <summary>The route as the document writes it: parameters by name, without their constraints.</summary>
    private static string PathOf(RoutePattern pattern) =>
        "/" + string.Join('/', pattern.PathSegments.Select(segment => string.Concat(segment.Parts.Select(part => part switch
        {
            RoutePatternLiteralPart literal => literal.Content,
            RoutePatternParameterPart parameter => "{" + parameter.Name + "}",
            RoutePatternSeparatorPart separator => separator.Content,
            _ => "?",
        }))));
}
