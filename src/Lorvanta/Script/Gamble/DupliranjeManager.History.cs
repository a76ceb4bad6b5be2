using Lorvanta.Platform.Engine;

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
    public void tastoff()
    {
        tasteroff.SetActive(false);
        tasteron.SetActive(true);
        istorijaoff.SetActive(false);
    }

    /// <summary>Shows the keys panel (taster: key).</summary>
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

    private void HistoryRefresh()
    {
        prikaziistorijudeseta();
        prikaziistorijudeveta();
        prikaziistorijuosma();
        prikaziistorijusedma();
        prikaziistorijusesta();
        pokaziistorijupeta();
        prikaziistorijucetvrta();
        prikaziistorijatreca();
        prikaziistorijadruga();
        prikaziistorijaprva();
    }

    private void prikaziistorijaprva() => ShowHistorySlot(istorija1, 1);

    private void prikaziistorijadruga() => ShowHistorySlot(istorija2, 2);

    private void prikaziistorijatreca() => ShowHistorySlot(istorija3, 3);

    private void prikaziistorijucetvrta() => ShowHistorySlot(istorija4, 4);

    private void pokaziistorijupeta() => ShowHistorySlot(istorija5, 5);

    private void prikaziistorijusesta() => ShowHistorySlot(istorija6, 6);

    private void prikaziistorijusedma() => ShowHistorySlot(istorija7, 7);

    private void prikaziistorijuosma() => ShowHistorySlot(istorija8, 8);

    private void prikaziistorijudeveta() => ShowHistorySlot(istorija9, 9);

    private void prikaziistorijudeseta() => ShowHistorySlot(istorija10, 10);

    /// <summary>A stored value that is no card code shows the card back rather than failing.</summary>
    private void ShowHistorySlot(Node image, int slot)
    {
        var code = PlayerPrefs.GetInt(PrefKeys.Istorija(slot));
        image.Picture = FaceOf(code) ?? BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) ?? Image53;
    }
}
