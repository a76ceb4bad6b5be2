using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The stored row of the last ten guessed cards, oldest first, and the switches of its panel.</summary>
public sealed partial class DupliranjeManager
{
    /// <summary>Hides the history panel and remembers the choice.</summary>
    public void zadnjih10off()
    {
        PlayerPrefs.SetInt(PrefKeys.Zadnji10, 1);
        zadnjih10.SetActive(false);
        tasteroff.SetActive(false);
        tasteron.SetActive(true);
    }

    /// <summary>Shows the history panel and remembers the choice.</summary>
    public void zadnjih10on()
    {
        PlayerPrefs.SetInt(PrefKeys.Zadnji10, 0);
        zadnjih10.SetActive(true);
        tasteroff.SetActive(true);
        tasteron.SetActive(false);
    }

    /// <summary>Hides the keys panel (taster: key).</summary>
    [Handler]
    public void tastoff()
    {
        tasteroff.SetActive(false);
        tasteron.SetActive(true);
        istorijaoff.SetActive(false);
    }

    /// <summary>Shows the keys panel (taster: key).</summary>
    [Handler]
    public void taston()
    {
        tasteroff.SetActive(true);
        tasteron.SetActive(false);
        istorijaoff.SetActive(true);
    }

    /// <summary>Every guess enters the history, whatever its outcome; the oldest card drops out.</summary>
    private void HistoryPush(int code)
    {
        for (var slot = 1; slot < Positions; slot++)
        {
            PlayerPrefs.SetInt(PrefKeys.Istorija(slot), PlayerPrefs.GetInt(PrefKeys.Istorija(slot + 1)));
        }

        PlayerPrefs.SetInt(PrefKeys.Istorija(Positions), code);
        HistoryRefresh();
    }

    /// <summary>Shows the ten stored history cards, newest first.</summary>
    private void HistoryRefresh()
    {
        Node[] slots = [istorija1, istorija2, istorija3, istorija4, istorija5, istorija6, istorija7, istorija8, istorija9, istorija10];
        for (var slot = Positions; slot >= 1; slot--)
        {
            ShowHistorySlot(slots[slot - 1], slot);
        }
    }

    /// <summary>A stored value that is no card code shows the card back rather than failing.</summary>
    private void ShowHistorySlot(Node image, int slot)
    {
        var code = PlayerPrefs.GetInt(PrefKeys.Istorija(slot));
        image.Picture = FaceOf(code) ?? BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) ?? Image53;
    }
}
