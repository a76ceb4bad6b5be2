namespace Lorvanta.Engine;

/// <summary>What the game asks of the device beyond screens and storage.</summary>
public interface IPlatformServices
{
    /// <summary>A random identifier made once for this installation and kept across launches.</summary>
    string DeviceId { get; }

    /// <summary>Opens an address that has already been checked to be http or https; false when nothing could open it.</summary>
    bool OpenUrl(Uri address);

    /// <summary>Shows the player a short message for a moment, for an action that could not do what was asked.</summary>
    void ShowNotice(string text);
}
