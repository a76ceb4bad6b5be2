using Lorvanta.Engine;

namespace Lorvanta.Tests.Engine;

internal static class ProbeLayouts
{
    /// <summary>The probe screen's layout; the build generates the probe component's fields from the same file.</summary>
    public static string Probe { get; } = ReadProbe();

    /// <summary>The game with more screens of its own components or of this assembly's.</summary>
    public static GameDescription With(params string[] extra) => LorvantaGame.Description with
    {
        Layouts = new([.. LorvantaGame.Layouts.Screens.Select(screen => LorvantaGame.Layouts[screen]), .. extra.Select(json => LayoutLibrary.Parse(json, "test"))]),
        CreateComponent = name => LayoutComponents.Create(name) ?? LorvantaGame.Description.CreateComponent(name),
    };

    private static string ReadProbe()
    {
        using var stream = typeof(ProbeLayouts).Assembly.GetManifestResourceStream("Lorvanta.Tests.Engine.probe.json")!;
        return new StreamReader(stream).ReadToEnd();
    }
}
