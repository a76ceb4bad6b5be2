using System.Diagnostics.Metrics;
using Lorvanta.Contracts;
using Lorvanta.Leaderboard.Telemetry;
using Lorvanta.Server.Api;
using Lorvanta.Server.Http;
using Lorvanta.Server.Operations;
using Lorvanta.Server.Settings;
using Lorvanta.Server.Web;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Lorvanta.Server;

/// <summary>Builds the leaderboard server: settings from <c>appsettings.json</c> (beside the executable),
/// <c>LORVANTA_</c> environment variables and <c>--Name=value</c> options (in rising order), one open
/// leaderboard service, and the HTTP pipeline.</summary>
public static class ServerApp
{
    private const string SettingsFile = "appsettings.json";

    public static WebApplication Build(string[] args)
    {
        // The folder of the executable, not the working folder: the settings file comes with the server, and a working
        // folder of / (a service manager's) would have the settings watcher walk the whole file system.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("LORVANTA_");
        builder.Configuration.AddCommandLine(args);
        // Kestrel's own endpoint settings (certificate and key files for HTTPS among them) replace the default address.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(ServerSettings.DefaultUrl);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
            RequestSizeLimits.Raise(kestrel.Limits);
        });
        // Read from the finished configuration, so that settings given by a test host count too.
        LeaderboardSettingsCheck.Add(builder.Services);
        builder.Services.AddSingleton<LeaderboardHost>();
        builder.Services.AddSingleton(services => new BoardMetrics(services.GetRequiredService<IMeterFactory>()));
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<FloodGuard>();
        builder.Services.AddHostedService(services => services.GetRequiredService<LeaderboardHost>());
        builder.Services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.NumberHandling = ApiJson.Options.NumberHandling;
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default);
        });
        builder.Services.AddProblemDetails(problems => problems.CustomizeProblemDetails = ApiError.Customize);
        builder.Services.AddRateLimiter(_ => { });
        builder.Services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>(RateLimits.Configure);
        builder.Services.AddOutputCache(cache => cache.AddPolicy(BoardPages.CachePolicy, BoardPages.KeepPages));
        builder.Services.AddHttpLogging(log =>
        {
            // One line per request, without headers or bodies: tickets travel in a header.
            log.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            log.CombineLogs = true;
        });
        AccessPolicies.Add(builder.Services);
        builder.Services.AddOpenApi();
        HealthEndpoints.Add(builder.Services);
        Telemetry.Add(builder);

        var app = builder.Build();
        TlsKeyCheck.Warn(app.Configuration, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lorvanta.Server.Tls"));
        UseTrustedProxies(app);
        if (app.Configuration.GetValue("Leaderboard:AccessLog", false))
            app.UseHttpLogging();
        app.UseStatusCodePages(async status =>
        {
            if (status.HttpContext.Response.StatusCode >= 400)
                await ApiError.WriteAsync(status.HttpContext, status.HttpContext.Response.StatusCode, ApiError.DefaultMessage(status.HttpContext.Response.StatusCode));
        });
        app.UseMiddleware<RequestSizeLimits>();
        app.UseMiddleware<ErrorHandling>();
        // Before the rate limiter, which counts a player's calls by the ticket's player.
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.UseOutputCache();
        LeaderboardApi.Map(app);
        BoardPages.Map(app);
        HealthEndpoints.Map(app);
        Telemetry.Map(app);
        app.MapOpenApi();
        return app;
    }

    /// <summary>Behind the proxies of <c>Leaderboard:TrustedProxies</c> the client's address is the one they forward;
    /// a forwarded address from anyone else is ignored, and without the setting every connection's own address counts.</summary>
    private static void UseTrustedProxies(WebApplication app)
    {
        var proxies = app.Services.GetRequiredService<ServerSettings>().TrustedProxies;
        if (proxies.Count == 0)
            return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            options.KnownIPNetworks.Add(proxy);
        app.UseForwardedHeaders(options);
    }

    /// <summary>The settings as the server reads them, for commands that run beside a server rather than as one.</summary>
    public static IConfiguration ReadSettings(string[] args)
    {
        var configuration = new ConfigurationManager();
        configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, SettingsFile), optional: true);
        configuration.AddEnvironmentVariables("LORVANTA_");
        configuration.AddCommandLine(args);
        return configuration;
    }
}
