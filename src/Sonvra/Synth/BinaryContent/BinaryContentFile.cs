using System.Buffers.Binary;
using System.Text;
using Sonvra.Content;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Sonvra.Synth.BinaryContent;

/// <summary>
/// A decrypted note content file: a Standard MIDI File read with this game's rules. The
/// constructor parses the whole file in one forward pass per track over the caller's bytes
/// (no copies of the chunk data) and either returns a complete file or fails with
/// <see cref="BinaryContentLoadException"/>; the one shortened read is a meta event whose
/// length runs past the end of its chunk, which ends that track before it (the events before
/// it are kept, and the cut is logged). Ticks are refused past 32 bits, the range in which the
/// tracks are combined. The file owns all its events in one store of
/// struct arrays; each track is a range of it and the combined track a sequence of event
/// numbers, so events are shared rather than copied.
/// </summary>
public sealed class BinaryContentFile
{
    public const uint DefaultBPM = 120;
    public const uint DefaultMPQN = 500000;

    /// <summary>Beats per minute.</summary>
    public uint BPM = DefaultBPM;

    /// <summary>Microseconds per quarter note.</summary>
    public uint MPQN = DefaultMPQN;

    public bool sequenceReadyFormat;

    public BinaryContentHeader mheader = new();

    /// <summary>One track per track chunk, in file order.</summary>
    public List<BinaryContentTrack> tracks;

    /// <summary>All tracks merged in time order; null until combined and for files with
    /// fewer than two tracks.</summary>
    public BinaryContentTrack combinedTrack;

    BinaryContentEventStore store;

    // Note-off events read per key (velocity-0 note-ons included): an upper bound on the
    // notes of a key set, used to size the note list.
    readonly int[] noteOffsByKey = new int[256];

    // Why the track being read ended before its chunk did (a meta event cut off by the end
    // of the chunk); logged once the track is in.
    string truncation;

    internal BinaryContentEventStore Store => store;

    internal ReadOnlySpan<int> NoteOffsByKey => noteOffsByKey;

