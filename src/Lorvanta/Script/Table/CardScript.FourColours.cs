namespace Lorvanta.Script;

/// <summary>
/// The four-colour deck switch of the settings panel (diamonds blue and clubs green, for players who misread
/// suits): fourColoursOn is shown while the deck is off, fourColoursOff while it is on.
/// </summary>
public sealed partial class CardScript
{
    /// <summary>Switches the four-colour deck on.</summary>
    public void fourcolourson() => SwitchFourColours(1);

    /// <summary>Switches the four-colour deck off.</summary>
    public void fourcoloursoff() => SwitchFourColours(0);

    private void ShowFourColoursSwitch()
    {
        var on = PlayerPrefs.GetInt(PrefKeys.FourColours) == 1;
        fourColoursOn.SetActive(!on);
        fourColoursOff.SetActive(on);
    }

    // Unlike a card back, which waits for the next deal, the faces change at once: the player asked to see them so.
    private void SwitchFourColours(int on)
    {
        PlayIfSoundOn("klik");
        PlayerPrefs.SetInt(PrefKeys.FourColours, on);
        ShowFourColoursSwitch();
        for (var position = 1; position <= Positions; position++)
        {
            // Only a card showing its face is repainted; one turned down for the draw stays a back.
            var code = Karta(position);
            if (FaceUp(position) == 1 && code is >= CardCodes.Joker and <= CardCodes.HighestCode
                && CardButton(position).Picture is { } shown && (shown == CardFaces.Of(code, false) || shown == CardFaces.Of(code, true)))
            {
                CardButton(position).Picture = FaceOf(code);
            }
        }
    }
}
