using System.Globalization;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// A component of the two card screens, the table and the gamble. Each screen binds its own copies of the card
/// pictures: Image1..Image52 the faces of codes 1 to 52, Image54 the joker, Image53/55/56 the blue, black and red
/// backs. Both also show coin amounts and play sounds under the sound switch.
/// </summary>
public abstract partial class CardPictureComponent : Component
{
    private Picture[]? picturesByNumber;

    /// <summary>A coin amount or count as the screens show it: plain decimal digits.</summary>
    protected static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays a sound when the stored sound switch is on.</summary>
    protected void PlayIfSoundOn(string sound)
    {
        if (PlayerPrefs.GetInt(PrefKeys.Sound) == 1)
        {
            AudioManager.Of(Engine)?.PlaySound(sound);
        }
    }

    /// <summary>
    /// The face of a card code: the joker for 0, Image1 to Image52 for the standard cards, or their four-colour
    /// faces while that deck is chosen; null outside 0 to 52.
    /// </summary>
    protected Picture? FaceOf(int code) => code switch
    {
        >= 1 and <= CardCodes.HighestCode when PlayerPrefs.GetInt(PrefKeys.FourColours) == 1 => CardFaces.FourColour(code),
        >= CardCodes.Joker and <= CardCodes.HighestCode => ByNumber(CardCodes.PictureOf(code)),
        _ => null,
    };

    /// <summary>The card back of a stored colour (0 blue, 1 black, 2 red); null for any other value.</summary>
    protected Picture? BackOf(int colour) => colour switch
    {
        0 => ByNumber(CardCodes.BlueBackPicture),
        1 => ByNumber(CardCodes.BlackBackPicture),
        2 => ByNumber(CardCodes.RedBackPicture),
        _ => null,
    };

    /// <summary>The bound picture ImageN.</summary>
    private Picture ByNumber(int number) => (picturesByNumber ??= BoundPictures())[number - 1];

    // Gathered once, after the layout has bound them: a card turn only looks its picture up.
    private Picture[] BoundPictures() =>
    [
        Image1, Image2, Image3, Image4, Image5, Image6, Image7, Image8, Image9, Image10,
        Image11, Image12, Image13, Image14, Image15, Image16, Image17, Image18, Image19, Image20,
        Image21, Image22, Image23, Image24, Image25, Image26, Image27, Image28, Image29, Image30,
        Image31, Image32, Image33, Image34, Image35, Image36, Image37, Image38, Image39, Image40,
        Image41, Image42, Image43, Image44, Image45, Image46, Image47, Image48, Image49, Image50,
        Image51, Image52, Image53, Image54, Image55, Image56,
    ];
}
