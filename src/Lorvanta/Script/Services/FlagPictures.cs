using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The flag picture of a country code. Only a code of exactly two letters A to Z names a picture resource;
/// anything else a backend may send (a path, digits, nothing) gets the neutral badge and never reaches a loader.
/// </summary>
public static class FlagPictures
{
    public const string NeutralName = "NoFlag";

    public static Picture Neutral { get; } = new(NeutralName);

    public static bool IsCountryCode(string? code) => code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]);

    public static Picture For(string? code) => IsCountryCode(code) ? new Picture(code!) : Neutral;
}
