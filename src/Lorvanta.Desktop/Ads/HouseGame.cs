
namespace Lorvanta.Desktop.Ads;

/// <summary>One of the studio's other games as a house advert shows it; the picture is laid out from our own card art.</summary>
internal sealed record HouseGame(string Title, string Pitch, string StorePage, IReadOnlyList<CardPlacement> Picture)
{
    /// <summary>The five other games, in the order of the settings' store pages; one without an address is left out.</summary>
    public static IReadOnlyList<HouseGame> FromSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        HouseGame[] games =
        [
            new("SOLITAIRE", "Seven columns, one deck, no hurry: clear the table.", settings.OtherGame(1), Cascade()),
            new("BLACKJACK", "Beat the dealer to twenty-one, one hand at a time.", settings.OtherGame(2), [new("Image1", 90, 30), new("Image52", 190, 50), new("Image56", 290, 70)]),
            new("MAHJONG", "Match the free tiles and take the whole stack apart.", settings.OtherGame(3), Stack()),
            new("BACKGAMMON", "Race your checkers home, and double when luck turns.", settings.OtherGame(4), Points()),
            new("SUDOKU", "Nine rows, nine columns, one answer: find it.", settings.OtherGame(5), Grid()),
        ];
        return [.. games.Where(game => game.StorePage.Length > 0)];
    }

    // Card codes: rank * 4 + suit + 1, suits clubs, diamonds, hearts, spades; Image53/55/56 are the backs.
    private static string Card(int rank, int suit) => $"Image{(rank * 4) + suit + 1}";

    private static CardPlacement[] Cascade() =>
        [.. Enumerable.Range(0, 4).SelectMany(column => Enumerable.Range(0, column + 1).Select(row =>
            new CardPlacement(row == column ? Card(12 - row, (column + row) % 4) : "Image53", 20 + (column * 110), row * 34)))];

    private static CardPlacement[] Stack() =>
        [.. Enumerable.Range(0, 3).SelectMany(row => Enumerable.Range(0, 3 - row).Select(column =>
            new CardPlacement(row == 2 ? "Image54" : row == 1 ? "Image56" : "Image55", 60 + (row * 55) + (column * 110), 90 - (row * 40))))];

    private static CardPlacement[] Points() =>
        [.. Enumerable.Range(0, 6).Select(point => new CardPlacement(point % 2 == 0 ? "Image56" : "Image55", point * 72, point % 2 == 0 ? 0 : 60))];

    private static CardPlacement[] Grid() =>
        [.. Enumerable.Range(0, 9).Select(number => new CardPlacement(Card(number, number % 4), 80 + (number % 3 * 100), number / 3 * 50))];
}

/// <summary>A card picture at an offset inside an advert's picture box; each card is drawn at a fixed size.</summary>
internal sealed record CardPlacement(string Picture, float X, float Y);
