using System.Globalization;
using Lorvanta.Script;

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
            new("BLACKJACK", "Beat the dealer to twenty-one, one hand at a time.", settings.OtherGame(2), [new(Card(CardCodes.Ace, 0), 90, 30), new(Card(CardCodes.King, 3), 190, 50), new(PictureName(CardCodes.RedBackPicture), 290, 70)]),
            new("MAHJONG", "Match the free tiles and take the whole stack apart.", settings.OtherGame(3), Stack()),
            new("BACKGAMMON", "Race your checkers home, and double when luck turns.", settings.OtherGame(4), Points()),
            new("SUDOKU", "Nine rows, nine columns, one answer: find it.", settings.OtherGame(5), Grid()),
        ];
        return [.. games.Where(game => game.StorePage.Length > 0)];
    }

    private static string Card(int rank, int suit) => PictureName(CardCodes.Code(rank, suit));

    private static string PictureName(int number) => CardCodes.PicturePrefix + number.ToString(CultureInfo.InvariantCulture);

    private static CardPlacement[] Cascade() =>
        [.. Enumerable.Range(0, 4).SelectMany(column => Enumerable.Range(0, column + 1).Select(row =>
            new CardPlacement(row == column ? Card(CardCodes.King - row, (column + row) % 4) : PictureName(CardCodes.BlueBackPicture), 20 + (column * 110), row * 34)))];

    private static CardPlacement[] Stack() =>
        [.. Enumerable.Range(0, 3).SelectMany(row => Enumerable.Range(0, 3 - row).Select(column =>
            new CardPlacement(row == 2 ? PictureName(CardCodes.JokerPicture) : row == 1 ? PictureName(CardCodes.RedBackPicture) : PictureName(CardCodes.BlackBackPicture), 60 + (row * 55) + (column * 110), 90 - (row * 40))))];

    private static CardPlacement[] Points() =>
        [.. Enumerable.Range(0, 6).Select(point => new CardPlacement(point % 2 == 0 ? PictureName(CardCodes.RedBackPicture) : PictureName(CardCodes.BlackBackPicture), point * 72, point % 2 == 0 ? 0 : 60))];

    private static CardPlacement[] Grid() =>
        [.. Enumerable.Range(0, 9).Select(number => new CardPlacement(Card(number, number % 4), 80 + (number % 3 * 100), number / 3 * 50))];
}

/// <summary>A card picture at an offset inside an advert's picture box; each card is drawn at a fixed size.</summary>
internal sealed record CardPlacement(string Picture, float X, float Y);
