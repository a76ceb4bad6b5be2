/*
 * Lists the text alignments NodeBuilder.ParseAlign chooses from, Center when none is given.
 */
namespace Lorvanta.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
