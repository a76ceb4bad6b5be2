/*
 * Checks the command line at two levels. The parser is called in-process to see how one option is
 * sorted, while help, version and refusal are checked by starting the game as a process and
 * reading its exit code and both output streams. Each started run has a 60 second limit.
 */
namespace Lorvanta.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--verbose" }, true)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--verbose", "--StorePage=https://a.example" }, true)]
    public void VerboseIsAnOptionOfItsOwnAndNotASetting(string[] args, bool verbose)
    {
        var options = CommandLine.Parse(args);

        Assert.Equal(verbose, options.Verbose);
        // An option left among the settings would be taken for a configuration key, so the parser
        // must consume it even between other options.
        Assert.DoesNotContain("--verbose", options.SettingOptions);
        Assert.Contains("--verbose", CommandLine.Usage, StringComparison.Ordinal);
    }
}

public sealed class HelpAndVersionTests
{
    /// <summary>
    /// Kept by hand: a new option is checked against the help text only once it is added here.
    /// </summary>
    private static readonly string[] EveryOption =
    [
        "--data-dir", "--verbose", "--seed", "--headless", "--script", "--simulate", "--bet", "--check-all", "--return", "--advise", "--pace",
        "--help", "-h", "--version", "--StorePage", "--OtherGames", "--InterstitialAdUnit", "--RewardedAdUnit", "--Backend:Url", "--Backend:TimeoutSeconds",
    ];

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--verbose", "--help")]
    [InlineData("--data-dir", "/nowhere", "-h")]
    public void HelpPrintsEveryOptionAndEndsWithSuccess(params string[] args)
    {
        var (code, output, error) = GameProcess.Run(GameProcess.StartInfo(args), TimeSpan.FromSeconds(60));

        // Help wins over the options before it, so even a data folder of /nowhere ends with 0.
        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        Assert.All(EveryOption, option => Assert.Contains(option, output, StringComparison.Ordinal));
    }

    [Fact]
    public void VersionPrintsTheVersionAloneAndEndsWithSuccess()
    {
        var (code, output, error) = GameProcess.Run(GameProcess.StartInfo("--version"), TimeSpan.FromSeconds(60));

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, error);
        // The anchors refuse any extra text, but \s* lets the closing line break through.
        Assert.Matches(@"^Lorvanta \d+\.\d+\.\d+\s*$", output);
    }

    [Fact]
    public void AnUnknownOptionIsStillRefusedWithTheUsage()
    {
        var (code, _, error) = GameProcess.Run(GameProcess.StartInfo("--nonsense"), TimeSpan.FromSeconds(60));

        Assert.Equal(2, code);
        Assert.Contains("unknown option '--nonsense'", error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
    }
}
