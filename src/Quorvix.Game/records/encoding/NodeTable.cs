namespace Quorvix.Game.Records;

/// <summary>
/// Parsed objects by id. Writers number objects densely from 1, so small positive ids index an
/// array (bounded by the stream's length); negative and outlying ids go to a dictionary.
/// </summary>
internal sealed class NodeTable(int streamLength)
{
    readonly int denseLimit = streamLength;
    Node?[] dense = new Node?[Math.Min(streamLength, 256)];
    Dictionary<int, Node>? sparse;

    public bool TryAdd(int id, Node node)
    {
        if (id > 0 && id < denseLimit)
        {
            if (id >= dense.Length)
                Array.Resize(ref dense, (int)Math.Min(denseLimit, Math.Max(2L * dense.Length, id + 1L)));
            if (dense[id] is not null)
                return false;
            dense[id] = node;
            return true;
        }
        return (sparse ??= new()).TryAdd(id, node);
    }

    public Node? Find(int id)
    {
        if (id > 0 && id < denseLimit)
            return id < dense.Length ? dense[id] : null;
        return sparse is not null && sparse.TryGetValue(id, out var node) ? node : null;
    }
}
