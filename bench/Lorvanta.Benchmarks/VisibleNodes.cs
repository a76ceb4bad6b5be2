using Lorvanta.Engine;

namespace Lorvanta.Benchmarks;

/// <summary>The walk over the visible nodes that the renderer makes each frame, without the drawing.</summary>
internal static class VisibleNodes
{
    public static int Walk(Node node)
    {
        if (!node.ActiveSelf)
        {
            return 0;
        }

        var drawn = (node.Picture is null ? 0 : 1) + node.Text.Length;
        foreach (var child in node.Children)
        {
            drawn += Walk(child);
        }

        return drawn;
    }
}
