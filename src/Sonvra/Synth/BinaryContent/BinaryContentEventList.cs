using System.Collections;

namespace Sonvra.Synth.BinaryContent;

/// <summary>
/// The events of a track, in order: a range of the file's events (a track chunk, in file
/// order) or a sequence of event numbers (the combined track, in time order). Read-only; the
/// events themselves are shared with the file, so changing one through any list changes it
/// for every list that holds it.
/// </summary>
public sealed class BinaryContentEventList : IReadOnlyList<BinaryContentEvent>
{
    internal static readonly BinaryContentEventList Empty = new(null, 0, 0);

    readonly BinaryContentEventStore store;
    readonly int start;
    readonly int count;
    readonly int[] order; // null for a range

    internal BinaryContentEventList(BinaryContentEventStore store, int start, int count)
    {
        this.store = store;
        this.start = start;
        this.count = count;
    }

    internal BinaryContentEventList(BinaryContentEventStore store, int[] order, int count)
    {
        this.store = store;
        this.order = order;
        this.count = count;
    }

    public int Count => count;

    public BinaryContentEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return new BinaryContentEvent(store, order == null ? start + index : order[index]);
        }
    }

    internal BinaryContentEventStore Store => store;

    /// <summary>Number in the store of the event at <paramref name="index"/>.</summary>
    internal int EventNumber(int index) => order == null ? start + index : order[index];

    /// <summary>The event numbers in list order, for the walks that read the store directly.</summary>
    internal ReadOnlySpan<int> Order => order.AsSpan(0, order == null ? 0 : count);

    /// <summary>True when the list is the consecutive range <see cref="RangeStart"/> onwards.</summary>
    internal bool IsRange => order == null;

    internal int RangeStart => start;

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<BinaryContentEvent> IEnumerable<BinaryContentEvent>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<BinaryContentEvent>
    {
        readonly BinaryContentEventList list;
        int index;

        internal Enumerator(BinaryContentEventList list)
        {
            this.list = list;
            index = -1;
        }

        public bool MoveNext() => ++index < list.count;

        public readonly BinaryContentEvent Current => new(list.store, list.EventNumber(index));

        readonly object IEnumerator.Current => Current;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
