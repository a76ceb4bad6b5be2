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
        var overridden = SettingsLoader.Load(folder.Path, ["--StorePage=https://cli.example/store", "--OtherGames:1", "https://cli.example/2"]);

        Assert.Equal("https://file.example/store", fromFile.StorePage);
        Assert.Equal(["https://file.example/1", "https://file.example/2", "", "", ""], fromFile.OtherGames);
        Assert.Equal("https://cli.example/store", overridden.StorePage);
        Assert.Equal("https://cli.example/2", overridden.OtherGame(2));
        Assert.Equal(string.Empty, overridden.OtherGame(6));
    }

    [Fact]
    public void TheShippedFileHasAWebAddressForEveryLink()
    {
        var settings = SettingsLoader.Load(AppContext.BaseDirectory, []);

        Assert.StartsWith("https://", settings.StorePage, StringComparison.Ordinal);
        Assert.All(settings.OtherGames, address => Assert.StartsWith("https://", address, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--StorPage=x", "unknown option '--StorPage=x'")]
    [InlineData("--Volume=3", "unknown option '--Volume=3'")]
    public void AnUnknownSettingIsRefused(string option, string message)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ArgumentException>(() => SettingsLoader.Load(folder.Path, [option]));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ABrokenSettingsFileIsReportedClearly()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SettingsLoader.FileName), "{ \"StorePage\": ");

        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(folder.Path, []));

        Assert.StartsWith("the settings cannot be read", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SettingOptionsAreSeparatedFromTheGamesOwn()
    {
        var options = CommandLine.Parse(["--data-dir", "/tmp/x", "--StorePage", "https://a.example", "--OtherGames:0=https://b.example"]);

        Assert.Equal("/tmp/x", options.DataDir);
        Assert.Equal(["--StorePage", "https://a.example", "--OtherGames:0=https://b.example"], options.SettingOptions);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--script", "x"]));
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--headless"]));
    }
}
