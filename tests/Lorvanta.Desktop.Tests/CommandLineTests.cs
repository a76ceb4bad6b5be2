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
        Assert.DoesNotContain("--verbose", options.SettingOptions);
        Assert.Contains("--verbose", CommandLine.Usage, StringComparison.Ordinal);
    }
}
