/*
 * Checks the committed songs at two levels: the song lists with the files they point to, and the
 * encrypted charts themselves. FindResources locates the source tree once, and both tests build
 * their paths from it. Songs turns either JSON list into id and link pairs. For chart checks, each
 * .bin file goes through Decrypt, then Scan walks the resulting MIDI bytes and returns tempos,
 * resolution and notes, which the test sorts into levels by key range.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace RhythmRoad.Tests.Server;

/// <summary>The committed song pack, as the server serves it and the game reads it.</summary>
public sealed class SongPackTests
{
    static readonly string Resources = FindResources();

    static string FindResources()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // tests read the source resources rather than copies in the build output.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "RhythmRoad.slnx")))
                return Path.Combine(d.FullName, "src", "RhythmRoad", "Resources");
        throw new DirectoryNotFoundException("repository root not found");
    }

    static List<(string Id, string Link)> Songs(string file) =>
        JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("data").EnumerateArray()
            .Select(e => (e.GetProperty("song_id").GetString(), e.GetProperty("song_link").GetString())).ToList();

    /// <summary>Decryption as the game does it, with the key material of the shipped settings:
    /// SHA-256 of the pass phrase, PBKDF2-HMAC-SHA1 with the content salt and 1000 rounds to 48
    /// bytes (key, IV), AES-256-CBC with PKCS#7.</summary>
    static byte[] Decrypt(byte[] data)
    {
        var key = RhythmRoad.Tests.Content.TestKeys.Shipped;
        var password = SHA256.HashData(Encoding.UTF8.GetBytes(key.PassPhrase));
        // One derivation yields both secrets: bytes 0 to 31 become the key and bytes 32 to 47 the
        // IV, so the slices below must keep this order.
        var kiv = Rfc2898DeriveBytes.Pbkdf2(password, key.Salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = kiv[..32];
        // A wrong key usually throws here on bad padding; one that slips through is stopped by the
        // MThd check in Scan.
        return aes.DecryptCbc(data, kiv[32..], PaddingMode.PKCS7);
    }

    /// <summary>Tempo values and note-on (tick, key) pairs of every track.</summary>
    static (List<int> Tempos, int Ppq, List<(long Tick, int Key)> Notes) Scan(byte[] smf)
    {
        Assert.Equal("MThd", Encoding.ASCII.GetString(smf, 0, 4));
        // MIDI header numbers are big-endian: bytes 10 and 11 hold the track count, 12 and 13 the
        // ticks per quarter note. The first track starts at byte 14.
        int tracks = (smf[10] << 8) | smf[11], ppq = (smf[12] << 8) | smf[13];
        var tempos = new List<int>();
        var notes = new List<(long, int)>();
        int p = 14;
        for (int t = 0; t < tracks; t++)
        {
            Assert.Equal("MTrk", Encoding.ASCII.GetString(smf, p, 4));
            // The length excludes the eight bytes of tag and length, hence the 8 added. It is
            // computed before p moves past them.
            int end = p + 8 + ((smf[p + 4] << 24) | (smf[p + 5] << 16) | (smf[p + 6] << 8) | smf[p + 7]);
            p += 8;
            long tick = 0;
            while (p < end)
            {
                byte b;
                long delta = 0;
                // Delta times hold seven bits per byte, and a set high bit means another byte
                // follows. For example, 0x81 0x48 gives (1 << 7) | 0x48 = 200 ticks.
                do { b = smf[p++]; delta = (delta << 7) | (uint)(b & 0x7F); } while ((b & 0x80) != 0);
                tick += delta;
                int status = smf[p++];
                Assert.True(status >= 0x80, "the pack's charts carry a status byte on every event");
                if (status == 0xFF)
                {
                    // After 0xFF come a type byte, a length byte and the data. Type 0x51 is a
                    // tempo in microseconds per quarter note: 07 A1 20 is 500000, or 120 beats per
                    // minute.
                    if (smf[p] == 0x51) tempos.Add((smf[p + 2] << 16) | (smf[p + 3] << 8) | smf[p + 4]);
                    p += 2 + smf[p + 1];
                }
                else if ((status & 0xF0) is 0xC0 or 0xD0) p += 1;
                else
                {
                    // A note-on with velocity 0 means note-off in MIDI, so it is not counted as a
                    // note.
                    if ((status & 0xF0) == 0x90 && smf[p + 1] > 0) notes.Add((tick, smf[p]));
                    p += 2;
                }
            }
        }
        return (tempos, ppq, notes);
    }

    [Fact]
    public void Built_in_and_server_lists_name_the_same_songs_and_every_file_exists()
    {
        var local = Songs(Path.Combine(Resources, "Json", "KQV_Config.json"));
        var server = Songs(Path.Combine(Resources, "Songs", "SongList.json"));
        // Both comparisons include order, so a reordered list fails as well as a missing song.
        Assert.Equal(RhythmRoad.Tests.Content.SongScreenDriver.PackIds, local.Select(s => s.Id));
        Assert.Equal(local.Select(s => s.Id), server.Select(s => s.Id));
        foreach (var (id, link) in local)
        {
            Assert.Equal($"Songs/{id}.mp3", link);
            Assert.True(File.Exists(Path.Combine(Resources, link)), link);
            Assert.True(File.Exists(Path.Combine(Resources, link.Replace(".mp3", ".bin"))), id);
        }
        // The doubled braces produce a literal {base} in the expected link, which the server list
        // must contain unexpanded.
        Assert.All(server, s => Assert.Equal($"{{base}}/Songs/{s.Id}.mp3", s.Link));
        // The sum covers everything directly in the Songs folder, including SongList.json, and
        // must stay within 40 MiB.
        long bytes = Directory.GetFiles(Path.Combine(Resources, "Songs")).Sum(f => new FileInfo(f).Length);
        Assert.InRange(bytes, 1, 40L * 1024 * 1024);
    }

    [Fact]
    public void Every_chart_decrypts_to_one_tempo_and_spaced_notes_for_every_level()
    {
        (int Low, int High)[] ranges = { (60, 64), (72, 76), (84, 88), (96, 102), (120, 124) };
        foreach (var (id, _) in Songs(Path.Combine(Resources, "Json", "KQV_Config.json")))
        {
            var (tempos, ppq, notes) = Scan(Decrypt(File.ReadAllBytes(Path.Combine(Resources, "Songs", id + ".bin"))));
            Assert.Single(tempos);
            Assert.All(notes, n => Assert.Contains(ranges, r => n.Key >= r.Low && n.Key <= r.High));
            // A single tempo lets one factor convert the whole chart: 500000 microseconds at 480
            // ticks per quarter gives about 0.00104 s per tick.
            double secondsPerTick = tempos[0] / 1e6 / ppq;
            var counts = new List<int>();
            foreach (var (low, high) in ranges)
            {
                // Scan gathers notes track by track, so they must be sorted by time before
                // neighbours are compared.
                var times = notes.Where(n => n.Key >= low && n.Key <= high).Select(n => n.Tick * secondsPerTick).OrderBy(t => t).ToList();
                // This also guarantees that times[0] exists for the next check.
                Assert.True(times.Count >= 40, $"{id} {low}: {times.Count} notes");
                Assert.True(times[0] >= 0.05, $"{id} {low}: first note at {times[0]} s");
                // Pairs each note with its successor; two notes of one level at the same moment
                // have a gap of 0 and fail.
                Assert.All(times.Zip(times.Skip(1)), g => Assert.True(g.Second - g.First >= 0.05, $"{id} {low}: {g.First} and {g.Second}"));
                counts.Add(times.Count);
            }
            // Harder levels are denser.
            Assert.Equal(counts.OrderBy(c => c), counts);
        }
    }
}
