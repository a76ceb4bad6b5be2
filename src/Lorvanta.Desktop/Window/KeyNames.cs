using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>The key names layouts use for shortcuts, and the raylib keys they stand for.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey[]> Named = BuildNames();

    public static IReadOnlyCollection<string> All => Named.Keys;

    public static bool IsKnown(string name) => Named.ContainsKey(name);

    /// <summary>The layout name of a pressed key, or null for a key no shortcut can use.</summary>
    public static string? NameOf(KeyboardKey key) =>
        Named.FirstOrDefault(entry => entry.Value.Contains(key)).Key;

    private static Dictionary<string, KeyboardKey[]> BuildNames()
    {
        var names = new Dictionary<string, KeyboardKey[]>(StringComparer.Ordinal)
        {
            ["Space"] = [KeyboardKey.Space],
            ["Enter"] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
            ["Escape"] = [KeyboardKey.Escape],
            ["Up"] = [KeyboardKey.Up],
            ["Down"] = [KeyboardKey.Down],
            ["Left"] = [KeyboardKey.Left],
            ["Right"] = [KeyboardKey.Right],
            ["Plus"] = [KeyboardKey.Equal, KeyboardKey.KpAdd],
            ["Minus"] = [KeyboardKey.Minus, KeyboardKey.KpSubtract],
        };
        for (var letter = 'A'; letter <= 'Z'; letter++)
        {
            names[letter.ToString()] = [KeyboardKey.A + (letter - 'A')];
        }

        for (var digit = 0; digit <= 9; digit++)
        {
            names[digit.ToString(System.Globalization.CultureInfo.InvariantCulture)] = [KeyboardKey.Zero + digit, KeyboardKey.Kp0 + digit];
        }

        return names;
    }
}
