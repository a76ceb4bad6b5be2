namespace Lorvanta.Engine;

/// <summary>The nodes of one open screen, under an invisible root.</summary>
public sealed class NodeTree
{
    public NodeTree(Rgba background)
    {
        Background = background;
        Root = new Node("<root>", NodeKind.Group, new CanvasRect(0, 0, Canvas.Width, Canvas.Height));
        Root.AttachTo(this);
    }

    public Node Root { get; }
    public Rgba Background { get; }

    /// <summary>Grows with every visible change of any node.</summary>
    public long Version { get; private set; }

    public IEnumerable<Node> All => Root.Children.SelectMany(child => child.SelfAndDescendants());

    /// <summary>The first node of that name in tree order, or null.</summary>
    public Node? Find(string name) => All.FirstOrDefault(node => node.Name == name);

    /// <summary>Creates a copy of a template row under a parent, as leaderboards do for each entry.</summary>
    public Node Instantiate(Node template, Node parent, float dx, float dy)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        var copy = template.CloneAt(dx, dy);
        copy.SetActive(true);
        parent.AddChild(copy);
        return copy;
    }

    internal void MarkChanged() => Version++;
}
