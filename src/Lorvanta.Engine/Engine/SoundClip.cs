namespace Lorvanta.Engine;

/// <summary>A loaded sound; the host keeps whatever it needs to play it in Handle.</summary>
public sealed class SoundClip(string resourceName, object? handle = null)
{
    public string ResourceName { get; } = resourceName;
    public object? Handle { get; } = handle;
}
