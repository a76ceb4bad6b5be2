using Microsoft.Extensions.Options;

namespace Lorvanta.Server.Settings;

/// <summary>Checks the settings when the server starts (ValidateOnStart): whatever would stop
/// <see cref="ServerSettings.From(LeaderboardSettings)"/> stops the start, in the same words, before the server takes a call.</summary>
internal sealed class LeaderboardSettingsCheck : IValidateOptions<LeaderboardSettings>
{
    public ValidateOptionsResult Validate(string? name, LeaderboardSettings options)
    {
        try
        {
            ServerSettings.From(options);
            return ValidateOptionsResult.Success;
        }
        catch (InvalidOperationException refused)
        {
            return ValidateOptionsResult.Fail(refused.Message);
        }
    }

    public static void Add(IServiceCollection services)
    {
        services.AddOptions<LeaderboardSettings>()
            .BindConfiguration(LeaderboardSettings.Section)
            .PostConfigure<IConfiguration>((settings, configuration) => LeaderboardSettings.AddCommaSeparatedProxies(configuration.GetSection(LeaderboardSettings.Section), settings))
            .ValidateOnStart();
        services.AddSingleton<IValidateOptions<LeaderboardSettings>, LeaderboardSettingsCheck>();
        services.AddSingleton(services => ServerSettings.From(services.GetRequiredService<IOptions<LeaderboardSettings>>().Value));
    }
}
