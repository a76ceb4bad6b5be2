/*
 * Parses a JSON text into a tree of JsonValue nodes by recursive descent, for LayoutFile.Read.
 * ReadValue looks at the first character and hands over to the method for that kind, while
 * ReadObject and ReadArray call it back for what they contain. The methods share one cursor into
 * the text and move it past what they consume, so the order of calls is the grammar itself. Bad
 * input raises JsonFormatException with an offset, which later becomes a position in a build
 * error.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Lorvanta.Generators.Json;

/// <summary>
/// A strict reader of plain JSON (RFC 8259, no comments or trailing commas), enough for layout files. The compiler
/// loads generators without their dependencies, so a JSON package would have to travel inside this analyzer.
/// </summary>
internal sealed class JsonReader
{
    /// <summary>
    /// The root is read at depth 0, so 65 arrays inside each other are accepted and a 66th is
    /// refused. Reading is recursive, and a stack overflow cannot be caught: it would end the
    /// compiler process instead of giving an error.
    /// </summary>
    private const int DeepestNesting = 64;
    private readonly string text;
    /// <summary>
    /// Index of the next character not yet consumed; it equals the text's length once everything is
    /// read.
    /// </summary>
    private int at;

    private JsonReader(string text) => this.text = text;

    /// <summary>The one value of a JSON text; <see cref="JsonFormatException"/> when the text is not JSON.</summary>
    public static JsonValue Read(string text)
    {
        var reader = new JsonReader(text);
        var value = reader.ReadValue(0);
        // Only white space may follow the root value, so "{} x" fails at offset 3 instead of
        // passing as an empty object.
        reader.SkipSpace();
        if (reader.at < text.Length)
        {
            throw new JsonFormatException("text after the end of the value", reader.at);
        }

        return value;
    }

    private JsonValue ReadValue(int depth)
    {
        if (depth > DeepestNesting)
        {
            throw new JsonFormatException("values nested too deep", at);
        }

        SkipSpace();
        if (at >= text.Length)
        {
            throw new JsonFormatException("the text ends where a value should be", at);
        }

        // Kept before the cursor moves, because a value reports the offset of its first character.
        var start = at;
        switch (text[at])
        {
            case '{':
                return ReadObject(depth);
            case '[':
                return ReadArray(depth);
            case '"':
                return JsonValue.Scalar(JsonKind.String, start, ReadString());
            case 't':
                Expect("true");
                return JsonValue.Scalar(JsonKind.True, start, string.Empty);
            case 'f':
                Expect("false");
                return JsonValue.Scalar(JsonKind.False, start, string.Empty);
            case 'n':
                Expect("null");
                return JsonValue.Scalar(JsonKind.Null, start, string.Empty);
            default:
                // Any other character lands here too: ReadNumber refuses what does not begin a
                // number with "expected a value".
                return JsonValue.Scalar(JsonKind.Number, start, ReadNumber());
        }
    }

    private JsonValue ReadObject(int depth)
    {
        var start = at++;
        var members = new List<KeyValuePair<string, JsonValue>>();
        SkipSpace();
        if (TryTake('}'))
        {
            return JsonValue.Object(start, members);
        }

        // A comma commits to another member, so {"a":1,} fails at the closing brace, where a
        // quoted name is required.
        do
        {
            SkipSpace();
            if (at >= text.Length || text[at] != '"')
            {
                throw new JsonFormatException("expected a member name in quotes", at);
            }

            var name = ReadString();
            SkipSpace();
            Take(':');
            // Members keep the order of the text, and a repeated name is added again rather than
            // refused; JsonValue.Member returns the first.
            members.Add(new KeyValuePair<string, JsonValue>(name, ReadValue(depth + 1)));
            SkipSpace();
        }
        while (TryTake(','));

        Take('}');
        return JsonValue.Object(start, members);
    }

    private JsonValue ReadArray(int depth)
    {
        var start = at++;
        var items = new List<JsonValue>();
        SkipSpace();
        if (TryTake(']'))
        {
            return JsonValue.Array(start, items);
        }

        do
        {
            // After a comma a value must follow: in [1,] the closing bracket reaches ReadNumber,
            // which throws.
            items.Add(ReadValue(depth + 1));
            SkipSpace();
        }
        while (TryTake(','));

        Take(']');
        return JsonValue.Array(start, items);
    }

    private string ReadString()
    {
        // Skips the opening quote, which the caller has already seen.
        at++;
        var value = new StringBuilder();
        while (true)
        {
            if (at >= text.Length)
            {
                throw new JsonFormatException("a string is not closed", at);
            }

            var c = text[at++];
            if (c == '"')
            {
                return value.ToString();
            }

            if (c < ' ')
            {
                // The cursor is already past the character, hence the step back to point at it.
                throw new JsonFormatException("a control character inside a string", at - 1);
            }

            value.Append(c == '\\' ? ReadEscape() : c);
        }
    }

    private char ReadEscape()
    {
        if (at >= text.Length)
        {
            throw new JsonFormatException("a string is not closed", at);
        }

        var c = text[at++];
        switch (c)
        {
            case '"':
            case '\\':
            case '/':
                return c;
            case 'b':
                return '\b';
            case 'f':
                return '\f';
            case 'n':
                return '\n';
            case 'r':
                return '\r';
            case 't':
                return '\t';
            // Needs four hex digits and yields one UTF-16 unit, so a character written as a
            // surrogate pair comes from two escapes appended in turn. With fewer digits left, or
            // others than hex, the case does not match and the escape is reported as unknown.
            case 'u' when at + 4 <= text.Length
                && int.TryParse(text.Substring(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                at += 4;
                return (char)code;
            default:
                throw new JsonFormatException("an unknown escape in a string", at - 1);
        }
    }

    private string ReadNumber()
    {
        var start = at;
        TryTake('-');
        // A leading zero stands alone: "01" reads as 0 and leaves the 1, which the caller then
        // rejects as unexpected text.
        if (!TryTake('0') && !TakeDigits())
        {
            throw new JsonFormatException("expected a value", start);
        }

        if (TryTake('.') && !TakeDigits())
        {
            throw new JsonFormatException("a number has no digits after its point", at);
        }

        if (TryTake('e') || TryTake('E'))
        {
            _ = TryTake('+') || TryTake('-');
            if (!TakeDigits())
            {
                throw new JsonFormatException("a number has no digits in its exponent", at);
            }
        }

        // The number stays as written, sign and exponent included; nothing is converted, so no
        // precision or range is lost here.
        return text.Substring(start, at - start);
    }

    /// <summary>
    /// Takes a run of ASCII digits and tells whether there was at least one.
    /// </summary>
    private bool TakeDigits()
    {
        var start = at;
        while (at < text.Length && text[at] is >= '0' and <= '9')
        {
            at++;
        }

        return at > start;
    }

    private void Expect(string word)
    {
        // The ordinal comparison copes with a text that ends inside the word: "tru" simply differs
        // from "true".
        if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0)
        {
            throw new JsonFormatException("expected a value", at);
        }

        at += word.Length;
    }

    private void Take(char expected)
    {
        if (!TryTake(expected))
        {
            throw new JsonFormatException($"expected '{expected}'", at);
        }
    }

    /// <summary>
    /// Moves the cursor only on a match, so callers can try one character after another; at the end
    /// of the text it returns false.
    /// </summary>
    private bool TryTake(char expected)
    {
        if (at < text.Length && text[at] == expected)
        {
            at++;
            return true;
        }

        return false;
    }

    private void SkipSpace()
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r')
        {
            at++;
        }
    }
}

/// <summary>The text is not JSON; <see cref="Offset"/> is where reading stopped.</summary>
internal sealed class JsonFormatException(string message, int offset) : Exception(message)
{
    public int Offset { get; } = offset;
}
