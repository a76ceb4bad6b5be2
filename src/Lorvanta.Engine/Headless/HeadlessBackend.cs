using Lorvanta.Engine.Backend;

namespace Lorvanta.Engine.Headless;

/// <summary>The service a headless game's backend client talks to, and the country its logins send.</summary>
public sealed record HeadlessBackend(IGameBackend? Service, string? Country)
{
    public static HeadlessBackend Offline { get; } = new(null, null);
}
