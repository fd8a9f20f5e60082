using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvix.Platform.Physics.Engine;

/// <summary>
/// The tree's proxies whose boxes a finite segment crosses. The tree's own ray query follows the
/// ray without end: a wheel's one-metre ray over the terrain visited every triangle's box along
/// its line to the horizon.
/// </summary>
internal sealed class SegmentQuery
{
    private readonly Stack<int> _pending = new();

    /// <summary>Appends the proxies whose boxes the segment from <paramref name="origin"/> to <paramref name="origin"/> + <paramref name="span"/> crosses.</summary>
    public void Collect(DynamicTree tree, in JVector origin, in JVector span, List<IDynamicTreeProxy> into)
    {
        if (tree.Root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        _pending.Clear();
        _pending.Push(tree.Root);
        while (_pending.TryPop(out int i))
        {
            ref readonly DynamicTree.Node node = ref nodes[i];
            if (!node.ExpandedBox.SegmentIntersect(origin, span)) continue;
            if (node.IsLeaf)
            {
                into.Add(node.Proxy!);
                continue;
            }
            _pending.Push(node.Right);
            _pending.Push(node.Left);
        }
    }
}
