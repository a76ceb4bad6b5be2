/*
 * Checks how settings are put together, which values are refused, and how the command line is
 * divided. SettingsLoader.Load reads a settings file from a folder and lets options override it.
 * Some tests use a temporary folder, with or without a file of their own, and the others use the
 * shipped file beside the test assembly. CommandLine.Parse keeps the game's own options and
 * collects the rest in SettingOptions, in the form Load accepts. An unknown option gives an
 * ArgumentException, an unreadable file or bad value a SettingsException; Assert.Throws demands
 * the exact type, so the two cannot be swapped.
 */
namespace Lorvanta.Desktop.Tests;

public sealed class SettingsLoaderTests
{
    [Fact]
    public void TheFileIsReadAndTheCommandLineWinsOverIt()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsLoader.FileName), """
            { "StorePage": "https://file.example/store", "OtherGames": ["https://file.example/1", "https://file.example/2"] }
            """);

        var fromFile = SettingsLoader.Load(folder.Path, []);
        // An option may carry its value after an equals sign or as the next argument. The index in
        // "--OtherGames:1" counts from zero while OtherGame(2) counts from one, so both mean the
        // second game.
        var overridden = SettingsLoader.Load(folder.Path, ["--StorePage=https://cli.example/store", "--OtherGames:1", "https://cli.example/2"]);

        Assert.Equal("https://file.example/store", fromFile.StorePage);
        // The list is filled up to five entries with empty strings.
        Assert.Equal(["https://file.example/1", "https://file.example/2", "", "", ""], fromFile.OtherGames);
        Assert.Equal("https://cli.example/store", overridden.StorePage);
        Assert.Equal("https://cli.example/2", overridden.OtherGame(2));
        // A number past the end gives an empty string instead of an exception.
        Assert.Equal(string.Empty, overridden.OtherGame(6));
    }

    [Fact]
    public void TheShippedFileHasAWebAddressForEveryLinkAndBothAdvertUnits()
    {
        var settings = SettingsLoader.Load(AppContext.BaseDirectory, []);

        Assert.StartsWith("https://", settings.StorePage, StringComparison.Ordinal);
        // An empty slot would fail here, so the shipped file has to fill every entry of the list.
        Assert.All(settings.OtherGames, address => Assert.StartsWith("https://", address, StringComparison.Ordinal));
        Assert.NotEmpty(settings.InterstitialAdUnit);
        Assert.NotEmpty(settings.RewardedAdUnit);
        Assert.NotEqual(settings.InterstitialAdUnit, settings.RewardedAdUnit);
        Assert.Equal("unit-x", SettingsLoader.Load(AppContext.BaseDirectory, ["--RewardedAdUnit=unit-x"]).RewardedAdUnit);
    }

    /// <summary>
    /// The message quotes the option as it was typed, value included. The folder is empty, so the
    /// refusal does not depend on a settings file.
    /// </summary>
    [Theory]
    [InlineData("--StorPage=x", "unknown option '--StorPage=x'")]
    [InlineData("--Volume=3", "unknown option '--Volume=3'")]
    public void AnUnknownSettingIsRefused(string option, string message)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ArgumentException>(() => SettingsLoader.Load(folder.Path, [option]));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--Backend:Url=http://127.0.0.1:5080" }, "http://127.0.0.1:5080")]
    [InlineData(new[] { "--Backend:Url", "https://board.example/lorvanta" }, "https://board.example/lorvanta")]
    [InlineData(new[] { "--Backend:Url=http://localhost:5080" }, "http://localhost:5080")]
    [InlineData(new[] { "--Backend:Url=http://[::1]:5080" }, "http://[::1]:5080")]
    [InlineData(new[] { "--Backend:Url=http://board.example", "--Backend:AllowInsecureHttp=true" }, "http://board.example")]
    public void TheBackendAddressIsASettingAndEmptyByDefault(string[] options, string url)
    {
        var settings = SettingsLoader.Load(AppContext.BaseDirectory, options);

        Assert.Equal(url, settings.BackendUrl);
    }

    /// <summary>
    /// Without "//", "board.example:5080" can be read as a URI whose scheme is "board.example", so
    /// being a well-formed URI is not enough; the scheme must be http or https.
    /// </summary>
    [Theory]
    [InlineData("--Backend:Url=ftp://board.example")]
    [InlineData("--Backend:Url=board.example:5080")]
    public void ABackendAddressThatIsNoWebAddressIsRefused(string option)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(AppContext.BaseDirectory, [option]));

        Assert.Contains("is not an http or https address", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last case sets no address at all: a permission that is neither true nor false is refused
    /// even when there is nothing to permit.
    /// </summary>
    [Theory]
    [InlineData("--Backend:Url=http://board.example", "is plain http to another machine")]
    [InlineData("--Backend:Url=http://192.0.2.7:5080", "is plain http to another machine")]
    [InlineData("--Backend:AllowInsecureHttp=perhaps", "is not true or false")]
    public void PlainHttpToAnotherMachineIsRefusedUnlessThePlayerAllowsIt(string option, string refusal)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(AppContext.BaseDirectory, [option]));

        Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the range, 0.1 and 3600, are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 10.0)]
    [InlineData(new[] { "--Backend:TimeoutSeconds=0.5" }, 0.5)]
    [InlineData(new[] { "--Backend:TimeoutSeconds", "30" }, 30.0)]
    [InlineData(new[] { "--Backend:TimeoutSeconds=0.1" }, 0.1)]
    [InlineData(new[] { "--Backend:TimeoutSeconds=3600" }, 3600.0)]
    public void TheBackendTimeLimitIsASettingOfTenSecondsByDefault(string[] options, double seconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), SettingsLoader.Load(AppContext.BaseDirectory, options).BackendTimeout);
    }

    /// <summary>
    /// Several cases guard against more than a wrong size. NaN is neither below nor above a limit,
    /// so a check for "too small or too large" alone would let it pass. 1e400 is beyond what a
    /// double can hold, 1e-9 seconds is shorter than one TimeSpan tick of 100 nanoseconds, and
    /// 2200000 seconds is more milliseconds than an int can count.
    /// </summary>
    [Theory]
    [InlineData("--Backend:TimeoutSeconds=0")]
    [InlineData("--Backend:TimeoutSeconds=-1")]
    [InlineData("--Backend:TimeoutSeconds=soon")]
    [InlineData("--Backend:TimeoutSeconds=1e400")]
    [InlineData("--Backend:TimeoutSeconds=1e-9")]
    [InlineData("--Backend:TimeoutSeconds=0.09")]
    [InlineData("--Backend:TimeoutSeconds=3600.5")]
    [InlineData("--Backend:TimeoutSeconds=2200000")]
    [InlineData("--Backend:TimeoutSeconds=NaN")]
    [InlineData("--Backend:TimeoutSeconds=Infinity")]
    public void ABackendTimeLimitOutsideItsRangeIsRefused(string option)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(AppContext.BaseDirectory, [option]));

        Assert.Contains("is not a number of seconds from 0.1 to 3600", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenSettingsFileIsReportedClearly()
    {
        using var folder = new TempFolder();
        // The JSON stops where a value should follow, so the parser fails before any setting is
        // looked at.
        File.WriteAllText(folder.File(SettingsLoader.FileName), "{ \"StorePage\": ");

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, []));

        Assert.StartsWith("the settings cannot be read", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SettingOptionsAreSeparatedFromTheGamesOwn()
    {
        // Parse takes --data-dir with its value and hands on the setting options in their order
        // and in either form, without splitting or joining them.
        var options = CommandLine.Parse(["--data-dir", "/tmp/x", "--StorePage", "https://a.example", "--OtherGames:0=https://b.example"]);

        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(["--StorePage", "https://a.example", "--OtherGames:0=https://b.example"], options.SettingOptions);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--script", "x"]));
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--headless"]));
    }

    /// <summary>
    /// "-4" must be taken as the value of --seed although it begins with a dash. Without the option
    /// the seed is null, which keeps "not given" distinct from a seed of 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "29" }, 29)]
    [InlineData(new[] { "--seed", "-4", "--data-dir", "/tmp/x" }, -4)]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, null)]
    public void TheSeedOptionIsAWholeNumberAndNotASetting(string[] args, int? seed)
    {
        var options = CommandLine.Parse(args);

        Assert.Equal(seed, options.Seed);
        Assert.Empty(options.SettingOptions);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    public void ASeedThatIsNoWholeNumberIsRefused(string value) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--seed", value]));
}
