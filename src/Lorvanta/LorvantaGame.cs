using Lorvanta.Engine;
using Lorvanta.Engine.Ads;
using Lorvanta.Script;

namespace Lorvanta;

/// <summary>The game as the hosts see it: its layouts, its components, its store's schema, its sounds and its advert's reward.</summary>
public static class LorvantaGame
{
    /// <summary>The four screens' layout files, embedded in this assembly.</summary>
    public static LayoutLibrary Layouts { get; } = LayoutLibrary.FromResources(typeof(LorvantaGame).Assembly, "Lorvanta.Layouts.");

    /// <summary>What the rewarded advert's unit reports once watched; the game pays its own amounts whatever it says.</summary>
    public static AdReward RewardedAdReward { get; } = new("coins", 1);

    public static GameDescription Description { get; } = new(Layouts, LayoutComponents.Create, PrefKeys.Schema, SoundResources.Names, RewardedAdReward);
}
