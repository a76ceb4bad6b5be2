/*
 * Turns the executable's arguments into one immutable record that says which way to run. Parse is
 * the way in: it looks for an analysis command, then for help, then for the version, and the first
 * match returns at once with the other options left at their defaults. Otherwise a single pass
 * over the arguments collects the run options, and the script rules are checked after it. Bad
 * input surfaces as an ArgumentException whose message names the problem.
 */
using System.Globalization;

namespace Lorvanta.Desktop;

/// <summary>
/// The executable's options: --headless --script FILE runs a script without a window; --data-dir DIR moves
/// the data; --verbose shows the window's whole debug log in the terminal; --seed N deals the same cards
/// every run (for screenshots and bug reports); --help and --version say what they say; any other
/// --Name=value (or --Name value) overrides a setting.
/// </summary>
internal sealed record CommandLine(bool Headless, string? ScriptPath, string? DataDir, IReadOnlyList<string> SettingOptions)
{
    /// <summary>
    /// The indentation of the closing quotes is cut from every line, so no line may start further
    /// left than they do. Nothing ties this text to the switch in Parse: an option added there has
    /// to be written here by hand.
    /// </summary>
    public const string Usage = """
        usage: Lorvanta.Desktop [--data-dir DIR] [--verbose] [--seed N] [--Setting=value ...]
               Lorvanta.Desktop --headless --script FILE [--data-dir DIR] [--Setting=value ...]
               Lorvanta.Desktop --simulate N [--seed S] [--bet B] [--threads T]
               Lorvanta.Desktop --check-all
               Lorvanta.Desktop --return
               Lorvanta.Desktop --advise C1 C2 C3 C4 C5
               Lorvanta.Desktop --pace MINUTES [--seed S]
               Lorvanta.Desktop --help | -h | --version

          --data-dir DIR       keep the coins, statistics and settings in DIR instead of the user's data folder
          --verbose            show the whole debug log in the terminal
          --seed N             deal the same cards on every run
          --headless           run without a window, from the script given by --script FILE
          --simulate N         play N whole games with auto-hold and print the return (--seed S, --bet B,
                               --threads T: how many games at once)
          --check-all          check every final hand against a separate classifier
          --return             the exact return per coin bet, with auto-hold and with the best hold
          --advise C1..C5      the best hold for a first deal of five card codes (joker 0)
          --pace MINUTES       play that much game time as fast as score can be gained and print the points per
                               second (--seed S)
          --help, -h           this text
          --version            the game's version
          --StorePage=URL, --OtherGames:0..4=URL, --InterstitialAdUnit=ID, --RewardedAdUnit=ID,
          --Backend:Url=URL, --Backend:TimeoutSeconds=S, --Backend:AllowInsecureHttp=true
                               override a setting of lorvanta.settings.json (as LORVANTA_* variables do)
        """;

    public bool Verbose { get; init; }

    /// <summary>--help or -h: print the usage and end.</summary>
    public bool Help { get; init; }

    /// <summary>--version: print the version and end.</summary>
    public bool Version { get; init; }

    /// <summary>The game's version, as the build stamps it.</summary>
    public static string VersionText =>
        $"Lorvanta {typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false).OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0] ?? "unknown"}";

    /// <summary>
    /// Null when no seed was given on an ordinary run, and also for an analysis command, whose own
    /// --seed stays unread in Analysis.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The whole command line of an analysis command (--simulate, --check-all, --return, --advise, --pace), or null.</summary>
    public IReadOnlyList<string>? Analysis { get; private init; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        if (Tools.Analysis.AnalysisCommands.Handles(args))
        {
            // The arguments are handed over whole and unchecked: with --simulate 100 --seed 7,
            // Seed stays null and both numbers remain in the list.
            return new CommandLine(false, null, null, []) { Analysis = args };
        }

        // The pattern covers both spellings at any position, so help wins even when another
        // argument would be refused below.
        if (args.Any(arg => arg is "--help" or "-h"))
        {
            return new CommandLine(false, null, null, []) { Help = true };
        }

        if (args.Contains("--version"))
        {
            return new CommandLine(false, null, null, []) { Version = true };
        }

        var headless = false;
        string? script = null;
        string? dataDir = null;
        int? seed = null;
        var settings = new List<string>();
        var verbose = false;
        // The index moves past an option's value inside the loop body, so a value is not read
        // again as an option. A repeated option overwrites the earlier one.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--script":
                    script = ValueAfter(args, ref i);
                    break;
                case "--verbose":
                    verbose = true;
                    break;
                case "--data-dir":
                    dataDir = ValueAfter(args, ref i);
                    break;
                case "--seed":
                    // A leading minus sign is accepted; text, fractions and numbers beyond the
                    // range of int end in the exception.
                    seed = int.TryParse(ValueAfter(args, ref i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                        ? number
                        : throw new ArgumentException("--seed needs a whole number");
                    break;
                // Must stay below the named options, since it matches anything longer than the two
                // dashes. A bare -- or a stray word falls through to the default and is refused.
                case var setting when setting.StartsWith("--", StringComparison.Ordinal) && setting.Length > 2:
                    settings.Add(setting);
                    // A name without = takes the next argument unless that starts with two dashes:
                    // --StorePage X adds two entries, --StorePage=X adds one, and a value of -5 is
                    // still taken.
                    if (!setting.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        settings.Add(ValueAfter(args, ref i));
                    }

                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        // Checked only after the loop, so --script and --headless may come in either order.
        if (headless && script is null)
        {
            throw new ArgumentException("--headless needs --script FILE");
        }

        if (!headless && script is not null)
        {
            throw new ArgumentException("--script runs only with --headless");
        }

        return new CommandLine(headless, script, dataDir, settings) { Verbose = verbose, Seed = seed };
    }

    /// <summary>
    /// Leaves the index on the value it returns. The value is taken whatever it looks like, even
    /// with leading dashes.
    /// </summary>
    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        i++;
        return args[i];
    }
}
