using Lorvanta.Server.Api;
using Lorvanta.Server.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace Lorvanta.Server;

/// <summary>Builds the leaderboard server: settings from <c>appsettings.json</c>, <c>LORVANTA_</c> environment variables and
/// <c>--Name=value</c> options (in rising order), one open leaderboard service, and the HTTP pipeline.</summary>
public static class ServerApp
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddEnvironmentVariables("LORVANTA_");
        builder.Configuration.AddCommandLine(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(ServerSettings.DefaultUrl);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
        });
        // Read from the finished configuration, so that settings given by a test host count too.
        builder.Services.AddSingleton(services => ServerSettings.From(services.GetRequiredService<IConfiguration>()));
        builder.Services.AddSingleton<LeaderboardHost>();
        builder.Services.AddHostedService(services => services.GetRequiredService<LeaderboardHost>());
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.NumberHandling = ApiJson.Options.NumberHandling);
        builder.Services.AddRateLimiter(_ => { });
        builder.Services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>(RateLimits.Configure);

        var app = builder.Build();
        app.UseStatusCodePages(async status =>
        {
            if (status.HttpContext.Response.StatusCode >= 400)
                await ApiError.WriteAsync(status.HttpContext, status.HttpContext.Response.StatusCode, ApiError.DefaultMessage(status.HttpContext.Response.StatusCode));
        });
        app.UseMiddleware<ErrorHandling>();
        app.UseMiddleware<TicketAuthentication>();
        app.UseRateLimiter();
        LeaderboardApi.Map(app);
        return app;
    }
}
