using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Sonvra.Synth.BinaryContent;

/// <summary>
/// One event of a track: a view of an event stored by its file. Events are shared between
/// a track and the combined track, so two views of the same stored event are equal and a
/// change made through one (combining rewrites <see cref="sampleTime"/>) is seen through
/// every other. The five parameter slots are derived from the event's kind and its compact
/// fields (see <see cref="Parameters"/>).
/// </summary>
public readonly struct BinaryContentEvent : IEquatable<BinaryContentEvent>
{
    readonly BinaryContentEventStore store;
    readonly int index;

    /// <summary>A new event of its own, not part of any file: both kinds None, five empty
    /// slots and zero numbers. (A <c>default</c> value reads the same but cannot be written.)</summary>
    public BinaryContentEvent()
    {
        store = new BinaryContentEventStore(1);
        index = store.Add();
    }

    internal BinaryContentEvent(BinaryContentEventStore store, int index)
    {
        this.store = store;
        this.index = index;
    }

    ref BinaryContentEventStore.Core Core =>
        ref (store ?? throw new InvalidOperationException("A default event has no storage to write to")).core[index];

    ref BinaryContentEventStore.Extra Extra =>
        ref (store ?? throw new InvalidOperationException("A default event has no storage to write to")).extra[index];

    /// <summary>Ticks since the previous event: the delta time when read, rewritten when
    /// the tracks are combined.</summary>
    public uint sampleTime
    {
        get => store == null ? 0 : store.core[index].sampleTime;
        set => Core.sampleTime = value;
    }

    /// <summary>The delta time as stored: ticks since the previous event of the same track.</summary>
    public uint deltaTime
    {
        get => store == null ? 0 : store.extra[index].deltaTime;
        set => Extra.deltaTime = value;
    }

    /// <summary>Ticks from the start of the track to this event.</summary>
    public ulong deltaTimeFromStart
    {
        get => store == null ? 0 : store.core[index].fromStart;
        set => Core.fromStart = value;
    }

    public MidiMetaEvent midiMetaEvent
    {
        get => store == null ? MidiMetaEvent.None : (MidiMetaEvent)store.core[index].meta;
        set => Core.meta = checked((byte)value);
    }

    public MidiChannelEvent midiChannelEvent
    {
        get => store == null ? MidiChannelEvent.None : (MidiChannelEvent)store.core[index].kind;
        set => Core.kind = checked((byte)value);
    }

    /// <summary>First data value (key, controller, program, text length).</summary>
    public byte parameter1
    {
        get => store == null ? (byte)0 : store.core[index].parameter1;
        set => Core.parameter1 = value;
    }

    /// <summary>Second data value (velocity, controller value).</summary>
    public byte parameter2
    {
        get => store == null ? (byte)0 : store.core[index].parameter2;
        set => Core.parameter2 = value;
    }

    /// <summary>Channel 0 to 15 of a channel message.</summary>
    public byte channel
    {
        get => store == null ? (byte)0 : store.extra[index].channel;
        set => Extra.channel = value;
    }

    internal byte metaLength => store == null ? (byte)0 : store.extra[index].metaLength;

    internal uint metaValue => store == null ? 0 : store.extra[index].value;

    public bool isChannelEvent() => midiMetaEvent == MidiMetaEvent.None;

    /// <summary>The five parameter slots of the event, by kind.</summary>
    public BinaryContentParameters Parameters => new(this);

    /// <summary>Text or byte-sequence data of a meta event; null for every other event.</summary>
    internal object Payload => store?.Payload(index);

    public bool Equals(BinaryContentEvent other) => ReferenceEquals(store, other.store) && index == other.index;
    public override bool Equals(object obj) => obj is BinaryContentEvent e && Equals(e);
    public override int GetHashCode() => HashCode.Combine(store, index);
    public static bool operator ==(BinaryContentEvent a, BinaryContentEvent b) => a.Equals(b);
    public static bool operator !=(BinaryContentEvent a, BinaryContentEvent b) => !a.Equals(b);

    public override string ToString() =>
        midiMetaEvent != MidiMetaEvent.None ? $"{deltaTimeFromStart}: {midiMetaEvent}"
        : midiChannelEvent != MidiChannelEvent.None
            ? $"{deltaTimeFromStart}: {midiChannelEvent} ch{channel} {parameter1} {parameter2}"
            : $"{deltaTimeFromStart}: system";
}

/// <summary>Kind of value held in a parameter slot.</summary>
public enum BinaryContentParameterKind : byte
{
    Empty,
    Byte,
    UInt32,
    Double,
    Text,
    Bytes,
}

