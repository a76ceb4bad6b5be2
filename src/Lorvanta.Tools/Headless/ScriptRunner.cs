using System.Globalization;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Tools.Headless;

/// <summary>
/// Runs a game script line by line against a launched headless game. A line that cannot be run stops the
/// run with exit code 2 and "line N: what is wrong" on the error writer. A stop asked for (SIGTERM, Ctrl+C)
/// ends the run between two lines or two frames, and the game then ends as closing the window does.
/// </summary>
internal sealed class ScriptRunner(HeadlessGame game, ScriptedBackend? backend, TextWriter output, TextWriter error, CancellationToken stop = default)
{
    public const int Success = 0;
    public const int Failure = 2;

    /// <summary>The most game time one line may run, so a typing slip such as `wait 1e308` cannot hang the run.</summary>
    public const double LongestSeconds = 3600;

    /// <summary>The longest real-time pause of a `sleep` line.</summary>
    public const double LongestSleepMs = 60000;

    public int Run(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var code = RunLines(lines);
        // The run ends as closing the window does: the screen closes, so nothing it still holds is lost.
        if (!game.Engine.HasQuit)
        {
            game.Engine.Quit();
        }

        return code;
    }

    private int RunLines(IEnumerable<string> lines)
    {
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (stop.IsCancellationRequested)
            {
                error.WriteLine($"line {number}: stopped by a signal; the game ends here and is saved as it stands");
                return Success;
            }

            try
            {
                Execute(line);
            }
            catch (Exception ex) when (ex is ScriptException or QueuedValueOutOfRangeException or LayoutException or UnknownHandlerException)
            {
                error.WriteLine($"line {number}: {ex.Message}");
                return Failure;
            }
#pragma warning disable CA1031 // Any fault of the game while running a line is reported against that line.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                error.WriteLine($"line {number}: the game failed: {ex}");
                return Failure;
            }
        }

        return Success;
    }

    /// <summary>Runs one line; a line that cannot be run throws, and a fault of the game is not contained.</summary>
    internal void Execute(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var command = words[0];
        switch (command)
        {
            case "pref":
                Pref(line, words);
                break;
            case "seed":
                Expect(words, 2, "seed N");
                game.Random.Seed(ParseInt(words[1]));
                break;
            case "random":
                if (words.Length < 2)
                {
                    throw new ScriptException("random needs at least one value");
                }

                game.Random.Enqueue(words.Skip(1).Select(ParseInt));
                break;
            case "press":
                Expect(words, 2, "press NAME");
                game.Engine.Press(words[1]);
                break;
            case "call":
                Expect(words, 2, "call NAME");
                game.Engine.Call(words[1]);
                break;
            case "open":
                Open(words);
                break;
            case "type":
                Type(line, words);
                break;
            case "frames":
                Frames(words);
                break;
            case "wait":
                Expect(words, 2, "wait SECONDS");
                game.Wait(WithinAnHour("wait", ParseNonNegative(words[1])));
                break;
            case "sleep":
                Expect(words, 2, "sleep MILLISECONDS");
                Sleep(ParseNonNegative(words[1]), stop);
                break;
            case "ad":
                Ad(words);
                break;
            case "backend":
                Backend(words);
                break;
            case "dump":
                Expect(words, 1, "dump");
                output.WriteLine(StateDump.Write(game));
                output.Flush();
                break;
            default:
                throw new ScriptException($"unknown command '{command}'");
        }
    }

    /// <summary>Holds the game still in real time, so a test can end the process while the game stands at a chosen moment.</summary>
    private static void Sleep(double milliseconds, CancellationToken stop)
    {
        if (milliseconds > LongestSleepMs)
        {
            throw new ScriptException($"sleep takes at most {LongestSleepMs} ms, not {milliseconds}");
        }

        stop.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(milliseconds));
    }

    private void Pref(string line, string[] words)
    {
        if (words.Length < 3)
        {
            throw new ScriptException("pref needs: pref int KEY VALUE, pref text KEY TEXT... or pref delete KEY");
        }

        var key = words[2];
        switch (words[1])
        {
            case "int":
                Expect(words, 4, "pref int KEY VALUE");
                game.Prefs.SetInt(key, ParseInt(words[3]));
                break;
            case "text":
                game.Prefs.SetString(key, RestAfter(line, 3));
                break;
            case "delete":
                Expect(words, 3, "pref delete KEY");
                game.Prefs.DeleteKey(key);
                break;
            default:
                throw new ScriptException($"pref {words[1]}: expected int, text or delete");
        }
    }

    /// <summary>Drives the simulated ad client; what cannot happen now (no advert on screen) does nothing and is logged.</summary>
    private void Ad(string[] words)
    {
        Expect(words, 2, "ad load, ad earn, ad close or ad fail");
        switch (words[1])
        {
            case "load":
                game.Ads.LoadAll();
                break;
            case "earn":
                game.Ads.Earn();
                break;
            case "close":
                game.Ads.Close();
                break;
            case "fail":
                game.Ads.FailToShow();
                break;
            default:
                throw new ScriptException($"ad {words[1]}: expected ad load, ad earn, ad close or ad fail");
        }
    }

    private void Open(string[] words)
    {
        Expect(words, 2, "open N");
        var index = ParseInt(words[1]);
        if (!game.Engine.HasScreen(index))
        {
            throw new ScriptException($"there is no screen {index}");
        }

        game.Engine.Open(index);
    }

    private void Type(string line, string[] words)
    {
        if (words.Length < 2)
        {
            throw new ScriptException("type needs: type NODE TEXT...");
        }

        var node = game.Screen.Nodes.Find(words[1]) ?? throw new ScriptException($"screen {game.Screen.BuildIndex} has no node '{words[1]}'");
        if (node.Kind != NodeKind.Input)
        {
            throw new ScriptException($"'{node.Name}' is not an input field");
        }

        node.Text = Unquoted(RestAfter(line, 2));
    }

    /// <summary>A text in double quotes is kept as written between them, spaces at its ends too.</summary>
    private static string Unquoted(string text)
    {
        var trimmed = text.Trim();
        return trimmed.Length >= 2 && trimmed[0] == '"' && trimmed[^1] == '"' ? trimmed[1..^1] : text;
    }

    private void Backend(string[] words)
    {
        if (backend is null)
        {
            throw new ScriptException("backend: the game runs without one, as its data folder cannot be used");
        }

        switch (words.Length > 1 ? words[1] : string.Empty)
        {
            case "offline" when words.Length == 2:
                backend.Offline = true;
                break;
            case "online" when words.Length == 2:
                backend.Offline = false;
                break;
            case "player" when words.Length is 4 or 5:
                AddPlayer(words[2].Replace('_', ' '), ParseInt(words[3]), words.Length == 5 ? words[4] : null);
                break;
            default:
                throw new ScriptException("backend needs: backend offline, backend online or backend player NAME VALUE [CC]");
        }
    }

    private void AddPlayer(string name, int value, string? country)
    {
        try
        {
#pragma warning disable RS0030 // A script line runs to its end before the next: the player is on the board before the game reads it.
            backend!.AddPlayerAsync(name, value, country).GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        catch (Exception ex) when (ex is Lorvanta.Engine.Backend.BackendException or InvalidOperationException)
        {
            throw new ScriptException($"backend player {name}: {ex.Message}");
        }
    }

    private void Frames(string[] words)
    {
        if (words.Length is not (2 or 3))
        {
            throw new ScriptException("frames needs: frames N [DT]");
        }

        var count = ParseInt(words[1]);
        if (count < 0)
        {
            throw new ScriptException("frames: N must not be negative");
        }

        var deltaTime = words.Length == 3 ? (float)ParseNonNegative(words[2]) : HeadlessGame.FrameSeconds;
        // Frames of no length still cost a tick each: count them as normal frames against the limit.
        WithinAnHour("frames", count * (double)Math.Max(deltaTime, HeadlessGame.FrameSeconds));
        for (var frame = 0; frame < count && !stop.IsCancellationRequested; frame++)
        {
            game.Frames(1, deltaTime);
        }
    }

    private static double WithinAnHour(string command, double seconds) =>
        // Half a frame of slack: an hour of float-length frames adds up to a hair over 3600 s.
        seconds <= LongestSeconds + (HeadlessGame.FrameSeconds / 2)
            ? seconds
            : throw new ScriptException($"{command}: at most {LongestSeconds.ToString(CultureInfo.InvariantCulture)} seconds of game time per line");

    /// <summary>The line after its first n words, spaces inside kept as typed.</summary>
    private static string RestAfter(string line, int n)
    {
        var rest = line;
        for (var i = 0; i < n; i++)
        {
            rest = rest.TrimStart();
            var space = rest.IndexOf(' ', StringComparison.Ordinal);
            rest = space < 0 ? string.Empty : rest[(space + 1)..];
        }

        return rest;
    }

    private static void Expect(string[] words, int count, string usage)
    {
        if (words.Length != count)
        {
            throw new ScriptException($"expected: {usage}");
        }
    }

    private static int ParseInt(string word) =>
        int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ScriptException($"'{word}' is not a 32-bit integer");

    private static double ParseNonNegative(string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && double.IsFinite(value)
            ? value
            : throw new ScriptException($"'{word}' is not a non-negative number of seconds");
}
