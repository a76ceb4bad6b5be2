/*
 * Lists the node types that NodeBuilder.ParseKind maps from layout words.
 */
namespace Lorvanta.Engine;

public enum NodeKind
{
    Group,
    Panel,
    Image,
    Text,
    Button,
    Input,
}
