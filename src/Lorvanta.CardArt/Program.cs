/*
 * Renders the game's art to PNG files and prints each path written: the court cards and joker from
 * the SVG deck, or, when the first argument is --icon, the icon at its several sizes plus one
 * Windows icon file. The default paths are relative, so it expects to run from the repository
 * root.
 */
using Lorvanta.CardArt;

// usage: dotnet run --project src/Lorvanta.CardArt [-- SVG_DECK OUTPUT_FOLDER]
//        dotnet run --project src/Lorvanta.CardArt -- --icon [ICON_SVG OUTPUT_FOLDER]
if (args is ["--icon", .. var iconArgs])
{
    var icon = iconArgs.Length > 0 ? iconArgs[0] : Path.Combine("resources", "art", "icon", "lorvanta.svg");
    // Without a folder the icons land beside their SVG; unlike the cards' folder, this one must
    // already exist.
    var iconOutput = iconArgs.Length > 1 ? iconArgs[1] : Path.GetDirectoryName(icon)!;
    foreach (var size in IconSheet.Sizes)
    {
        var path = Path.Combine(iconOutput, IconSheet.FileName(size));
        File.WriteAllBytes(path, IconSheet.Render(icon, size));
        Console.WriteLine(path);
    }

    var windowsIcon = Path.Combine(iconOutput, "lorvanta.ico");
    File.WriteAllBytes(windowsIcon, IconSheet.WindowsIcon([.. IconSheet.WindowsSizes.Select(size => (size, IconSheet.Render(icon, size)))]));
    Console.WriteLine(windowsIcon);
    return;
}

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
