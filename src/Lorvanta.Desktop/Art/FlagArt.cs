using Lorvanta.Resources;
using Lorvanta.Script;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// The embedded flag pictures: one 16x11 PNG per ISO 3166-1 two-letter code, from the public-domain
/// famfamfam set. Only a code of two letters A to Z is ever turned into a resource name.
/// </summary>
internal static class FlagArt
{
    /// <summary>The PNG of that code's flag, or null for a name that is no country code or has no picture.</summary>
    public static byte[]? PngOf(string name)
    {
        return FlagPictures.IsCountryCode(name) ? SharedPictures.Flag(name.ToLowerInvariant()) : null;
    }

    /// <summary>Whether a picture name is drawn as a flag: a country code or the neutral badge.</summary>
    public static bool IsFlagName(string name) => name == FlagPictures.NeutralName || FlagPictures.IsCountryCode(name);
}
