using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine;

/// <summary>
/// What a host needs to know of the game it runs: the screens' layouts, how to create the components they name (the table generated in the game's assembly),
/// the types the store's known keys hold and the sound resources the game ships.
/// </summary>
public sealed record GameDescription(LayoutLibrary Layouts, Func<string, Component?> CreateComponent, PreferenceSchema Schema, IReadOnlyList<string> SoundNames);
