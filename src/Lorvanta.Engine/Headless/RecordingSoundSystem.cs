/*
 * Creates clips just for the names it was given and lists what is played, by the sound name passed
 * to Play.
 */
namespace Lorvanta.Engine.Headless;

/// <summary>A silent sound system that remembers the names of the sounds played.</summary>
public sealed class RecordingSoundSystem(IReadOnlyList<string> soundNames) : ISoundSystem
{
    private readonly List<string> played = [];
    private int taken;

    public IReadOnlyList<string> Played => played;

    public SoundClip? Load(string resourceName) =>
        soundNames.Contains(resourceName) ? new SoundClip(resourceName) : null;

    public void Play(SoundClip clip, string soundName) => played.Add(soundName);

    public IReadOnlyList<string> TakeNew()
    {
        // After three plays and a take, two more plays make this return those two.
        var names = played.Skip(taken).ToList();
        taken = played.Count;
        return names;
    }
}
