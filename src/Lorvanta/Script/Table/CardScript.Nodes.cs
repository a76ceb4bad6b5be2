/*
 * Holds references to the objects the player sees and taps, while the rules for showing them live
 * in the handlers of this class. Those handlers switch the nodes with SetActive, set Picture on
 * cards and set Text on amounts. Each field starts as null behind null!, which only silences the
 * compiler, so a node must be assigned before any handler touches it.
 */
using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The table's user-interface objects, bound by name from the layout.</summary>
public sealed partial class CardScript
{
    // The five cards and the HELD markers over them.
    public Node button1 = null!;
    public Node button2 = null!;
    public Node button3 = null!;
    public Node button4 = null!;
    public Node button5 = null!;
    /// <summary>
    /// Shows a hold but does not store it: the hold itself is the flag behind HoldFlag, so code
    /// that changes one must set the other.
    /// </summary>
    public Node hold_1 = null!;
    public Node hold_2 = null!;
    public Node hold_3 = null!;
    public Node hold_4 = null!;
    public Node hold_5 = null!;

    // Round controls, displays and switches.
    public Node deal = null!;
    public Node draw = null!;
    public Node gamble = null!;
    public Node plusulog = null!;
    public Node minusulog = null!;
    public Node stanje = null!;
    /// <summary>
    /// When the credit falls short, deli rewrites this with the lowered bet: credit 30 and bet 50
    /// give a stake of 30, shown here.
    /// </summary>
    public Node ulogtxt = null!;
    public Node score = null!;
    /// <summary>
    /// Visible while auto-hold is off, as the button that turns it on; the sound pair works the
    /// other way, with soundon visible while sound is on.
    /// </summary>
    public Node autoholdOn = null!;
    public Node autoholdOff = null!;
    public Node soundon = null!;
    public Node soundoff = null!;
    public Node panelKupovina = null!;
    /// <summary>
    /// gambler hides this and shows duplanje when play moves to the gamble screen.
    /// </summary>
    public Node poker = null!;
    public Node duplanje = null!;

    // Win banners.
    public Node pardobitni = null!;
    public Node dvaparadobitni = null!;
    public Node trilingdobitni = null!;
    public Node streetdobitni = null!;
    public Node flushdobitini = null!;
    public Node fulldobitni = null!;
    public Node pokerdobitni = null!;
    public Node streetflushdobitni = null!;
    /// <summary>
    /// Has no counterpart among the winning-row markers, so banners and rows cannot be paired by
    /// index.
    /// </summary>
    public Node flushstreetdobitni = null!;
    public Node flushroyaldobitni = null!;
    public Node petjednakih = null!;

    // Winning-row markers: the paying row of the paytable, lit.
    public Node pardobitninovcic = null!;
    public Node dvaparadobitninov = null!;
    public Node trilingdobitninov = null!;
    public Node streetdobitninov = null!;
    public Node flushdobitninov = null!;
    public Node fulldobitninov = null!;
    public Node pokerdobitninov = null!;
    public Node streetflushdobitninov = null!;
    public Node flushroyaldobitninov = null!;
    public Node fivedobitninov = null!;

    // Paytable-row markers: the row as it stands while it does not pay.
    public Node parnovcicpocetni = null!;
    public Node dvaparanovcicpocetni = null!;
    public Node trilingnovcicpocetni = null!;
    public Node streetnovcicpocetni = null!;
    public Node flushnovcicpocetni = null!;
    public Node fullnovcicpocetni = null!;
    public Node pokernovcicpocetni = null!;
    public Node streetflushnovcicpocetni = null!;
    public Node flushroyalnovcicpocetni = null!;
    public Node fivenovcicpocetni = null!;

    // Win-amount texts inside the winning-row markers.
    public Node parnovcic = null!;
    public Node dvaparanovcic = null!;
    public Node trilingnovcic = null!;
    public Node streetnovcic = null!;
    public Node flushnovcic = null!;
    public Node fullnovcic = null!;
    public Node pokernovcic = null!;
    public Node streetflushnovcic = null!;
    public Node flushroyalnonvic = null!;
    public Node fivenovcic = null!;

    // Paytable texts: bet times each multiplier.
    public Node parNstart = null!;
    public Node dvaparaNstart = null!;
    public Node trilingNstart = null!;
    public Node streetNstart = null!;
    public Node flushNstart = null!;
    public Node fullNstart = null!;
    public Node pokerNstart = null!;
    public Node streetflushNstart = null!;
    public Node flushroyalNstart = null!;
    public Node fiveNstart = null!;
}
