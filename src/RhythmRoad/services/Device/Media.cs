using Engine;
using Zarvo.Managers;

namespace Zarvo.Platform;

/// <summary>
/// The store page and the share picture. The review request remembers that it was made
/// ("media.review" = 1) and always opens the game's page in the store (on the desktop in the
/// browser), then raises <c>ReviewOpened</c>.
/// </summary>
public static class Media
{
    public const string ReviewKey = "media.review";
    /// <summary>The share picture's file name in the data folder.</summary>
    public const string PictureFile = "share.picture.png";

    /// <summary>Where <see cref="SaveScreenshot"/> writes: the data folder + "/share.picture.png".</summary>
    public static string PicturePath => Path.Combine(Files.DataFolder, PictureFile);

    /// <summary>Stores "media.review" = 1 the first time, opens the store page, raises
    /// <c>ReviewOpened</c>. Returns whether the page could be opened.</summary>
    public static bool OpenReview()
    {
        if (StorageManager.GetInt(ReviewKey, 0) != 1)
        {
            StorageManager.SetInt(ReviewKey, 1);
            StorageManager.Save();
        }
        bool opened = OpenStore();
        Events.OnReviewOpened();
        return opened;
    }

    /// <summary>Opens the game's page in the store: the page address of "settings.device", or
    /// the store link of the service settings when none is set.</summary>
    public static bool OpenStore()
    {
        var page = Zarvo.Settings.DeviceSettings.Current.storePageUrl;
        return Browser.Open(string.IsNullOrWhiteSpace(page) ? Settings.GetStoreLink() : page);
    }

    /// <summary>Opens the publisher's privacy policy.</summary>
    public static bool OpenPrivacyPolicy() => Browser.Open(Zarvo.Settings.DeviceSettings.Current.privacyPolicyUrl);

    /// <summary>Writes <paramref name="texture"/>'s picture as a PNG to <see cref="PicturePath"/>
    /// (needs a window); returns the path.</summary>
    public static string SaveScreenshot(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var path = PicturePath;
        texture.SavePng(path);
        return path;
    }
}
