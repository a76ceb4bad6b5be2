/*
 * Maps a displayed position to its card code, hold flag, face-up flag, toggle state, button and
 * marker. The int accessors return references, so callers read and assign the fields through them,
 * as in HoldFlag(position) = 1. The small loops below build on these to clear, test or turn down
 * the cards.
 */
using System.Runtime.CompilerServices;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The per-position fields reached by displayed position 1 to 5, so per-card steps are written once.</summary>
public sealed partial class CardScript
{
    /// <summary>
    /// Raising this alone adds no card: the accessors send every position other than 1 to 4 to the
    /// fifth field, without a range check.
    /// </summary>
    private const int Positions = 5;

    // The accessors below sit inside every per-card loop of a game; inlined, they cost a field access.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int Karta(int position)
    {
        switch (position)
        {
            case 1: return ref karta1;
            case 2: return ref karta2;
            case 3: return ref karta3;
            case 4: return ref karta4;
            default: return ref karta5;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int HoldFlag(int position)
    {
        switch (position)
        {
            case 1: return ref zadrzi_prvu;
            case 2: return ref zadrzi_drugu;
            case 3: return ref zadrzi_trecu;
            case 4: return ref zadrzi_cetvrtu;
            default: return ref zadrzi_petu;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int FaceUp(int position)
    {
        switch (position)
        {
            case 1: return ref prikazana1;
            case 2: return ref prikazana2;
            case 3: return ref prikazana3;
            case 4: return ref prikazana4;
            default: return ref prikazana5;
        }
    }

    /// <summary>
    /// ToggleHold picks the next hold from this value, not from HoldFlag, then writes both.
    /// KeepHolds stores the two as separate masks for the same reason: they can differ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref int ToggleState(int position)
    {
        switch (position)
        {
            case 1: return ref prva;
            case 2: return ref druga;
            case 3: return ref treca;
            case 4: return ref cetvrta;
            default: return ref peta;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Node CardButton(int position) => position switch
    {
        1 => button1,
        2 => button2,
        3 => button3,
        4 => button4,
        _ => button5,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Node HoldMarker(int position) => position switch
    {
        1 => hold_1,
        2 => hold_2,
        3 => hold_3,
        4 => hold_4,
        _ => hold_5,
    };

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
