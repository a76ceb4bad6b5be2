/*
 * Builds the damaged store files by index, all derived from one valid serialized store. Kind maps
 * an index and the run's count to a damage name, and Make switches on that name to produce the
 * bytes. The random kinds draw from the caller's Random, so the same seed and order of calls give
 * the same files.
 */
using System.Text;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Reliability;

/// <summary>Damaged forms of one small, real store: every truncation, then bit flips, wrong types, huge values, odd keys, deep nesting and garbage.</summary>
public static class StoreMutations
{
    public const int HugeFileBytes = 50 * 1024 * 1024;

    /// <summary>
    /// Raw JSON text, spliced in unescaped. Some entries suit some keys: 0 and -7 are valid
    /// integers, and a quoted string fits Note.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"4242\"", "\"\"", "true", "false", "null", "[4242]", "{\"coins\":4242}", "1.5", "-0.25", "4242.0", "4.242e3", "0", "-7"];
    /// <summary>
    /// The 32-bit limit is tried from both sides: 2147483647 still fits an int, 2147483648 does
    /// not.
    /// </summary>
    private static readonly string[] HugeValues = ["1e400", "-1e400", "1e-400", "99999999999999999999", "2147483648", "-2147483649", "2147483647", "1" + new string('0', 5000)];
    /// <summary>
    /// These land between quotes unescaped, so a doubled backslash here reaches the file as a JSON
    /// escape.
    /// </summary>
    private static readonly string[] OddKeys = ["", " ", "Kredit ", "kredit", "\\u0000", "\\ud800", "\u00e9\u00e8", "\U0001F0CF", "\\\"", "a\\nb", new string('K', 10_000)];

    public static byte[] Base { get; } = PreferenceFile.Serialize(new SortedDictionary<string, PreferenceValue>(StringComparer.Ordinal)
    {
        ["Kredit"] = PreferenceValue.Of(4242),
        ["Ulogpocetni"] = PreferenceValue.Of(20),
        ["Ulog"] = PreferenceValue.Of(80),
        ["Dobitnistring"] = PreferenceValue.Of("FLUSH"),
        ["Par"] = PreferenceValue.Of(31),
        ["Flush"] = PreferenceValue.Of(2),
        ["Score"] = PreferenceValue.Of(77),
        ["Sound"] = PreferenceValue.Of(1),
        ["HoldOn"] = PreferenceValue.Of(1),
        ["istorija10"] = PreferenceValue.Of(52),
        ["Note"] = PreferenceValue.Of("kept"),
    });

    /// <summary>
    /// The last index is kept for the huge file even when count is too small to cover every
    /// truncation. With count 10, indexes 0 to 8 truncate and 9 is the huge one.
    /// </summary>
    public static string Kind(int index, int count) =>
        index < Math.Min(Base.Length, count - 1) ? "truncation" : index == count - 1 ? "50 MB" : ((index % 6) switch
        {
            0 => "bit flips",
            1 => "wrong type",
            2 => "huge value",
            3 => "odd key",
            4 => "deep nesting",
            _ => "garbage",
        });

    public static byte[] Make(int index, int count, Random random)
    {
        // For a truncation the index is the length kept: 0 gives an empty file, and the whole
        // store is never returned.
        var text = Encoding.UTF8.GetString(Base);
        return Kind(index, count) switch
        {
            "truncation" => Base[..index],
            "50 MB" => Encoding.UTF8.GetBytes(SetValue(text, "Kredit", "1" + new string('0', HugeFileBytes))),
            "bit flips" => FlipBits(random),
            "wrong type" => Encoding.UTF8.GetBytes(SetValue(text, RandomKey(random), WrongTypes[random.Next(WrongTypes.Length)])),
            "huge value" => Encoding.UTF8.GetBytes(SetValue(text, RandomKey(random), HugeValues[random.Next(HugeValues.Length)])),
            "odd key" => Encoding.UTF8.GetBytes(text.Replace("\"values\": {", $"\"values\": {{\"{OddKeys[random.Next(OddKeys.Length)]}\": {WrongTypes[random.Next(WrongTypes.Length)]},", StringComparison.Ordinal)),
            "deep nesting" => Encoding.UTF8.GetBytes(SetValue(text, RandomKey(random), Nested(random.Next(1, 3000)))),
            _ => Garbage(random),
        };
    }

    /// <summary>
    /// Each name must be a key of Base, because SetValue does not check that it found one.
    /// </summary>
    private static string RandomKey(Random random) => new[] { "Kredit", "Score", "Dobitnistring", "Par", "Note", "istorija10" }[random.Next(6)];

    private static string SetValue(string text, string key, string value)
    {
        // Skips the key, its two quotes, the colon and the space: 10 characters for Kredit. The
        // old value then runs to the next comma or line end, so values in Base must contain
        // neither.
        var at = text.IndexOf($"\"{key}\": ", StringComparison.Ordinal) + key.Length + 4;
        var end = text.IndexOfAny([',', '\n'], at);
        return string.Concat(text.AsSpan(0, at), value, text.AsSpan(end));
    }

    private static string Nested(int depth) => new string('[', depth) + "4242" + new string(']', depth);

    private static byte[] FlipBits(Random random)
    {
        // Base is shared by all cases, so the flips go into a copy. One to four are made, and two
        // on the same bit cancel out.
        var bytes = (byte[])Base.Clone();
        for (var flips = random.Next(1, 5); flips > 0; flips--)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        return bytes;
    }

    private static byte[] Garbage(Random random)
    {
        var bytes = new byte[random.Next(1, 2048)];
        random.NextBytes(bytes);
        // Half of them start as a store does, so the reader gets past the first byte.
        return random.Next(2) == 0 ? bytes : [.. Base[..random.Next(Base.Length)], .. bytes];
    }
}
