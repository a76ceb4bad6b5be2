using Lorvanta.Platform.Engine;

namespace Lorvanta.Tests.Engine;

internal static class ProbeLayouts
{
    public const string Probe = """
        {
          "screen": 5, "name": "probe", "components": ["ProbeComponent"], "pictures": ["Image54"],
          "nodes": [
            { "name": "label", "type": "text", "rect": [0, 0, 100, 30], "text": "hello" },
            { "name": "panel", "type": "panel", "children": [
              { "name": "go", "type": "button", "rect": [0, 0, 50, 50], "handler": "leave" }
            ] }
          ]
        }
        """;

    public static LayoutLibrary With(params string[] extra) =>
        new([.. LorvantaGame.Layouts.Screens.Select(screen => LorvantaGame.Layouts[screen]), .. extra.Select(json => LayoutLibrary.Parse(json, "test"))]);
}
