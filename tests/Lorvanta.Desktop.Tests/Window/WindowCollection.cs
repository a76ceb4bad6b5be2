namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The tests that drive a real window on a virtual screen and sample it on the clock: they run one at a time,
/// after every other test of the project, so nothing else competes for the machine meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "real windows";
}
