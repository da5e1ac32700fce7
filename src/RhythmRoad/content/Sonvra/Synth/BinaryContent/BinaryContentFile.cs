using System.Buffers.Binary;
using System.Text;
using static Sonvra.Synth.BinaryContent.BinaryContentHelper;

namespace Sonvra.Synth.BinaryContent;

/// <summary>
/// A decrypted note content file: a Standard MIDI File read with this game's rules. The
/// constructor parses the whole file in one forward pass per track over the caller's bytes
/// (no copies of the chunk data) and either returns a complete file or fails with
/// <see cref="BinaryContentLoadException"/>.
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
        var combined = new BinaryContentTrack(0);
        foreach (var t in tracks)
        {
            total += t.midiEvents.Count;
            combined.notesPlayed += t.notesPlayed;
            MergeDistinct(combined.programs, t.programs);
            MergeDistinct(combined.drumPrograms, t.drumPrograms);
        }

        var merged = new List<BinaryContentEvent>(total);
        uint last = MergeByTick(merged);
        combined.midiEvents = merged;
        combined.totalTime = last;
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
            Collect(combinedTrack, eventChannelType, eventMetaType, found);
        }
        else
        {
            foreach (var t in tracks) Collect(t, eventChannelType, eventMetaType, found);
        }
        return found;
    }

    static void Collect(BinaryContentTrack track, MidiChannelEvent ch, MidiMetaEvent meta, List<BinaryContentEvent> into)
    {
        foreach (var e in track.midiEvents)
            if (e.midiChannelEvent == ch && e.midiMetaEvent == meta) into.Add(e);
    }

    static void MergeDistinct(List<byte> into, List<byte> from)
    {
        foreach (var p in from)
            if (!into.Contains(p)) into.Add(p);
    }

    // K-way merge of the tracks by absolute tick, each a 32-bit running sum of the stored
    // delta times (deltaTime equals sampleTime until combined, and survives a second
    // combination). A binary heap holds one key per track, (tick << 32 | track index), so
    // equal ticks come out in track order and, within a track, in file order. Each event is
    // touched once: its sampleTime becomes its distance from the event before it in the
    // merged order. Returns the last absolute tick.
    uint MergeByTick(List<BinaryContentEvent> into)
    {
        int k = tracks.Count;
        var lists = new List<BinaryContentEvent>[k];
        var cursor = new int[k];
        var tick = new uint[k];
        var heap = new ulong[k];
        int size = 0;
        for (int i = 0; i < k; i++)
        {
            lists[i] = tracks[i].midiEvents;
            if (lists[i].Count == 0) continue;
            tick[i] = lists[i][0].deltaTime;
            heap[size++] = Key(tick[i], i);
        }
        for (int i = size / 2 - 1; i >= 0; i--) SiftDown(heap, size, i);

        uint previous = 0;
        while (size > 0)
        {
            int t = (int)(uint)heap[0];
            var events = lists[t];
            uint now = tick[t];
            var e = events[cursor[t]];
            e.sampleTime = now - previous;
            previous = now;
            into.Add(e);
            if (++cursor[t] < events.Count)
            {
                tick[t] = now + events[cursor[t]].deltaTime;
                heap[0] = Key(tick[t], t);
            }
            else
            {
                heap[0] = heap[--size];
            }
            SiftDown(heap, size, 0);
        }
        return previous;
    }

    static ulong Key(uint tick, int track) => (ulong)tick << 32 | (uint)track;

    static void SiftDown(ulong[] heap, int size, int i)
    {
        ulong item = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= size) break;
            if (child + 1 < size && heap[child + 1] < heap[child]) child++;
            if (heap[child] >= item) break;
            heap[i] = heap[child];
            i = child;
        }
        if (i < size) heap[i] = item;
    }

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
            pos += 8 + length;
        }
    }

    // Reads the events of one chunk. Offsets in messages are relative to the chunk data.
    static BinaryContentTrack ReadTrack(ReadOnlySpan<byte> d)
    {
        // Most events of a chart are 3-byte running-status notes.
        var track = new BinaryContentTrack(d.Length / 3 + 1);
        var events = track.midiEvents;
        int p = 0;
        ulong fromStart = 0;
        int running = -1; // status class of the last channel message, -1 before the first
        byte runningChannel = 0;

        while (p < d.Length)
        {
            int start = p;
            uint delta = ReadDeltaTime(d, p, out ushort nb);
            int q = p + nb;
            if (q >= d.Length)
                throw new InvalidDataException($"The event at offset {start} ends after its delta time");

            int status, s;
            byte ch;
            byte b = d[q];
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

            BinaryContentEvent ev;
            if (status < 0xF0)
            {
                // A channel message; only these set the running status, so meta and system
                // events between them leave it in force.
                running = status & 0xF0;
                runningChannel = ch;
                ev = new BinaryContentEvent { channel = ch };
                p = ReadChannelMessage(d, ev, status & 0xF0, s, start, track);
            }
            else if (status == 0xFF)
            {
                p = ReadMeta(d, s, start, track, out ev);
            }
            else
            {
                // System message: no length; it runs up to and including the first 0xF7
                // (the status byte itself when it is 0xF7).
                int end = d[s..].IndexOf((byte)0xF7);
                if (end < 0)
                    throw new InvalidDataException($"System message 0x{status:X2} at offset {s} has no closing 0xF7 before the end of the track");
                ev = new BinaryContentEvent();
                p = s + end + 1;
            }

            fromStart += delta;
            ev.sampleTime = delta;
            ev.deltaTime = delta;
            ev.deltaTimeFromStart = fromStart;
            events.Add(ev);
            track.totalTime += delta;
        }
        return track;
    }

    static int ReadChannelMessage(ReadOnlySpan<byte> d, BinaryContentEvent ev, int kind, int s, int start, BinaryContentTrack track)
    {
        int size = kind is 0xC0 or 0xD0 ? 2 : 3;
        if (s + size > d.Length)
            throw new InvalidDataException($"The channel message at offset {start} needs {size - 1} data bytes but the track ends at offset {d.Length}");
        byte d1 = d[s + 1];
        byte d2 = size == 3 ? d[s + 2] : (byte)0;
        ev.parameter1 = d1;
        ev.parameter2 = d2;
        switch (kind)
        {
            case 0x80:
                ev.midiChannelEvent = MidiChannelEvent.Note_Off;
                break;
            case 0x90:
                ev.midiChannelEvent = d2 == 0 ? MidiChannelEvent.Note_Off : MidiChannelEvent.Note_On;
                track.notesPlayed++;
                break;
            case 0xA0:
                ev.midiChannelEvent = MidiChannelEvent.Note_Aftertouch;
                break;
            case 0xB0:
                ev.midiChannelEvent = MidiChannelEvent.Controller;
                break;
            case 0xC0:
                ev.midiChannelEvent = MidiChannelEvent.Program_Change;
                var list = ev.channel == 9 ? track.drumPrograms : track.programs;
                if (!list.Contains(d1)) list.Add(d1);
                break;
            case 0xD0:
                ev.midiChannelEvent = MidiChannelEvent.Channel_Aftertouch;
                break;
            default: // 0xE0
                ev.midiChannelEvent = MidiChannelEvent.Pitch_Bend;
                break;
        }
        return s + size;
    }

    static int ReadMeta(ReadOnlySpan<byte> d, int s, int start, BinaryContentTrack track, out BinaryContentEvent ev)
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
                throw new InvalidDataException($"The meta event 0x{type:X2} at offset {start} declares {declared} data bytes but only {remaining} remain in the track");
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
                ev = Meta(MidiMetaEvent.Sequence_Number);
                break;
            case 0x01:
            case 0x02:
            case 0x03:
            {
                var text = Encoding.UTF8.GetString(data);
                ev = new BinaryContentPayloadEvent
                {
                    midiMetaEvent = type == 0x01 ? MidiMetaEvent.Text_Event
                        : type == 0x02 ? MidiMetaEvent.Copyright_Notice : MidiMetaEvent.Sequence_Or_Track_Name,
                    parameter1 = lengthByte,
                    metaLength = lengthByte,
                    payload = text,
                };
                if (type == 0x03) track.trackName = text;
                break;
            }
            case 0x04:
            case 0x05:
            case 0x06:
            case 0x07:
            {
                var text = Encoding.UTF8.GetString(data);
                ev = new BinaryContentPayloadEvent
                {
                    midiMetaEvent = type switch
                    {
                        0x04 => MidiMetaEvent.Instrument_Name,
                        0x05 => MidiMetaEvent.Lyric_Text,
                        0x06 => MidiMetaEvent.Marker_Text,
                        _ => MidiMetaEvent.Cue_Point,
                    },
                    payload = text,
                };
                if (type == 0x05) track.lyricText = text;
                else if (type == 0x06) track.markerText = text;
                break;
            }
            case 0x20:
                ev = Meta(MidiMetaEvent.Midi_Channel_Prefix_Assignment);
                ev.parameter1 = lengthByte;
                ev.metaLength = lengthByte;
                ev.metaValue = data[0];
                break;
            case 0x2F:
                ev = Meta(MidiMetaEvent.End_of_Track);
                break;
            case 0x51:
                ev = Meta(MidiMetaEvent.Tempo);
                ev.metaValue = (uint)(data[0] << 16 | data[1] << 8 | data[2]);
                ev.metaLength = lengthByte;
                break;
            case 0x54:
            case 0x58:
            case 0x59:
            {
                ev = Meta(type == 0x54 ? MidiMetaEvent.Smpte_Offset
                    : type == 0x58 ? MidiMetaEvent.Time_Signature : MidiMetaEvent.Key_Signature);
                int k = Math.Min(n, 4);
                uint packed = 0;
                for (int i = 0; i < k; i++) packed |= (uint)data[i] << (8 * i);
                ev.metaValue = packed;
                ev.metaLength = (byte)k;
                break;
            }
            case 0x7F:
                ev = new BinaryContentPayloadEvent
                {
                    midiMetaEvent = MidiMetaEvent.Sequencer_Specific_Event,
                    metaLength = lengthByte,
                    payload = data.ToArray(),
                };
                break;
            default:
                ev = new BinaryContentEvent();
                break;
        }
        return at + n;
    }

    static BinaryContentEvent Meta(MidiMetaEvent kind) => new() { midiMetaEvent = kind };
}
