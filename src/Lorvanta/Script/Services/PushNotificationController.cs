using Lorvanta.Engine.Analytics;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>Notes push registration tokens and messages in the debug log; it sits on the menu so it subscribes once per launch.</summary>
public sealed partial class PushNotificationController : Component
{
    public override void Start()
    {
        Engine.Services.Analytics.TokenReceived += OnTokenReceived;
        Engine.Services.Analytics.MessageReceived += OnMessageReceived;
    }

    // The token is a credential of the device: only its arrival is logged.
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Log("Received Registration Token :");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log("Received a new message from :" + e.Message.From);
    }
}
