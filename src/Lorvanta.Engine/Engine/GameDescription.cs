using Lorvanta.Engine.Ads;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine;

/// <summary>
/// What a host needs to know of the game it runs: the screens' layouts, how to create the components they name (the table generated in the game's assembly),
/// the types the store's known keys hold, the sound resources the game ships and the reward its rewarded advert
/// reports (as the game's ad unit is set up).
/// </summary>
public sealed record GameDescription(LayoutLibrary Layouts, Func<string, Component?> CreateComponent, PreferenceSchema Schema, IReadOnlyList<string> SoundNames, AdReward RewardedAdReward);
