using System.Collections;

namespace Ostrel.Engine.Scene;

/// <summary>
/// The components of one scene object, in the order they were added: a view over the object's own
/// array, so reading it (every frame, by the draw and pointer passes) allocates nothing.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly Component[] _items;
    private readonly int _count;

    internal ComponentList(Component[] items, int count)
    {
        _items = items;
        _count = count;
    }

    public int Count => _count;

    public Component this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(_items, _count);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        private readonly Component[] _items;
        private readonly int _count;
        private int _index;

        internal Enumerator(Component[] items, int count)
        {
            _items = items;
            _count = count;
            _index = -1;
        }

        public readonly Component Current => _items[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
