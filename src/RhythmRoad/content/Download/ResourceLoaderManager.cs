using Engine;

namespace Zarvo;

/// <summary>
/// The request queue and memory caches of downloads, all keyed by URL and kept for the life of
/// the process: finished error-free requests, textures and sprites made from them, their texts,
/// and for every URL being downloaded the callbacks waiting for it (one transfer serves them all).
/// </summary>
public sealed class ResourceLoaderManager : Singleton<ResourceLoaderManager>
{
    public readonly Dictionary<string, HttpRequest> dicResourceLoader = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DownloadedTexture> dicTextureLoader = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DownloadedSprite> dicSpriteLoader = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> dicTextLoader = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<ExtraInfoDownload>>> processQueue = new(StringComparer.Ordinal);

    /// <summary>Registers a callback for <paramref name="url"/>; true when no transfer of it is
    /// running and the caller must start one.</summary>
    public bool PushToQueue(string url, Action<ExtraInfoDownload> actionCallback)
    {
        if (processQueue.TryGetValue(url, out var waiting))
        {
            if (actionCallback != null) waiting.Add(actionCallback);
            return false;
        }
        waiting = new List<Action<ExtraInfoDownload>>(2);
        if (actionCallback != null) waiting.Add(actionCallback);
        processQueue[url] = waiting;
        return true;
    }

    /// <summary>Hands <paramref name="info"/> (null: the download failed) to every callback
    /// waiting for <paramref name="url"/>, in the order they came, and forgets them. The entry is
    /// removed first, so a callback that asks for the URL again starts a new transfer, and a
    /// callback that fails is logged without keeping the later ones from their result.</summary>
    public void DispathQueue(string url, ExtraInfoDownload info)
    {
        if (!processQueue.Remove(url, out var waiting)) return;
        foreach (var callback in waiting)
        {
            try { callback(info); }
            catch (Exception e) { Debug.LogException(e, "Download callback of " + url); }
        }
    }

    /// <summary>The cached error-free request for <paramref name="url"/>, or null.</summary>
    public HttpRequest GetWWW(string url)
        => url != null && dicResourceLoader.TryGetValue(url, out var w) && w != null && w.IsDone && w.Error == null ? w : null;

    /// <summary>Keeps <paramref name="w"/> when it finished without error.</summary>
    public void AddWWW(string key, HttpRequest w)
    {
        if (w != null && w.IsDone && w.Error == null) dicResourceLoader[key] = w;
    }

    public Dictionary<string, HttpRequest> GetLoader() => dicResourceLoader;

    public void DownLoadTexture(string url, Action<DownloadedTexture> callback)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (dicTextureLoader.TryGetValue(url, out var known)) { callback?.Invoke(known); return; }
        var cached = GetWWW(url);
        if (cached != null)
        {
            var t = DownloadedTexture.Decode(url, cached.Data);
            if (t == null) return;
            dicTextureLoader[url] = t;
            callback?.Invoke(t);
            return;
        }
        DownloadFileUtil.Instance.OnDownloadFile(url, info =>
        {
            if (info?.www == null || info.www.Error != null) return;
            var t = DownloadedTexture.Decode(url, info.www.Data);
            if (t == null) return;
            dicTextureLoader[url] = t;
            callback?.Invoke(t);
        }, _ => { }, 5, 3);
    }

    public void DownLoadText(string url, Action<string> callback)
    {
        if (string.IsNullOrEmpty(url)) { callback?.Invoke(null); return; }
        if (dicTextLoader.TryGetValue(url, out var known)) { callback?.Invoke(known); return; }
        var cached = GetWWW(url);
        if (cached != null)
        {
            if (cached.Text == null) return;
            dicTextLoader[url] = cached.Text;
            callback?.Invoke(cached.Text);
            return;
        }
        DownloadFileUtil.Instance.OnDownloadFile(url, info =>
        {
            if (info?.www == null || info.www.Error != null) { callback?.Invoke(null); return; }
            dicTextLoader[url] = info.www.Text;
            callback?.Invoke(info.www.Text);
        }, _ => { }, 5, 3);
    }

    public void DownloadSprite(string url, Action<DownloadedSprite> callback)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (dicSpriteLoader.TryGetValue(url, out var known)) { callback?.Invoke(known); return; }
        DownLoadTexture(url, t =>
        {
            var s = DownloadedSprite.CentredSquare(t);
            dicSpriteLoader[url] = s;
            callback?.Invoke(s);
        });
    }

    public void DownloadSpriteCustom(string url, Action<CustomSpriteData> callback)
        => DownloadSprite(url, s => callback?.Invoke(new CustomSpriteData { sprite = s, url = url }));

    public DownloadedSprite GetMemorySprite(string url)
        => url != null && dicSpriteLoader.TryGetValue(url, out var s) ? s : null;

    /// <summary>Drops a request and everything made from it.</summary>
    public void DisposeWWW(string url, HttpRequest w)
    {
        try
        {
            if (w == null) return;
            if (!w.IsDone) w.Abort();
            dicSpriteLoader.Remove(url);
            dicTextureLoader.Remove(url);
            dicResourceLoader.Remove(url);
        }
        catch (Exception e)
        {
            Debug.LogError("Unload Resource Exception:" + url + " " + e.Message);
        }
    }
}
