namespace Lorvanta.Engine;

/// <summary>The audio output of one screen object; it falls silent once its screen is replaced.</summary>
public sealed class AudioOutput
{
    private readonly ISoundSystem system;
    private readonly Screen owner;

    internal AudioOutput(ISoundSystem system, Screen owner)
    {
        this.system = system;
        this.owner = owner;
    }

    public bool IsAlive => owner.IsOpen;

    public void PlayOneShot(SoundClip? clip, string soundName)
    {
        if (clip is not null && IsAlive)
        {
            system.Play(clip, soundName);
        }
    }
}
