namespace Quorvix.Game.Records;

/// <summary>
/// Parsed objects (nodes and strings) by id. Writers number objects densely from 1, so small positive ids index an
/// array (bounded by the stream's length); negative and outlying ids go to a dictionary.
/// </summary>
internal sealed class NodeTable(int streamLength)
{
    readonly int denseLimit = streamLength;
    // Streams hold about one object per 20 bytes; starting near that saves regrowing.
    object?[] dense = new object?[Math.Clamp(streamLength / 16, 1, streamLength + 1)];
    Dictionary<int, object>? sparse;

    public bool TryAdd(int id, object node)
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

    public object? Find(int id)
    {
        if (id > 0 && id < denseLimit)
            return id < dense.Length ? dense[id] : null;
        return sparse is not null && sparse.TryGetValue(id, out var node) ? node : null;
    }
}
