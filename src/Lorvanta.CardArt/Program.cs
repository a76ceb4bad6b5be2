using Lorvanta.CardArt;

// usage: dotnet run --project src/Lorvanta.CardArt [-- SVG_DECK OUTPUT_FOLDER]
var deck = args.Length > 0 ? args[0] : Path.Combine("src", "Lorvanta.CardArt", "svg-cards.svg");
var output = args.Length > 1 ? args[1] : Path.Combine("src", "Lorvanta.Resources", "Cards");
var sheet = FigureSheet.Load(deck);
Directory.CreateDirectory(output);
foreach (var figure in FigureSheet.Figures)
{
    var path = Path.Combine(output, figure.FileName);
    File.WriteAllBytes(path, sheet.Render(figure, FigureSheet.Width, FigureSheet.Height));
    Console.WriteLine(path);
}
