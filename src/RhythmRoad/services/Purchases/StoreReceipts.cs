using System.Text.Json;
using Engine;

namespace Zarvo.Platform.Store;

/// <summary>
/// What the desktop store remembers of the player's purchases, as a real store would: one
/// receipt per product bought, in a JSON file of the data folder, written whole and atomically
/// (the old file or the new one, never a part). A file that cannot be read is set aside under
/// a ".damaged" name (nothing is thrown away) and the store starts without receipts.
/// </summary>
public sealed class StoreReceipts
{
    /// <summary>One purchase.</summary>
    public sealed class Receipt
    {
        public string productName = "";
        public string storeId = "";
        public string orderId = "";
        /// <summary>Seconds since 1970 (UTC) when it was bought.</summary>
        public long purchaseTime;
        public string price = "";
    }

    sealed class FileData
    {
        public int version = 1;
        public List<Receipt> receipts = new();
    }

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    readonly List<Receipt> receipts = new();

    public string Path { get; }
    public IReadOnlyList<Receipt> All => receipts;

    StoreReceipts(string path) => Path = path;

    /// <summary>The receipts kept in <paramref name="path"/> (none when the file is missing).
    /// <paramref name="problem"/> says what was wrong with a file that could not be read.</summary>
    public static StoreReceipts Load(string path, out string problem)
    {
        problem = null;
        var store = new StoreReceipts(path);
        if (!File.Exists(path)) return store;
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(File.ReadAllText(path), Options)
                ?? throw new JsonException("the file holds no receipts");
            foreach (var r in data.receipts ?? [])
                if (r != null && !string.IsNullOrEmpty(r.productName)) store.receipts.Add(r);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside = path + ".damaged";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = null; }
            problem = "The purchase receipts in " + path + " could not be read (" + e.Message + ")"
                + (aside != null ? "; the file was kept as " + aside : "");
        }
        return store;
    }

    public Receipt Find(string productName)
    {
        foreach (var r in receipts)
            if (r.productName == productName) return r;
        return null;
    }

    /// <summary>Adds (or replaces) the receipt of its product and writes the file; on a write
    /// failure nothing is kept in memory either, and the error reaches the caller.</summary>
    public void Add(Receipt receipt)
    {
        var next = new List<Receipt>(receipts);
        next.RemoveAll(r => r.productName == receipt.productName);
        next.Add(receipt);
        Write(next);
        receipts.Clear();
        receipts.AddRange(next);
    }

    void Write(List<Receipt> list)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new FileData { receipts = list }, Options);
        Files.WriteAllBytesAtomic(Path, bytes);
    }
}
