namespace Lorvanta.Engine;

/// <summary>
/// One user-interface object of a screen: a group, panel, image, text, button or input field.
/// Game logic shows and hides nodes and sets their texts, colours and pictures; everything else comes from the layout.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private bool activeSelf;
    private string text;
    private Rgba textColor;
    private Picture? picture;
    private Plot? plot;

    public Node(string name, NodeKind kind, CanvasRect bounds, NodeStyle? style = null)
    {
        Name = name;
        Kind = kind;
        Bounds = bounds;
        Style = style ?? new NodeStyle();
        activeSelf = true;
        text = string.Empty;
        textColor = Rgba.White;
    }

    public string Name { get; }
    public NodeKind Kind { get; }

    /// <summary>Place on the canvas in absolute coordinates.</summary>
    public CanvasRect Bounds { get; private set; }

    public NodeStyle Style { get; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;

    /// <summary>The handler a button calls, as "method" or "Component.method".</summary>
    public string? Handler { get; init; }

    /// <summary>Handlers the button calls after <see cref="Handler"/>, in order.</summary>
    public IReadOnlyList<string> AlsoHandlers { get; init; } = [];

    /// <summary>Every handler the button calls, in order.</summary>
    public IEnumerable<string> Handlers => Handler is null ? [] : [Handler, .. AlsoHandlers];

    /// <summary>Keyboard keys that press this button while it is visible (host key names such as "Space").</summary>
    public IReadOnlyList<string> Keys { get; init; } = [];

    /// <summary>While shown, a modal panel takes every press: controls outside it do nothing.</summary>
    public bool IsModal { get; init; }

    /// <summary>Bumped on every visible change so a host can skip drawing frames where nothing changed.</summary>
    internal NodeTree? Tree { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node is not null; node = node.Parent)
            {
                if (!node.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public string Text
    {
        get => text;
        set => Change(ref text, value ?? string.Empty);
    }

    public Rgba TextColor
    {
        get => textColor;
        set => Change(ref textColor, value);
    }

    public Picture? Picture
    {
        get => picture;
        set => Change(ref picture, value);
    }

    /// <summary>A chart the host draws inside the node's bounds, over its fill; null for none.</summary>
    public Plot? Plot
    {
        get => plot;
        set => Change(ref plot, value);
    }

    /// <summary>True for a text drawn exactly as written, such as a player's name: the host groups no digits in it.</summary>
    public bool KeepDigits { get; set; }

    public void SetActive(bool active) => Change(ref activeSelf, active);

    /// <summary>Moves this node and everything inside it so that its top-left corner is at the given canvas point.</summary>
    public void MoveTo(float x, float y)
    {
        var dx = x - Bounds.X;
        var dy = y - Bounds.Y;
        foreach (var node in SelfAndDescendants())
        {
            node.Bounds = node.Bounds.Offset(dx, dy);
        }

        Tree?.MarkChanged();
    }

    public void AddChild(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent = this;
        children.Add(child);
        child.AttachTo(Tree);
        Tree?.MarkChanged();
    }

    public bool IsInside(Node ancestor)
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
        {
            foreach (var node in child.SelfAndDescendants())
            {
                yield return node;
            }
        }
    }

    /// <summary>A deep copy placed at the given offset from this node, not yet attached to any parent.</summary>
    public Node CloneAt(float dx, float dy)
    {
        var copy = new Node(Name, Kind, Bounds.Offset(dx, dy), Style)
        {
            Handler = Handler,
            AlsoHandlers = AlsoHandlers,
            Keys = Keys,
            IsModal = IsModal,
            text = text,
            textColor = textColor,
            picture = picture,
            activeSelf = activeSelf,
        };
        foreach (var child in children)
        {
            copy.AddChild(child.CloneAt(dx, dy));
        }

        return copy;
    }

    internal void AttachTo(NodeTree? tree)
    {
        Tree = tree;
        foreach (var child in children)
        {
            child.AttachTo(tree);
        }
    }

    public override string ToString() => $"{Kind} {Name}";

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Tree?.MarkChanged();
        }
    }
}
