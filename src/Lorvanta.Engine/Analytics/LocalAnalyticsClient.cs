using System.Buffers;
using System.Text.Json;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Analytics;

/// <summary>
/// Our own analytics layer: nothing leaves the machine. The collection switch is noted in the debug log
/// and in analytics.json in the data folder; tokens and messages arrive only when delivered to it.
/// </summary>
public sealed class LocalAnalyticsClient(string? dataFolder, IDebugLog log) : IAnalyticsClient
{
    public const string FileName = "analytics.json";

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
        dataFolder is null || Directory.Exists(dataFolder) ? DependencyStatus.Available : DependencyStatus.Unavailable);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        log.Log($"Analytics collection {(enabled ? "on" : "off")} (kept on this machine)");
        if (dataFolder is null)
        {
            return;
        }

        try
        {
            AtomicFile.Write(Path.Combine(dataFolder, FileName), SwitchRecord(enabled, DateTime.UtcNow));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Analytics switch could not be saved: {ex.Message}");
        }
    }

    /// <summary>
    /// The switch as analytics.json holds it: {"collectionEnabled":true,"changed":"...Z"}. Written member by member:
    /// the serializer, reading an anonymous type's members by reflection at the menu's start, held some megabytes.
    /// </summary>
    internal static byte[] SwitchRecord(bool enabled, DateTime changed)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("collectionEnabled", enabled);
            writer.WriteString("changed", changed);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    public void DeliverToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void DeliverMessage(PushMessage message) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
}
