/*
 * Pins how picture names map to cards: numbers 1 to 52 are faces, 54 is the joker, and 53, 55 and
 * 56 are the backs. Faces run rank by rank from the ace, with clubs, diamonds, hearts and spades
 * inside each rank. Image39 shows it: 38 / 4 = 9 gives the tenth rank, and the remainder 2 gives
 * hearts.
 */
using Lorvanta.Desktop.Art;

namespace Lorvanta.Desktop.Tests.Art;

public sealed class CardPictureTests
{
    [Theory]
    [InlineData("Image1", "A", Suit.Clubs)]
    [InlineData("Image4", "A", Suit.Spades)]
    [InlineData("Image6", "2", Suit.Diamonds)]
    [InlineData("Image39", "10", Suit.Hearts)]
    [InlineData("Image41", "J", Suit.Clubs)]
    [InlineData("Image48", "Q", Suit.Spades)]
    [InlineData("Image52", "K", Suit.Spades)]
    public void FacesFollowRankAndSuitOfTheirCode(string name, string rank, Suit suit)
    {
        var picture = Assert.IsType<CardPicture.Face>(CardPicture.FromName(name));

        Assert.Equal(new CardFace(rank, suit), picture.Card);
    }

    [Fact]
    public void EveryCodeHasItsOwnFaceWithRedHeartsAndDiamonds()
    {
        var faces = Enumerable.Range(1, 52).Select(CardFace.OfCode).ToList();

        Assert.Equal(52, faces.Distinct().Count());
        Assert.All(faces, face => Assert.Equal(face.Suit is Suit.Hearts or Suit.Diamonds, face.IsRed));
    }

    [Theory]
    [InlineData("Image53", CardBack.Blue)]
    [InlineData("Image55", CardBack.Black)]
    [InlineData("Image56", CardBack.Red)]
    public void BacksHaveTheirColours(string name, CardBack colour) =>
        Assert.Equal(new CardPicture.Back(colour), CardPicture.FromName(name));

    /// <summary>
    /// The numbers just outside 1 to 56, a lower-case prefix and a signed number, which ordinary
    /// integer parsing would accept, must all give null.
    /// </summary>
    [Theory]
    [InlineData("Image0")]
    [InlineData("Image57")]
    [InlineData("image1")]
    [InlineData("Image+1")]
    [InlineData("Logo")]
    public void OtherNamesAreNoCard(string name) => Assert.Null(CardPicture.FromName(name));

    [Fact]
    public void TheJokerIsImage54() => Assert.IsType<CardPicture.Joker>(CardPicture.FromName("Image54"));
}
