using Lorvanta.Engine;
using Lorvanta.Script;

namespace Lorvanta;

/// <summary>The game as the hosts see it: its layouts, its components, its store's schema and its sounds.</summary>
public static class LorvantaGame
{
    /// <summary>The four screens' layout files, embedded in this assembly.</summary>
    public static LayoutLibrary Layouts { get; } = LayoutLibrary.FromResources(typeof(LorvantaGame).Assembly, "Lorvanta.Layouts.");

    public static GameDescription Description { get; } = new(Layouts, LayoutComponents.Create, PrefKeys.Schema, SoundResources.Names);
}
