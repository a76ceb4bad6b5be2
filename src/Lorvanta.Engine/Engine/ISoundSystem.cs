namespace Lorvanta.Engine;

/// <summary>Loads sound clips by resource name and plays them one-shot, overlapping.</summary>
public interface ISoundSystem
{
    /// <summary>The clip of a game resource, or null when the game has no such resource.</summary>
    SoundClip? Load(string resourceName);

    /// <summary>Plays the clip once on top of whatever is playing; soundName is what the game asked for.</summary>
    void Play(SoundClip clip, string soundName);
}
