namespace Lorvanta.Engine;

/// <summary>An image resource known by name; the host decides how it looks.</summary>
public sealed record Picture(string Name)
{
    public override string ToString() => Name;
}
