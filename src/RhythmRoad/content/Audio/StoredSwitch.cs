using Zarvo.Managers;

namespace Zarvo;

/// <summary>An on/off switch of a device service kept as an int under a "states." key: read
/// from the store on first use (with a default worked out then), saved on request.</summary>
internal sealed class StoredSwitch<T>(string key, Func<T> byDefault) where T : struct, Enum
{
    T value;
    bool loaded;

    public T Value
    {
        get
        {
            if (!loaded)
            {
                value = (T)Enum.ToObject(typeof(T), StorageManager.GetInt(key, Convert.ToInt32(byDefault())));
                loaded = true;
            }
            return value;
        }
        set
        {
            this.value = value;
            loaded = true;
        }
    }

    /// <summary>Writes the value under the key and saves the store at once.</summary>
    public void Save()
    {
        StorageManager.SetInt(key, Convert.ToInt32(Value));
        StorageManager.Save();
    }

    /// <summary>Reads the store again at the next use.</summary>
    public void Forget() => loaded = false;
}
