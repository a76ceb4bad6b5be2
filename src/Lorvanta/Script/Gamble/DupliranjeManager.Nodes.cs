using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The gamble screen's layout objects, bound by name when the screen opens.</summary>
public sealed partial class DupliranjeManager
{
    public Node button1 = null!;
    public Node button2 = null!;
    public Node button3 = null!;
    public Node button4 = null!;
    public Node button5 = null!;
    public Node button6 = null!;
    public Node button7 = null!;
    public Node button8 = null!;
    public Node button9 = null!;
    public Node button10 = null!;

    public Node k1 = null!;
    public Node k2 = null!;
    public Node k3 = null!;
    public Node k4 = null!;
    public Node k5 = null!;
    public Node k6 = null!;
    public Node k7 = null!;
    public Node k8 = null!;
    public Node k9 = null!;
    public Node k10 = null!;

    public Node HelpBtn1 = null!;
    public Node HelpBtn2 = null!;
    public Node HelpBtn3 = null!;
    public Node HelpBtn4 = null!;
    public Node HelpBtn5 = null!;
    public Node HelpBtn6 = null!;
    public Node HelpBtn7 = null!;
    public Node HelpBtn8 = null!;
    public Node HelpBtn9 = null!;
    public Node HelpBtn10 = null!;

    public Node HelpSlika1 = null!;
    public Node HelpSlika2 = null!;
    public Node HelpSlika3 = null!;
    public Node HelpSlika4 = null!;
    public Node HelpSlika5 = null!;
    public Node HelpSlika6 = null!;
    public Node HelpSlika7 = null!;
    public Node HelpSlika8 = null!;
    public Node HelpSlika9 = null!;
    public Node HelpSlika10 = null!;

    public Node Help1 = null!;
    public Node Help2 = null!;
    public Node Help3 = null!;
    public Node Help4 = null!;
    public Node Help5 = null!;
    public Node Help6 = null!;
    public Node Help7 = null!;
    public Node Help8 = null!;
    public Node Help9 = null!;
    public Node Help10 = null!;

    public Node istorija1 = null!;
    public Node istorija2 = null!;
    public Node istorija3 = null!;
    public Node istorija4 = null!;
    public Node istorija5 = null!;
    public Node istorija6 = null!;
    public Node istorija7 = null!;
    public Node istorija8 = null!;
    public Node istorija9 = null!;
    public Node istorija10 = null!;

    public Node GOveca = null!;
    public Node GOmanja = null!;
    public Node GOpola = null!;
    public Node GOdeli = null!;
    public Node Extranagrada = null!;
    public Node dobitnistrin = null!;
    public Node dobitakintstring = null!;
    public Node kredit = null!;
    public Node score = null!;
    public Node zadnjih10 = null!;
    public Node tasteroff = null!;
    public Node tasteron = null!;
    public Node istorijaoff = null!;
    public Node plati = null!;
    public Node promo = null!;
    public Node pravila = null!;
    public Node pravila1 = null!;
    public Node pravila2 = null!;

    private Node[] CardButtons => [button1, button2, button3, button4, button5, button6, button7, button8, button9, button10];

    private Node[] PositionMarks => [k1, k2, k3, k4, k5, k6, k7, k8, k9, k10];

    private Node[] HintButtons => [HelpBtn1, HelpBtn2, HelpBtn3, HelpBtn4, HelpBtn5, HelpBtn6, HelpBtn7, HelpBtn8, HelpBtn9, HelpBtn10];

    private Node[] HintPictures => [HelpSlika1, HelpSlika2, HelpSlika3, HelpSlika4, HelpSlika5, HelpSlika6, HelpSlika7, HelpSlika8, HelpSlika9, HelpSlika10];

    private Node[] HintImages => [Help1, Help2, Help3, Help4, Help5, Help6, Help7, Help8, Help9, Help10];
}
