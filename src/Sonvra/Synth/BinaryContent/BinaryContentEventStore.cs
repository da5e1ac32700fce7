namespace Sonvra.Synth.BinaryContent;

/// <summary>
/// The events of one file, stored as two struct arrays indexed by event number: the words
/// that merging and note extraction read on every event (<see cref="Core"/>) and the rest
/// (<see cref="Extra"/>). Tracks are ranges of consecutive numbers and the combined track an
/// array of numbers, so an event is shared by a track and the combined track without being
/// an object of its own. Texts and byte sequences of meta events sit in a side array.
/// </summary>
internal sealed class BinaryContentEventStore
{
    internal struct Core
    {
        internal ulong fromStart;
        internal uint sampleTime;
        internal byte meta;     // MidiMetaEvent
        internal byte kind;     // MidiChannelEvent
        internal byte parameter1;
        internal byte parameter2;
    }

    internal struct Extra
    {
        internal uint deltaTime;

        // Meta events: the tempo, the prefix channel or up to four raw data bytes (first
        // byte lowest); for the kinds that carry a text or byte sequence, its payload number + 1.
        internal uint value;
        internal byte channel;

        // Meta events: the length as a byte for the kinds that keep it in a slot, or the
        // number of raw bytes kept for SMPTE offset, time and key signatures.
        internal byte metaLength;
    }

    internal Core[] core;
    internal Extra[] extra;
    internal int count;

    object[] payloads = Array.Empty<object>();
    int payloadCount;

    internal BinaryContentEventStore(int capacity)
    {
        capacity = Math.Max(capacity, 1);
        core = new Core[capacity];
        extra = new Extra[capacity];
    }

    /// <summary>Room for at least one more event: grows both arrays by half.</summary>
    internal void Grow()
    {
        int size = checked(core.Length + Math.Max(core.Length / 2, 16));
        Array.Resize(ref core, size);
        Array.Resize(ref extra, size);
    }

    /// <summary>Appends a new, empty event and returns its number.</summary>
    internal int Add()
    {
        if (count == core.Length) Grow();
        return count++;
    }

    /// <summary>Keeps a text or byte sequence and returns the value that refers to it.</summary>
    internal uint AddPayload(object payload)
    {
        if (payloadCount == payloads.Length) Array.Resize(ref payloads, Math.Max(8, payloadCount * 2));
        payloads[payloadCount++] = payload;
        return (uint)payloadCount;
    }

    /// <summary>The payload an event's value refers to, or null.</summary>
    internal object Payload(int index)
    {
        uint value = extra[index].value;
        return value - 1 < (uint)payloadCount ? payloads[value - 1] : null;
    }
}
