namespace Lorvanta.Engine;

/// <summary>The persistent key/value store of integers and texts; a write is visible to the next read at once.</summary>
public interface IPreferenceStore
{
    /// <summary>The integer under the key, or 0 for a key never written (or one holding a text).</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>The text under the key, or the empty text for a key never written (or one holding an integer).</summary>
    string GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>
    /// Starts one step of the game (a handler, a frame): until the matching <see cref="EndChanges"/> the step's
    /// writes reach the disk together or not at all, so a saved state is always one the player could see.
    /// </summary>
    void BeginChanges()
    {
    }

    void EndChanges()
    {
    }
}
