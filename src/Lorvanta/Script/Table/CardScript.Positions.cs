using System.Runtime.CompilerServices;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The per-position state and nodes reached by displayed position 1 to 5, so per-card steps are written once.</summary>
public sealed partial class CardScript
{
    private const int Positions = 5;
    private Node[] cardButtons = [];
    private Node[] holdMarkers = [];

    // The accessors below sit inside every per-card loop of a game; inlined, they cost an array access.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int Karta(int position) => ref cards[position - 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int HoldFlag(int position) => ref holds[position - 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int FaceUp(int position) => ref shown[position - 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int ToggleState(int position) => ref toggles[position - 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Node CardButton(int position) => cardButtons[position - 1];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Node HoldMarker(int position) => holdMarkers[position - 1];

    /// <summary>The card buttons and hold markers by position, once the layout has bound them.</summary>
    public override void Awake()
    {
        cardButtons = [button1, button2, button3, button4, button5];
        holdMarkers = [hold_1, hold_2, hold_3, hold_4, hold_5];
    }

    /// <summary>
    /// Leaves the flags alone, which drugodeljenje relies on: it hides the markers first and then
    /// asks AllHeld.
    /// </summary>
    private void HideHoldMarkers()
    {
        for (var position = 1; position <= Positions; position++)
        {
            HoldMarker(position).SetActive(false);
        }
    }

    /// <summary>
    /// Toggle states are not reset here; deli zeroes them itself.
    /// </summary>
    private void ClearHoldFlags()
    {
        for (var position = 1; position <= Positions; position++)
        {
            HoldFlag(position) = 0;
        }
    }

    /// <summary>
    /// When true, drugodeljenje goes straight to par and skips the card replacement.
    /// </summary>
    private bool AllHeld()
    {
        for (var position = 1; position <= Positions; position++)
        {
            if (HoldFlag(position) != 1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Turns face down every card, or only the unheld ones, in the stored card-back colour.</summary>
    private void ShowBacks(bool all)
    {
        // With no picture for the stored colour, the cards keep what they show.
        if (BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) is not { } back)
        {
            return;
        }

        for (var position = 1; position <= Positions; position++)
        {
            // With cards 1 and 3 held and all false, cards 2, 4 and 5 turn. FaceUp stays
            // unchanged, so SwitchFourColours also checks the picture before repainting.
            if (all || HoldFlag(position) == 0)
            {
                CardButton(position).Picture = back;
            }
        }
    }
}
