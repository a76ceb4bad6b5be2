namespace Lorvanta.Script;

/// <summary>Paid hints: a look at the card of any position before it is guessed.</summary>
public sealed partial class DupliranjeManager
{
    /// <summary>Hint for the first position; helpbtn2..helpbtn10 the others.</summary>
    public void helpbtn1() => Hint(1);

    public void helpbtn2() => Hint(2);

    public void helpbtn3() => Hint(3);

    public void helpbtn4() => Hint(4);

    public void helpbtn5() => Hint(5);

    public void helpbtn6() => Hint(6);

    public void helpbtn7() => Hint(7);

    public void helpbtn8() => Hint(8);

    public void helpbtn9() => Hint(9);

    public void helpbtn10() => Hint(10);

    /// <summary>Closes the pay panel; nothing is stored.</summary>
    public void platiclose() => plati.SetActive(false);

    /// <summary>Every press costs a credit, even one that ends at the pay panel.</summary>
    private void Hint(int position)
    {
        brojacPromo = Math.Max(0, Coins.Add(PlayerPrefs.GetInt(PrefKeys.brojacPromo), -1));
        PlayerPrefs.SetInt(PrefKeys.brojacPromo, brojacPromo);
        if (brojacPromo == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.platioHelp, 0);
        }

        if (PlayerPrefs.GetInt(PrefKeys.platioHelp) == 0)
        {
            plati.SetActive(true);
        }

        if (PlayerPrefs.GetInt(PrefKeys.platioHelp) != 1)
        {
            return;
        }

        if (position < Positions)
        {
            PlayerPrefs.SetInt(PrefKeys.iskoristioHelp, 1);
        }

        ShowHint(position);
    }

    private void ShowHint(int position)
    {
        KeepSeen(position);
        HintPictures[position - 1].SetActive(true);
        HintImages[position - 1].Picture = FaceOf(duplanje[position - 1]);
    }
}
