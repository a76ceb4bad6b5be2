/*
 * Holds one picture field per card image and maps numbers to them through two switches. Face takes
 * a card code and throws outside 0 to 52, while Back takes a colour and answers null for one it
 * does not know, so its callers must handle null. Both read the field at the moment of the call,
 * so a picture assigned later is picked up by the next lookup.
 */
using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The card pictures of the table: faces Image1..Image52, the joker Image54 and the three backs.</summary>
public sealed partial class CardScript
{
    /// <summary>
    /// The null! only quiets the compiler: a field holds null until it is assigned from outside,
    /// and Face would then return null despite its non-null type. Numbers follow CardCodes, four
    /// suits to a rank, so Image1 is rank 0, suit 0, the ace of clubs.
    /// </summary>
    public Picture Image1 = null!;
    public Picture Image2 = null!;
    public Picture Image3 = null!;
    public Picture Image4 = null!;
    /// <summary>
    /// A new rank starts every four pictures: code 5 gives rank (5-1)/4 = 1 and suit (5-1)%4 = 0,
    /// the two of clubs.
    /// </summary>
    public Picture Image5 = null!;
    public Picture Image6 = null!;
    public Picture Image7 = null!;
    public Picture Image8 = null!;
    public Picture Image9 = null!;
    public Picture Image10 = null!;
    public Picture Image11 = null!;
    public Picture Image12 = null!;
    public Picture Image13 = null!;
    public Picture Image14 = null!;
    public Picture Image15 = null!;
    public Picture Image16 = null!;
    public Picture Image17 = null!;
    public Picture Image18 = null!;
    public Picture Image19 = null!;
    public Picture Image20 = null!;
    public Picture Image21 = null!;
    public Picture Image22 = null!;
    public Picture Image23 = null!;
    public Picture Image24 = null!;
    public Picture Image25 = null!;
    public Picture Image26 = null!;
    public Picture Image27 = null!;
    public Picture Image28 = null!;
    public Picture Image29 = null!;
    public Picture Image30 = null!;
    public Picture Image31 = null!;
    public Picture Image32 = null!;
    public Picture Image33 = null!;
    public Picture Image34 = null!;
    public Picture Image35 = null!;
    public Picture Image36 = null!;
    public Picture Image37 = null!;
    public Picture Image38 = null!;
    public Picture Image39 = null!;
    public Picture Image40 = null!;
    /// <summary>
    /// The jacks start here, as (41-1)/4 = 10, with queens from 45 and kings from 49.
    /// </summary>
    public Picture Image41 = null!;
    public Picture Image42 = null!;
    public Picture Image43 = null!;
    public Picture Image44 = null!;
    public Picture Image45 = null!;
    public Picture Image46 = null!;
    public Picture Image47 = null!;
    public Picture Image48 = null!;
    public Picture Image49 = null!;
    public Picture Image50 = null!;
    public Picture Image51 = null!;
    public Picture Image52 = null!;
    /// <summary>
    /// The back for colour 0.
    /// </summary>
    public Picture Image53 = null!;
    /// <summary>
    /// The joker sits between the backs, so a back cannot be found as 53 plus the colour: colour 1
    /// would show this face.
    /// </summary>
    public Picture Image54 = null!;
    /// <summary>
    /// The back for colour 1, with colour 2 on the next picture.
    /// </summary>
    public Picture Image55 = null!;
    public Picture Image56 = null!;

    /// <summary>The face of a card code: the joker for 0, Image1..Image52 for the standard cards.</summary>
    private Picture Face(int code) => code switch
    {
        0 => Image54,
        1 => Image1,
        2 => Image2,
        3 => Image3,
        4 => Image4,
        5 => Image5,
        6 => Image6,
        7 => Image7,
        8 => Image8,
        9 => Image9,
        10 => Image10,
        11 => Image11,
        12 => Image12,
        13 => Image13,
        14 => Image14,
        15 => Image15,
        16 => Image16,
        17 => Image17,
        18 => Image18,
        19 => Image19,
        20 => Image20,
        21 => Image21,
        22 => Image22,
        23 => Image23,
        24 => Image24,
        25 => Image25,
        26 => Image26,
        27 => Image27,
        28 => Image28,
        29 => Image29,
        30 => Image30,
        31 => Image31,
        32 => Image32,
        33 => Image33,
        34 => Image34,
        35 => Image35,
        36 => Image36,
        37 => Image37,
        38 => Image38,
        39 => Image39,
        40 => Image40,
        41 => Image41,
        42 => Image42,
        43 => Image43,
        44 => Image44,
        45 => Image45,
        46 => Image46,
        47 => Image47,
        48 => Image48,
        49 => Image49,
        50 => Image50,
        51 => Image51,
        52 => Image52,
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, "card codes run from 0 to 52"),
    };

    /// <summary>The card back of a stored colour, or null for a colour outside 0 to 2.</summary>
    private Picture? Back(int colour) => colour switch
    {
        0 => Image53,
        1 => Image55,
        2 => Image56,
        _ => null,
    };
}
