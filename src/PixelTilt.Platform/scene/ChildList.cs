using System.Collections;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// A transform's children, read-only. <c>foreach</c> over it uses the list's own struct enumerator, so walking a
/// tree every frame allocates nothing; through the interface (LINQ) it boxes as any list would.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    readonly List<Transform> list;

    internal ChildList(List<Transform> list) => this.list = list;

    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
