/*
 * Pairs a list with a dictionary from item, compared by reference, to list position, so that both
 * must change together.
 */
namespace PixelTilt.Platform.Render;

/// <summary>A set with O(1) add and remove that iterates as a list; order is not kept.</summary>
public sealed class SwapSet<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int count => items.Count;
    public T this[int i] => items[i];
    public bool Contains(T item) => index.ContainsKey(item);

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            // The last item fills the gap: removing A from A, B, C leaves C, B, with C's index now
            // 0. Only the tail is cut, so nothing shifts.
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
