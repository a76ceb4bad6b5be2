namespace Lorvanta.Engine;

/// <summary>
/// Hands a component the nodes and pictures of its screen that its generated fields name; a layout that lacks one
/// stops the screen's start naming the field.
/// </summary>
public sealed class LayoutBinding
{
    private readonly Screen screen;
    private readonly Component component;

    internal LayoutBinding(Screen screen, Component component)
    {
        this.screen = screen;
        this.component = component;
    }

    public Node Node(string name) => screen.Nodes.Find(name)
        ?? throw new LayoutException($"{screen.Layout.Name}: {component.GetType().Name}.{name} needs a node named '{name}', and the layout has none");

    public Picture Picture(string name) => screen.PictureNames.Contains(name)
        ? new Picture(name)
        : throw new LayoutException($"{screen.Layout.Name}: {component.GetType().Name}.{name} needs a picture named '{name}', and the layout lists none");
}
