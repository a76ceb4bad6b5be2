using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>Dealing the unheld positions without duplicates, and turning the new cards face up one by one.</summary>
public sealed partial class CardScript
{
    /// <summary>Deals a fresh code into every unheld position, then checks the hand and starts the reveal.</summary>
    public void svihpet()
    {
        DealUnheld();
        provera();
        KeepHand(prvo_delljenje ? InPlayStage.Dealt : InPlayStage.Drawn);
    }

    /// <summary>Redeals the unheld positions until the five codes differ, then starts turning them.</summary>
    public void provera()
    {
        // Every unheld position is dealt again, not only the one that collided.
        while (HasEqualPair())
        {
            // Holds tapped before any card was dealt (a deal refused for a zero balance allows them) keep
            // equal codes that no redeal of the other positions could part: such holds keep nothing.
            if (HeldCardsCollide())
            {
                dontholdall();
            }

            DealUnheld();
        }

        for (var position = 1; position <= Positions; position++)
        {
            if (HoldFlag(position) == 0)
            {
                FaceUp(position) = 0;
                animejsnKarta = true;
            }
        }

        if (!prvo_delljenje)
        {
            HideHoldMarkers();
            PlayerPrefs.SetInt(PrefKeys.Zadrzi_1, 0);
        }

        draw.SetActive(false);
    }

    /// <summary>Turns the first card face up (prikaži prvu kartu: show the first card).</summary>
    public void prikaziprvukartu() => TurnCard(1);

    /// <summary>Turns the second card face up.</summary>
    public void prikazidrugukartu() => TurnCard(2);

    /// <summary>Turns the third card face up.</summary>
    public void prikazitrecukartu() => TurnCard(3);

    /// <summary>Turns the fourth card face up.</summary>
    public void prikazicetvrtukartu() => TurnCard(4);

    /// <summary>Turns the fifth card face up.</summary>
    public void prikazipetukartu() => TurnCard(5);

    private void DealUnheld()
    {
        for (var position = 1; position <= Positions; position++)
        {
            if (HoldFlag(position) == 0)
            {
                Karta(position) = RandomRange(min, max);
            }
        }

        CopyHandToSort();
    }

    /// <summary>The hand into its sortable copy; dealt at every deal and draw, so the copy's array is reused.</summary>
    private void CopyHandToSort()
    {
        if (kartica.Length != Positions)
        {
            kartica = new int[Positions];
        }

        for (var position = 1; position <= Positions; position++)
        {
            kartica[position - 1] = Karta(position);
        }
    }

    private bool HeldCardsCollide()
    {
        for (var first = 1; first < Positions; first++)
        {
            for (var second = first + 1; second <= Positions; second++)
            {
                if (HoldFlag(first) != 0 && HoldFlag(second) != 0 && Karta(first) == Karta(second))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool HasEqualPair()
    {
        for (var first = 0; first < Positions - 1; first++)
        {
            for (var second = first + 1; second < Positions; second++)
            {
                if (kartica[first] == kartica[second])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void RevealTick(float deltaTime)
    {
        if (!animejsnKarta)
        {
            return;
        }

        // Twelve frames of 1/60 s are 0.2 s: the card turns on the twelfth.
        if (!Countdown.Tick(ref timeAnimation1, deltaTime))
        {
            return;
        }

        // At most one card per tick, however long the frame was.
        timeAnimation1 = 0;
        for (var position = 1; position <= Positions; position++)
        {
            if (HoldFlag(position) == 0 && FaceUp(position) == 0)
            {
                TurnNext(position);
                return;
            }
        }
    }

    private void TurnNext(int position)
    {
        switch (position)
        {
            case 1: prikaziprvukartu(); break;
            case 2: prikazidrugukartu(); break;
            case 3: prikazitrecukartu(); break;
            case 4: prikazicetvrtukartu(); break;
            default: prikazipetukartu(); break;
        }
    }

    private void TurnCard(int position)
    {
        CardButton(position).Picture = FaceOf(Karta(position)) ?? throw new InvalidOperationException($"card code {Karta(position)} has no face");
        PlayIfSoundOn("deli");
        FaceUp(position) = 1;
        timeAnimation1 = CardTurnSeconds;
        animejsnKarta = true;
        for (var other = 1; other <= Positions; other++)
        {
            if (other != position && FaceUp(other) != 1)
            {
                return;
            }
        }

        par();
    }
}
