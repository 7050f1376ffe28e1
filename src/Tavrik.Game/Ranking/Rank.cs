namespace Game.Scripts.Ranking;

/// <summary>Sorting and trimming of ranking lists: the ranking order is <c>SortDesc</c> by score, then a trim to the places shown.</summary>
public static class Rank<T>
{
    /// <summary>Ascending by key; a stable sort, so items with equal keys keep their order.</summary>
    public static List<T> SortAsc<TKey>(IEnumerable<T> items, Func<T, TKey> callback) where TKey : IComparable<TKey> =>
        items.OrderBy(callback, Comparer<TKey>.Default).ToList();

    public static List<T> SortAsc(IEnumerable<T> items, Func<T, int> callback) => SortAsc<int>(items, callback);

    /// <summary>
    /// The stable ascending sort reversed as a whole: descending by key, and among equal keys the item
    /// that stood later comes first (a newer upload stands above an older one with the same score).
    /// </summary>
    public static List<T> SortDesc<TKey>(IEnumerable<T> items, Func<T, TKey> callback) where TKey : IComparable<TKey>
    {
        var list = SortAsc(items, callback);
        list.Reverse();
        return list;
    }

    public static List<T> SortDesc(IEnumerable<T> items, Func<T, int> callback) => SortDesc<int>(items, callback);

    /// <summary>Keeps the first <paramref name="limit"/> items; the others go, in their order, to <paramref name="removeItems"/>.</summary>
    public static List<T> RemoveToLimitFromLast(List<T> items, out List<T> removeItems, int limit)
    {
        limit = Math.Max(0, limit);
        removeItems = items.Count > limit ? items.GetRange(limit, items.Count - limit) : new List<T>();
        if (items.Count > limit) items.RemoveRange(limit, items.Count - limit);
        return items;
    }

    /// <summary>Keeps the last <paramref name="limit"/> items; the front ones go, in their order, to <paramref name="removeItems"/>.</summary>
    public static List<T> RemoveToLimitFromFirst(List<T> items, out List<T> removeItems, int limit)
    {
        limit = Math.Max(0, limit);
        var cut = Math.Max(0, items.Count - limit);
        removeItems = items.GetRange(0, cut);
        items.RemoveRange(0, cut);
        return items;
    }
}
