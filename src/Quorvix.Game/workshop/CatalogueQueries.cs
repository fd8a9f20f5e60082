namespace Quorvix.Game.Workshop;

/// <summary>Sorting and searching the cached catalogue, on the main thread.</summary>
public static class CatalogueQueries
{
    /// <summary>
    /// For each position p and each later q in turn, swaps when the key at p is less than at q: the
    /// result is descending, and the order it leaves among equal keys is the players' familiar one.
    /// </summary>
    public static void ExchangeSortDescending(List<CreationInfo> list, Func<CreationInfo, long> key)
    {
        // Keys in a plain array: the sort is quadratic, and a catalogue holds thousands of entries.
        long[] keys = new long[list.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = key(list[i]);
        CreationInfo[] items = [.. list];
        for (int p = 0; p < keys.Length; p++)
            for (int q = p + 1; q < keys.Length; q++)
                if (keys[p] < keys[q])
                {
                    (keys[p], keys[q]) = (keys[q], keys[p]);
                    (items[p], items[q]) = (items[q], items[p]);
                }
        for (int i = 0; i < items.Length; i++) list[i] = items[i];
    }

    /// <summary>Entries whose non-empty title holds <paramref name="query"/>, else whose non-empty creator does; exact, case-sensitive.</summary>
    public static List<CreationInfo> Search(List<CreationInfo> catalogue, string query)
    {
        var found = new List<CreationInfo>();
        foreach (CreationInfo c in catalogue)
        {
            if (!string.IsNullOrEmpty(c.name) && c.name.Contains(query, StringComparison.Ordinal)) found.Add(c);
            else if (!string.IsNullOrEmpty(c.creator_name) && c.creator_name.Contains(query, StringComparison.Ordinal)) found.Add(c);
        }
        return found;
    }
}