    public BinaryContentFile(byte[] byteArray)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(byteArray);
            Parse(byteArray);
        }
        catch (Exception ex)
        {
            throw new BinaryContentLoadException(ex);
        }
    }

    public uint MicroSecondsPerQuarterNote
    {
        get => MPQN;
        set
        {
            MPQN = value;
            BPM = value == 0 ? 0 : 60000000 / value;
        }
    }

    public BinaryContentHeader MidiHeader => mheader;

    /// <summary>The combined track, combining on first use; null for fewer than two tracks.</summary>
    public BinaryContentTrack CombinedTrack
    {
        get
        {
            if (combinedTrack == null) CombineTracks();
            return combinedTrack;
        }
    }

    /// <summary>Low 4 bits of a status byte.</summary>
    public static byte GetChannel(byte statusbyte) => (byte)(statusbyte & 0x0F);

    /// <summary>
    /// Reads a variable-length quantity of 1 to 4 bytes at <paramref name="currentIndex"/>;
    /// <paramref name="numOfBytes"/> receives the number of bytes consumed.
    /// </summary>
    public static uint ReadDeltaTime(ReadOnlySpan<byte> data, int currentIndex, out ushort numOfBytes)
    {
        uint value = 0;
        for (int i = 0; i < 4; i++)
        {
            int at = currentIndex + i;
            if ((uint)at >= (uint)data.Length)
                throw new InvalidDataException($"Variable-length quantity at offset {currentIndex} runs past the end of the data ({data.Length} bytes)");
            byte b = data[at];
            value = (value << 7) | (uint)(b & 0x7F);
            if (b < 0x80)
            {
                numOfBytes = (ushort)(i + 1);
                return value;
            }
        }
        throw new InvalidDataException("Invalid Var Int");
    }

    /// <summary>Merges all tracks into <see cref="combinedTrack"/> in time order; events at one
    /// tick keep the order of their tracks and, inside a track, their file order. Does nothing
    /// for fewer than two tracks.</summary>
    public void CombineTracks()
    {
        if (tracks == null || tracks.Count < 2) return;

        int total = 0;
        var combined = new BinaryContentTrack();
        foreach (var t in tracks)
        {
            total += t.midiEvents.Count;
            combined.notesPlayed += t.notesPlayed;
            MergeDistinct(combined.programs, t.programs);
            MergeDistinct(combined.drumPrograms, t.drumPrograms);
        }

        var order = new int[total];
        combined.totalTime = MergeByTick(order);
        combined.midiEvents = new BinaryContentEventList(store, order, total);
        combinedTrack = combined;
    }

    /// <summary>Every event of the given pair of kinds, in a new list: from the combined track
    /// when it exists and <paramref name="isRequireOriginal"/> is false, else from the tracks
    /// in file order. Never combines.</summary>
    public List<BinaryContentEvent> getAllMidiEventsofType(MidiChannelEvent eventChannelType, MidiMetaEvent eventMetaType, bool isRequireOriginal)
    {
        var found = new List<BinaryContentEvent>();
        if (combinedTrack != null && !isRequireOriginal)
        {
            Collect(combinedTrack.midiEvents, eventChannelType, eventMetaType, found);
        }
        else
        {
            foreach (var t in tracks) Collect(t.midiEvents, eventChannelType, eventMetaType, found);
        }
        return found;
    }

    static void Collect(BinaryContentEventList events, MidiChannelEvent ch, MidiMetaEvent meta, List<BinaryContentEvent> into)
    {
        var from = events.Store;
        if (from == null || events.Count == 0) return;
        var core = from.core;
        byte kind = (byte)ch, metaKind = (byte)meta;
        if ((int)ch != kind || (int)meta != metaKind) return; // no stored event has such a kind
        if (events.IsRange)
        {
            int start = events.RangeStart, end = start + events.Count;
            for (int i = start; i < end; i++)
                if (core[i].kind == kind && core[i].meta == metaKind) into.Add(new BinaryContentEvent(from, i));
        }
        else
        {
            foreach (int i in events.Order)
                if (core[i].kind == kind && core[i].meta == metaKind) into.Add(new BinaryContentEvent(from, i));
        }
    }

    static void MergeDistinct(List<byte> into, List<byte> from)
    {
        foreach (var p in from)
            if (!into.Contains(p)) into.Add(p);
    }

    // K-way merge of the tracks by absolute tick. A track is a range of the store in time
    // order, and the absolute tick of an event is the 32-bit running sum of its track's delta
    // times: the low 32 bits of deltaTimeFromStart, which combining leaves untouched (so a
    // second combination gives the same order). Each track's next event is a key
    // (tick << 32 | track index), so equal ticks come out in track order and, within a track,
    // in file order. A tournament tree of losers yields the smallest key; replacing it costs
    // one comparison per level. Each event is touched once: its number goes to the combined
    // order and its sampleTime becomes its distance from the event before it. Returns the
    // last absolute tick.
    uint MergeByTick(int[] order)
    {
        const ulong Exhausted = ulong.MaxValue; // above every key, never taken
        int k = tracks.Count;
        int leaves = 1;
        while (leaves < k) leaves <<= 1;
        var cursor = new int[k];
        var end = new int[k];
        var winners = new ulong[2 * leaves];
        var core = store?.core;
        winners.AsSpan(leaves).Fill(Exhausted);
        for (int i = 0; i < k; i++)
        {
            var events = tracks[i].midiEvents;
            if (events.Count == 0) continue;
            if (!events.IsRange || events.Store != store)
                throw new InvalidOperationException($"Track {i} does not hold a track chunk of this file");
            cursor[i] = events.RangeStart;
            end[i] = events.RangeStart + events.Count;
            winners[leaves + i] = Key((uint)core[cursor[i]].fromStart, i);
        }

        // losers[node] is the key that lost the match at that node; losers[0] the overall winner.
        var losers = new ulong[leaves];
        for (int node = leaves - 1; node >= 1; node--)
        {
            ulong a = winners[2 * node], b = winners[2 * node + 1];
            winners[node] = Math.Min(a, b);
            losers[node] = Math.Max(a, b);
        }
        losers[0] = winners[1];

        uint previous = 0;
        for (int o = 0; o < order.Length; o++)
        {
            ulong top = losers[0];
            int t = (int)(uint)top;
            uint now = (uint)(top >> 32);
            int e = cursor[t];
            core[e].sampleTime = now - previous;
            previous = now;
            order[o] = e;
            ulong next = ++e < end[t] ? Key((uint)core[e].fromStart, t) : Exhausted;
            cursor[t] = e;
            for (int node = (leaves + t) >> 1; node >= 1; node >>= 1)
            {
                ulong other = losers[node];
                losers[node] = Math.Max(other, next);
                next = Math.Min(other, next);
            }
            losers[0] = next;
        }
        return previous;
    }

    static ulong Key(uint tick, int track) => (ulong)tick << 32 | (uint)track;

    void Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || !data[..4].SequenceEqual("MThd"u8))
            throw new InvalidDataException("Not a valid midi file!");
        if (data.Length < 14)
            throw new InvalidDataException($"The header chunk needs 14 bytes but the file has {data.Length}");

        // The header length at offset 4 is ignored: the header body is always 6 bytes.
        mheader.setMidiFormat(BinaryPrimitives.ReadInt16BigEndian(data[8..]));
        short count = BinaryPrimitives.ReadInt16BigEndian(data[10..]);
        ushort division = BinaryPrimitives.ReadUInt16BigEndian(data[12..]);
        mheader.deltaTicksPerQuarterNote = division & 0x7FFF;
        mheader.TimeFormat = (division & 0x8000) != 0 ? MidiTimeFormat.FamesPerSecond : MidiTimeFormat.TicksPerBeat;
        if (count < 0)
            throw new InvalidDataException($"The header counts a negative number of tracks ({count})");

        tracks = new List<BinaryContentTrack>(count);
        store = new BinaryContentEventStore(EstimateEvents(data, count));
        int pos = 14;
        for (int i = 0; i < count; i++)
        {
            if (data.Length - pos < 8)
                throw new InvalidDataException($"Track {i}: its chunk header at offset {pos} runs past the end of the file ({data.Length} bytes)");
            if (!data.Slice(pos, 4).SequenceEqual("MTrk"u8))
                throw new InvalidDataException("Invalid track!");
            int length = BinaryPrimitives.ReadInt32BigEndian(data[(pos + 4)..]);
            if (length < 0)
                throw new InvalidDataException($"Track {i}: negative chunk length ({length}) at offset {pos + 4}");
            if (length > data.Length - pos - 8)
                throw new InvalidDataException($"Track {i}: the chunk at offset {pos} declares {length} bytes of data but only {data.Length - pos - 8} remain in the file");
            try
            {
                tracks.Add(ReadTrack(data.Slice(pos + 8, length)));
            }
            catch (InvalidDataException ex)
            {
                throw new InvalidDataException($"Track {i} (data at offset {pos + 8}): {ex.Message}", ex);
            }
            if (truncation != null)
            {
                ContentLog.Warning($"Track {i} (data at offset {pos + 8}): {truncation}; the track ends there and keeps its {tracks[i].midiEvents.Count} events before it");
                truncation = null;
            }
            pos += 8 + length;
        }
    }

    // Room for the events of the counted chunks, estimated from their lengths: most events of
    // a chart are 3-byte running-status notes. The store grows when a file packs more.
    static int EstimateEvents(ReadOnlySpan<byte> data, int count)
    {
        long bytes = 0;
        int pos = 14;
        for (int i = 0; i < count && data.Length - pos >= 8; i++)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[(pos + 4)..]);
            if (length < 0 || length > data.Length - pos - 8) break;
            bytes += length;
            pos += 8 + length;
        }
        return (int)Math.Min(bytes / 3 + 1, int.MaxValue / 2);
    }

    // Reads the events of one chunk into the store. Offsets in messages are relative to the
    // chunk data.
    BinaryContentTrack ReadTrack(ReadOnlySpan<byte> d)
    {
        var track = new BinaryContentTrack();
        var st = store;
        int first = st.count;
        int n = first;
        var core = st.core;
        var extra = st.extra;
        int p = 0;
        ulong fromStart = 0;
        int running = -1; // status class of the last channel message, -1 before the first
        byte runningChannel = 0;

        while (p < d.Length)
        {
            int start = p;
            uint delta;
            int q;
            byte b = d[p];
            if (b < 0x80)
            {
                delta = b;
                q = p + 1;
            }
            else
            {
                delta = ReadDeltaTime(d, p, out ushort nb);
                q = p + nb;
            }
            if (q >= d.Length)
                throw new InvalidDataException($"The event at offset {start} ends after its delta time");

            int status, s;
            byte ch;
            b = d[q];
            if (b >= 0x80)
            {
                status = b;
                ch = GetChannel(b);
                s = q;
            }
            else
            {
                if (running < 0)
                    throw new InvalidDataException($"Data byte 0x{b:X2} at offset {q} where a status byte belongs, and no channel message before it sets a running status");
                status = running;
                ch = runningChannel;
                s = q - 1;
            }

            if (n == core.Length)
            {
                st.count = n;
                st.Grow();
                core = st.core;
                extra = st.extra;
            }
            // Slots past the count are still zero: both kinds None, empty parameters.
            ref var c = ref core[n];
            ref var x = ref extra[n];
            if (status < 0xF0)
            {
                // A channel message; only these set the running status, so meta and system
                // events between them leave it in force.
                running = status & 0xF0;
                runningChannel = ch;
                x.channel = ch;
                p = ReadChannelMessage(d, ref c, ch, status & 0xF0, s, start, track);
            }
            else if (status == 0xFF)
            {
                p = ReadMeta(d, ref c, ref x, s, start, track);
                if (p < 0) break; // cut off by the end of the chunk: the track ends before it
            }
            else
            {
                // System message: no length; it runs up to and including the first 0xF7
                // (the status byte itself when it is 0xF7).
                int end = d[s..].IndexOf((byte)0xF7);
                if (end < 0)
                    throw new InvalidDataException($"System message 0x{status:X2} at offset {s} has no closing 0xF7 before the end of the track");
                p = s + end + 1;
            }

            fromStart += delta;
            if (fromStart > uint.MaxValue)
                throw new InvalidDataException($"The event at offset {start} lies at tick {fromStart}, past the {uint.MaxValue} ticks a track may span");
            c.sampleTime = delta;
            c.fromStart = fromStart;
            x.deltaTime = delta;
            n++;
        }
        st.count = n;
        track.totalTime = fromStart;
        track.midiEvents = new BinaryContentEventList(st, first, n - first);
        return track;
    }

    int ReadChannelMessage(ReadOnlySpan<byte> d, ref BinaryContentEventStore.Core c, byte channel, int kind, int s, int start, BinaryContentTrack track)
    {
        int size = kind is 0xC0 or 0xD0 ? 2 : 3;
        if (s + size > d.Length)
            throw new InvalidDataException($"The channel message at offset {start} needs {size - 1} data bytes but the track ends at offset {d.Length}");
        byte d1 = d[s + 1];
        byte d2 = size == 3 ? d[s + 2] : (byte)0;
        c.parameter1 = d1;
        c.parameter2 = d2;
        switch (kind)
        {
            case 0x80:
                c.kind = (byte)MidiChannelEvent.Note_Off;
                noteOffsByKey[d1]++;
                break;
            case 0x90:
                if (d2 == 0)
                {
                    c.kind = (byte)MidiChannelEvent.Note_Off;
                    noteOffsByKey[d1]++;
                }
                else
                {
                    c.kind = (byte)MidiChannelEvent.Note_On;
                }
                track.notesPlayed++;
                break;
            case 0xA0:
                c.kind = (byte)MidiChannelEvent.Note_Aftertouch;
                break;
            case 0xB0:
                c.kind = (byte)MidiChannelEvent.Controller;
                break;
            case 0xC0:
                c.kind = (byte)MidiChannelEvent.Program_Change;
                var list = channel == 9 ? track.drumPrograms : track.programs;
                if (!list.Contains(d1)) list.Add(d1);
                break;
            case 0xD0:
                c.kind = (byte)MidiChannelEvent.Channel_Aftertouch;
                break;
            default: // 0xE0
                c.kind = (byte)MidiChannelEvent.Pitch_Bend;
                break;
        }
        return s + size;
    }

    int ReadMeta(ReadOnlySpan<byte> d, ref BinaryContentEventStore.Core c, ref BinaryContentEventStore.Extra x, int s, int start, BinaryContentTrack track)
    {
        if (s + 2 >= d.Length)
            throw new InvalidDataException($"The meta event at offset {start} ends before its type and length");
        byte type = d[s + 1];
        // The length is a variable-length quantity like every length in the format.
        uint declared = ReadDeltaTime(d, s + 2, out ushort nb);
        int at = s + 2 + nb;
        int remaining = d.Length - at;

        // Tempo, channel prefix and end of track have fixed sizes in the standard and are
        // advanced by those sizes; every other kind is advanced by its length.
        int advance = type switch { 0x51 => 3, 0x20 => 1, 0x2F => 0, _ => -1 };
        if (advance < 0)
        {
            if (declared > (uint)remaining)
            {
                // Skipping it by its length ends the chunk, so the events before it are the
                // whole track; the event itself, cut short, is not kept.
                truncation = $"the meta event 0x{type:X2} at offset {start} declares {declared} data bytes but only {remaining} remain in the track";
                return -1;
            }
            advance = (int)declared;
        }
        else if (advance > remaining)
        {
            throw new InvalidDataException($"The meta event 0x{type:X2} at offset {start} needs {advance} data bytes but only {remaining} remain in the track");
        }

        int n = advance;
        var data = d.Slice(at, n);
        byte lengthByte = (byte)declared;
        switch (type)
        {
            case 0x00:
                c.meta = (byte)MidiMetaEvent.Sequence_Number;
                break;
            case 0x01:
            case 0x02:
            case 0x03:
            {
                var text = Encoding.UTF8.GetString(data);
                c.meta = (byte)(type == 0x01 ? MidiMetaEvent.Text_Event
                    : type == 0x02 ? MidiMetaEvent.Copyright_Notice : MidiMetaEvent.Sequence_Or_Track_Name);
                c.parameter1 = lengthByte;
                x.metaLength = lengthByte;
                x.value = store.AddPayload(text);
                if (type == 0x03) track.trackName = text;
                break;
            }
            case 0x04:
            case 0x05:
            case 0x06:
            case 0x07:
            {
                var text = Encoding.UTF8.GetString(data);
                c.meta = (byte)(type switch
                {
                    0x04 => MidiMetaEvent.Instrument_Name,
                    0x05 => MidiMetaEvent.Lyric_Text,
                    0x06 => MidiMetaEvent.Marker_Text,
                    _ => MidiMetaEvent.Cue_Point,
                });
                x.value = store.AddPayload(text);
                if (type == 0x05) track.lyricText = text;
                else if (type == 0x06) track.markerText = text;
                break;
            }
            case 0x20:
                c.meta = (byte)MidiMetaEvent.Midi_Channel_Prefix_Assignment;
                c.parameter1 = lengthByte;
                x.metaLength = lengthByte;
                x.value = data[0];
                break;
            case 0x2F:
                c.meta = (byte)MidiMetaEvent.End_of_Track;
                break;
            case 0x51:
                c.meta = (byte)MidiMetaEvent.Tempo;
                x.value = (uint)(data[0] << 16 | data[1] << 8 | data[2]);
                x.metaLength = lengthByte;
                break;
            case 0x54:
            case 0x58:
            case 0x59:
            {
                c.meta = (byte)(type == 0x54 ? MidiMetaEvent.Smpte_Offset
                    : type == 0x58 ? MidiMetaEvent.Time_Signature : MidiMetaEvent.Key_Signature);
                int k = Math.Min(n, 4);
                uint packed = 0;
                for (int i = 0; i < k; i++) packed |= (uint)data[i] << (8 * i);
                x.value = packed;
                x.metaLength = (byte)k;
                break;
            }
            case 0x7F:
                c.meta = (byte)MidiMetaEvent.Sequencer_Specific_Event;
                x.metaLength = lengthByte;
                x.value = store.AddPayload(data.ToArray());
                break;
        }
        return at + n;
    }
}
