namespace Lorvanta.Engine.Storage;

/// <summary>What a key should hold; a key the game does not know may hold anything.</summary>
public enum PreferenceKind
{
    Unknown,
    Integer,
    Text,
}
