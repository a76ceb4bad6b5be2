using Lorvanta.Engine.Ads;
using Lorvanta.Engine.Analytics;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine.Sharing;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine;

/// <summary>Everything a host supplies to the engine.</summary>
public sealed record EngineServices(
    IPreferenceStore Prefs,
    IRandomSource Random,
    IDebugLog Log,
    ISoundSystem Sound,
    IPlatformServices Platform,
    IShareSheet ShareSheet,
    IAnalyticsClient Analytics,
    IAdClient Ads,
    IBackendClient Backend)
{
    /// <summary>
    /// True in the player's window: a fault in a handler is logged and the game goes on.
    /// False in tests and scripts, where the fault must surface.
    /// </summary>
    public bool ContainFaults { get; init; }

    /// <summary>Where work too long for a frame runs: the thread pool unless the host says otherwise.</summary>
    public IBackgroundWork Background { get; init; } = BackgroundWork.ThreadPool;

    /// <summary>Where files the player asks for are written: nowhere unless the host has a data folder.</summary>
    public IExportFiles Exports { get; init; } = ExportFiles.None;
}
