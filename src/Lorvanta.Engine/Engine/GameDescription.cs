using System.Reflection;
using Lorvanta.Platform.Storage;

namespace Lorvanta.Platform.Engine;

/// <summary>
/// What a host needs to know of the game it runs: the screens' layouts, the assembly their components live in,
/// the types the store's known keys hold and the sound resources the game ships.
/// </summary>
public sealed record GameDescription(LayoutLibrary Layouts, Assembly Components, PreferenceSchema Schema, IReadOnlyList<string> SoundNames);
