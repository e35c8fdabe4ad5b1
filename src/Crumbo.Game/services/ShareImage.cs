using System.Collections;
using System.Globalization;
using Crumbo.Platform;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Services;

/// <summary>
/// A screen's share buttons: a picture of the screen as drawn, with the invitation text and the game's
/// store link. <see cref="shareImage"/> hands it to the share sheet (on the desktop, the share panel);
/// <see cref="shareImage_old_till_7"/> keeps a time-stamped picture in the data folder and, on a phone,
/// sends it with a send intent of its own.
/// </summary>
public sealed class ShareImage : Component
{
    public const string SharedFileName = "shared img.png";
    public const string CacheFolderName = "cache";
    public const string PictureTimeFormat = "yyyy-MM-dd-HHmmss";
    public const string DisplayName = "Crumbo";
    public const string GameLinkStart = "Download this awesome 4 in 1 game on play store at \n";
    public const string IntentType = "image/jpeg";
    public const string ChooserTitle = "Share Via";

    /// <summary>The older path is running.</summary>
    public bool isProcessing;
    /// <summary>The game's display name: the share sheet's subject and the start of the older path's text.</summary>
    public string shareText = DisplayName;
    /// <summary>The invitation, ending with the game's store page.</summary>
    public string gameLink = GameLinkStart + GameSettings.Current.GameStoreUrl;
    /// <summary>The subject of the older path.</summary>
    public string subject = "";

    /// <summary>The clock for the older path's file names.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Where the share sheet's picture goes: the cache folder inside the data folder, so profiles stay apart.</summary>
    public static string CacheDirectory => Path.Combine(DataDirectory.Current, CacheFolderName);

    public static string SharedPicturePath => Path.Combine(CacheDirectory, SharedFileName);

    /// <summary>The last picture the older path wrote, or null.</summary>
    public string? LastSavedPicture { get; private set; }

    /// <summary>Raised on the main loop after the older path kept a picture (its path), or failed to (null).</summary>
    public event Action<string?>? PictureSaved;

    public void shareImage() => StartCoroutine(TakeSSAndShare());

    public void shareImage_old_till_7()
    {
        if (isProcessing) return;
        StartCoroutine(ShareScreenshot());
    }

    public IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var path = SharedPicturePath;
        var done = false;
        var ok = false;
        Capture(path, result => { ok = result; done = true; });
        while (!done) yield return null;
        if (!ok) Engine.Log.WriteLine($"crumbo: the picture to share ({path}) could not be written; the text is shared without it");
        var sheet = Engine.TryGetService<IShareSheet>();
        if (sheet is null) Engine.Log.WriteLine("crumbo: no share sheet is installed; nothing was shared");
        else sheet.Share(new ShareRequest(path, shareText, gameLink));
    }

    public IEnumerator ShareScreenshot()
    {
        isProcessing = true;
        yield return WaitForEndOfFrame.Instance;
        var path = Path.Combine(DataDirectory.Current, Now().ToString(PictureTimeFormat, CultureInfo.InvariantCulture) + ".png");
        var done = false;
        var ok = false;
        Capture(path, result => { ok = result; done = true; });
        while (!done) yield return null;
        if (ok)
        {
            LastSavedPicture = path;
            // Only a phone has the bridge for the intent; on the desktop the picture is kept and that is all.
            Engine.TryGetService<IIntentSender>()?.Send(new ShareIntent(
                new Uri(Path.GetFullPath(path)).AbsoluteUri, subject, shareText + gameLink, IntentType, ChooserTitle));
        }
        else Engine.Log.WriteLine($"crumbo: the picture {path} could not be written");
        isProcessing = false;
        PictureSaved?.Invoke(ok ? path : null);
    }

    private void Capture(string path, Action<bool> done)
    {
        var capture = Engine.TryGetService<IScreenCapture>();
        if (capture is null)
        {
            Engine.Log.WriteLine("crumbo: no screen capture is installed");
            done(false);
            return;
        }
        capture.CaptureToFile(path, done);
    }
}