/// <summary>One parameter slot: empty or one value of one kind.</summary>
public readonly struct BinaryContentParameter : IEquatable<BinaryContentParameter>
{
    readonly uint number;
    readonly double real;
    readonly object reference;

    public BinaryContentParameterKind Kind { get; }

    BinaryContentParameter(BinaryContentParameterKind kind, uint number, double real, object reference)
    {
        Kind = kind;
        this.number = number;
        this.real = real;
        this.reference = reference;
    }

    public static BinaryContentParameter Empty => default;
    public static BinaryContentParameter FromByte(byte value) => new(BinaryContentParameterKind.Byte, value, 0, null);
    public static BinaryContentParameter FromUInt32(uint value) => new(BinaryContentParameterKind.UInt32, value, 0, null);
    public static BinaryContentParameter FromDouble(double value) => new(BinaryContentParameterKind.Double, 0, value, null);
    public static BinaryContentParameter FromText(string value) => new(BinaryContentParameterKind.Text, 0, 0, value);
    public static BinaryContentParameter FromBytes(byte[] value) => new(BinaryContentParameterKind.Bytes, 0, 0, value);

    public bool IsEmpty => Kind == BinaryContentParameterKind.Empty;
    public byte AsByte => Kind == BinaryContentParameterKind.Byte ? (byte)number : throw WrongKind(nameof(Byte));
    public uint AsUInt32 => Kind == BinaryContentParameterKind.UInt32 ? number : throw WrongKind(nameof(UInt32));
    public double AsDouble => Kind == BinaryContentParameterKind.Double ? real : throw WrongKind(nameof(Double));
    public string AsText => Kind == BinaryContentParameterKind.Text ? (string)reference : throw WrongKind("Text");
    public byte[] AsBytes => Kind == BinaryContentParameterKind.Bytes ? (byte[])reference : throw WrongKind("Bytes");

    /// <summary>The value boxed, or null for an empty slot.</summary>
    public object Value => Kind switch
    {
        BinaryContentParameterKind.Byte => (byte)number,
        BinaryContentParameterKind.UInt32 => number,
        BinaryContentParameterKind.Double => real,
        BinaryContentParameterKind.Text or BinaryContentParameterKind.Bytes => reference,
        _ => null,
    };

    InvalidOperationException WrongKind(string wanted) =>
        new($"The parameter slot holds {Kind}, not {wanted}");

    public bool Equals(BinaryContentParameter other) =>
        Kind == other.Kind && number == other.number && real.Equals(other.real) && Equals(reference, other.reference);

    public override bool Equals(object obj) => obj is BinaryContentParameter p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Kind, number, real, reference);
    public override string ToString() => IsEmpty ? "(empty)" : $"{Kind} {Value}";
}

/// <summary>The five parameter slots of an event, derived from its kind and fields.</summary>
public readonly struct BinaryContentParameters
{
    public const int Count = 5;

    readonly BinaryContentEvent owner;

    internal BinaryContentParameters(BinaryContentEvent owner) => this.owner = owner;

    public int Length => Count;

    public BinaryContentParameter this[int slot]
    {
        get
        {
            if ((uint)slot >= Count) throw new ArgumentOutOfRangeException(nameof(slot));
            var e = owner;
            if (e.midiMetaEvent != MidiMetaEvent.None) return Meta(e, slot);
            switch (e.midiChannelEvent)
            {
                case MidiChannelEvent.None:
                case MidiChannelEvent.Unknown:
                    return default;
            }
            if (slot == 0) return BinaryContentParameter.FromByte(e.channel);
            switch (e.midiChannelEvent)
            {
                case MidiChannelEvent.Note_On:
                case MidiChannelEvent.Note_Off:
                case MidiChannelEvent.Controller:
                    return slot == 1 ? BinaryContentParameter.FromByte(e.parameter1)
                        : slot == 2 ? BinaryContentParameter.FromByte(e.parameter2) : default;
                case MidiChannelEvent.Program_Change:
                    return slot == 1 ? BinaryContentParameter.FromByte(e.parameter1) : default;
                case MidiChannelEvent.Pitch_Bend:
                    return slot == 1 ? BinaryContentParameter.FromDouble(PitchBend(e.parameter1, e.parameter2)) : default;
                default:
                    return default;
            }
        }
    }

    /// <summary>Pitch bend from its two 7-bit data bytes, −1 to just under +1.</summary>
    public static double PitchBend(byte low, byte high) => ((high * 128 + low) - 8192) / 8192.0;

    static BinaryContentParameter Meta(BinaryContentEvent e, int slot)
    {
        switch (e.midiMetaEvent)
        {
            case MidiMetaEvent.Text_Event:
            case MidiMetaEvent.Copyright_Notice:
            case MidiMetaEvent.Sequence_Or_Track_Name:
                return slot == 0 ? BinaryContentParameter.FromByte(e.metaLength)
                    : slot == 1 ? BinaryContentParameter.FromText(e.Payload as string ?? "") : default;
            case MidiMetaEvent.Instrument_Name:
            case MidiMetaEvent.Lyric_Text:
            case MidiMetaEvent.Marker_Text:
            case MidiMetaEvent.Cue_Point:
                return slot == 0 ? BinaryContentParameter.FromText(e.Payload as string ?? "") : default;
            case MidiMetaEvent.Midi_Channel_Prefix_Assignment:
                return slot == 0 ? BinaryContentParameter.FromByte(e.metaLength)
                    : slot == 1 ? BinaryContentParameter.FromByte((byte)e.metaValue) : default;
            case MidiMetaEvent.Tempo:
                return slot == 0 ? BinaryContentParameter.FromUInt32(e.metaValue)
                    : slot == 4 ? BinaryContentParameter.FromByte(e.metaLength) : default;
            case MidiMetaEvent.Smpte_Offset:
            case MidiMetaEvent.Time_Signature:
            case MidiMetaEvent.Key_Signature:
                return slot < e.metaLength ? BinaryContentParameter.FromByte((byte)(e.metaValue >> (8 * slot))) : default;
            case MidiMetaEvent.Sequencer_Specific_Event:
                return slot == 0 ? BinaryContentParameter.FromBytes(e.Payload as byte[] ?? Array.Empty<byte>())
                    : slot == 4 ? BinaryContentParameter.FromByte(e.metaLength) : default;
            default:
                return default;
        }
    }
}
