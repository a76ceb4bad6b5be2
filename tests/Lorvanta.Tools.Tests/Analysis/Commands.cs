using System.Text.Json;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

/// <summary>Runs an analysis command in-process and reads the JSON object its output ends with.</summary>
internal static class Commands
{
    public static (int Code, JsonElement Last, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = AnalysisCommands.Run(args, output, error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var last = lines.Length == 0 ? default : JsonDocument.Parse(lines[^1]).RootElement.Clone();
        return (code, last, output.ToString(), error.ToString());
    }

    /// <summary>Card codes from names such as "Ah", "Tc", "Jo" for the joker.</summary>
    public static int[] Codes(string hand) => [.. hand.Split(' ').Select(Code)];

    private static int Code(string card)
    {
        if (card == "Jo")
        {
            return 0;
        }

        var rank = "A23456789TJQK".IndexOf(card[0], StringComparison.Ordinal);
        var suit = "cdhs".IndexOf(card[1], StringComparison.Ordinal);
        Assert.True(rank >= 0 && suit >= 0, $"not a card: {card}");
        return (rank * 4) + suit + 1;
    }
}
