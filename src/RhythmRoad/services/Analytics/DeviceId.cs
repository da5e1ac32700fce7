namespace Zarvo.Platform;

/// <summary>
/// The installation's device id: 32 hexadecimal digits made once from a random GUID and kept
/// in the data folder ("device.id"), so it stays the same from launch to launch (and through a
/// wipe of the store). It is the attribution id and travels with every analytics batch.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device.id";

    static string id;

    /// <summary>The id, read from the data folder or made and written there on first use. A
    /// data folder that cannot be written gives an id for this launch only (with a log line).</summary>
    public static string Get()
    {
        if (id != null) return id;
        var path = Path.Combine(Engine.App.DataPath, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsId(text)) return id = text;
                Debug.LogError("Device id in " + path + " is not 32 hexadecimal digits; a new one replaces it");
            }
            var made = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Engine.App.DataPath);
            var temporary = path + ".new";
            File.WriteAllText(temporary, made);
            File.Move(temporary, path, true);
            return id = made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Device id cannot be kept in " + path + " (" + e.Message + "); this launch uses one of its own");
            return id = Guid.NewGuid().ToString("N");
        }
    }

    static bool IsId(string text)
    {
        if (text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    internal static void Reset() => id = null;
}
