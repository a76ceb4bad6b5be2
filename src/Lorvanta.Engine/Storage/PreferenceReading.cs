namespace Lorvanta.Engine.Storage;

/// <summary>
/// What a store file gave: its values (null when the file could not be read at all, with the reason in
/// <see cref="Problem"/>), and for each known key whose value could not be read, why it fell back.
/// </summary>
public sealed record PreferenceReading(Dictionary<string, PreferenceValue>? Values, string? Problem, IReadOnlyList<string> FellBack)
{
    /// <summary>Every value of the file was read as it stands.</summary>
    public bool IsWhole => Values is not null && FellBack.Count == 0;

    public static PreferenceReading Unreadable(string problem) => new(null, problem, []);

    public void Deconstruct(out Dictionary<string, PreferenceValue>? values, out string? problem)
    {
        values = Values;
        problem = Problem;
    }
}
