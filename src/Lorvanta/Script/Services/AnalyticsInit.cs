using Lorvanta.Engine;

namespace Lorvanta;

/// <summary>Makes sure the analytics client can run, then switches collection on whatever the check found.</summary>
public sealed partial class AnalyticsInit : Component
{
    public override void Start()
    {
        var client = Engine.Services.Analytics;
        client.CheckAndFixDependenciesAsync().ContinueWith(_ => client.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
    }
}
