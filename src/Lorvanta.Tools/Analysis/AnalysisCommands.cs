/*
 * Turns a command line into one analysis run and an exit code. Run chooses the command by the
 * first argument; Simulate and Pace parse their own options through Number, while the other
 * commands are called directly. Bad arguments are reported by throwing ArgumentException, which
 * Run turns into a message, the help text and the Usage code. Run reads the first argument
 * unchecked, so the list must not be empty, which Handles confirms.
 */
using System.Globalization;

namespace Lorvanta.Tools.Analysis;

/// <summary>The headless analysis commands: parses their arguments and runs one.</summary>
public static class AnalysisCommands
{
    /// <summary>
    /// Differs from the 1 that CheckAllCommand returns for a disagreement, so a caller can tell bad
    /// arguments from a failed check.
    /// </summary>
    public const int Usage = 2;
    public const int MaxBet = 10000;
    public const int MaxThreads = 256;

    public const string Help =
        "usage: Lorvanta.Desktop --simulate N [--seed S] [--bet B] [--threads T] | --check-all | --return | --advise C1 C2 C3 C4 C5 | --pace MINUTES [--seed S]";

    /// <summary>
    /// Keep in step with the arms in Run: a name missing here is not recognised by Handles.
    /// </summary>
    private static readonly string[] Names = ["--simulate", "--check-all", "--return", "--advise", "--pace"];

    public static bool Handles(IReadOnlyList<string> args) => args.Count > 0 && Names.Contains(args[0]);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            // An extra argument fails the count guard and drops to the last arm, so "--return x"
            // reports that --return takes no options.
            return args[0] switch
            {
                "--simulate" => Simulate(args, output, error),
                "--check-all" when args.Count == 1 => CheckAllCommand.Run(output, error),
                "--return" when args.Count == 1 => ReturnCommand.Run(output, error),
                "--advise" => AdviseCommand.Run([.. args.Skip(1)], output, error),
                "--pace" => Pace(args, output, error),
                _ => throw new ArgumentException($"{args[0]} takes no options"),
            };
        }
        catch (ArgumentException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine(Help);
            return Usage;
        }
    }

    private static int Simulate(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 2)
        {
            throw new ArgumentException("--simulate needs the number of games");
        }

        var games = Number(args[1], "the number of games", 1, int.MaxValue);
        int? seed = null;
        var bet = 10;
        var threads = Environment.ProcessorCount;
        // Options come in name and value pairs after the number of games; a repeated option keeps
        // its last value.
        for (var i = 2; i < args.Count; i += 2)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seed":
                    seed = (int)Number(value, "the seed", int.MinValue, int.MaxValue);
                    break;
                case "--bet":
                    bet = (int)Number(value, "the bet", 1, MaxBet);
                    break;
                case "--threads":
                    threads = (int)Number(value, "the number of threads", 1, MaxThreads);
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}' for --simulate");
            }
        }

        return SimulateCommand.Run(games, seed, bet, threads, output, error);
    }

    private static int Pace(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Three arguments would be a --seed without its value, so only two or four pass.
        if (args.Count is not (2 or 4) || (args.Count == 4 && args[2] != "--seed"))
        {
            throw new ArgumentException("--pace needs the minutes of game time to play, and takes only --seed");
        }

        // The upper limit is one week, 10080 minutes.
        var minutes = Number(args[1], "the minutes", 1, 7 * 24 * 60);
        // Without a seed, PaceCommand takes one from the system's tick count, so runs can differ.
        int? seed = args.Count == 4 ? (int)Number(args[3], "the seed", int.MinValue, int.MaxValue) : null;
        return PaceCommand.Run(minutes, seed, output, error);
    }

    /// <summary>
    /// Only digits with an optional leading sign parse: "1,000", "2.5" and " 5" are refused, as is
    /// a value too large for a long. Callers that cast to int pass limits within int, so the cast
    /// loses nothing.
    /// </summary>
    private static long Number(string text, string what, long least, long most) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most
            ? value
            : throw new ArgumentException($"{what} must be a whole number from {least} to {most}, not '{text}'");
}
