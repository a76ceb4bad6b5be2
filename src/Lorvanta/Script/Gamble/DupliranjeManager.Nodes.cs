/*
 * Lets the deal, hint and recall code reach a position's nodes at index position - 1; each read
 * builds a new array, so loops can hold one in a local.
 */
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The gamble screen's nodes by position: the fields themselves are generated from gamble.json.</summary>
public sealed partial class DupliranjeManager
{
    private Node[] CardButtons => [button1, button2, button3, button4, button5, button6, button7, button8, button9, button10];

    /// <summary>
    /// ResumeRun activates only index position - 1, so position 11 leaves all ten off.
    /// </summary>
    private Node[] PositionMarks => [k1, k2, k3, k4, k5, k6, k7, k8, k9, k10];

    private Node[] HintButtons => [HelpBtn1, HelpBtn2, HelpBtn3, HelpBtn4, HelpBtn5, HelpBtn6, HelpBtn7, HelpBtn8, HelpBtn9, HelpBtn10];

    /// <summary>
    /// ShowHint activates the entry here and sets the card face on the same index of HintImages, so
    /// both orders must match.
    /// </summary>
    private Node[] HintPictures => [HelpSlika1, HelpSlika2, HelpSlika3, HelpSlika4, HelpSlika5, HelpSlika6, HelpSlika7, HelpSlika8, HelpSlika9, HelpSlika10];

    private Node[] HintImages => [Help1, Help2, Help3, Help4, Help5, Help6, Help7, Help8, Help9, Help10];
}
