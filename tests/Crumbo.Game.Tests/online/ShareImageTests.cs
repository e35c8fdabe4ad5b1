/*
 * Presses the two share buttons of a board opened on "easy" and checks what reaches the recorders
 * for screen capture, the share sheet and phone intents. The constructor pins the static clock
 * ShareImage.Now before it opens the board, and Dispose puts the real clock back. The shareImage
 * path writes one fixed file in the cache folder, while shareImage_old_till_7 names its file from
 * the clock, so the dated names below depend on the pinned time.
 */
using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;
using Crumbo.Platform.Testing;

namespace Crumbo.Game.Tests.Online;

/// <summary>Sharing a picture of the leaderboard: the share sheet's path and the older path that keeps a dated picture.</summary>
[Collection("GameState")]
public sealed class ShareImageTests : IDisposable
{
    private readonly BoardHost _b = new();

    public ShareImageTests()
    {
        // The older path formats this as 2026-05-10-140309.png, with 14:03:09 padded to 140309.
        ShareImage.Now = () => new DateTime(2026, 5, 10, 14, 3, 9);
        _b.Open("easy");
    }

    public void Dispose()
    {
        // Now is static, so a pinned time left here would carry over into later tests.
        ShareImage.Now = () => DateTime.Now;
        _b.Dispose();
    }

    [Fact]
    public void Two_shares_reuse_the_one_picture_in_the_cache_folder_with_the_display_name_and_the_invitation()
    {
        _b.Screens.Click("shareImage", 2);
        _b.Screens.Click("shareImage", 2);

        var expected = Path.Combine(DataDirectory.Current, "cache", "shared img.png");
        Assert.Equal([expected, expected], _b.Screens.Capture.Requests);
        Assert.Equal(2, _b.Screens.Share.Requests.Count);
        var request = _b.Screens.Share.Requests[0];
        Assert.Equal(new ShareRequest(expected, "Crumbo", "Download this awesome 4 in 1 game on play store at \n" + GameSettings.Current.GameStoreUrl), request);
        Assert.All(_b.Screens.Share.FileExisted, Assert.True);
    }

    [Fact]
    public void A_failed_capture_still_shares_the_text_and_says_why_on_the_log()
    {
        // A failed capture must not stop the share: the request still goes out, and FileExisted
        // records false for it.
        _b.Screens.Capture.Succeeds = false;

        _b.Screens.Click("shareImage", 2);

        Assert.Single(_b.Screens.Share.Requests);
        Assert.Equal([false], _b.Screens.Share.FileExisted);
        Assert.Contains("could not be written; the text is shared without it", _b.Screens.Log.ToString());
    }

    [Fact]
    public void The_older_path_keeps_a_dated_picture_and_sends_no_intent_on_the_desktop()
    {
        _b.Screens.Click("shareImage_old_till_7", 2);

        var path = Path.Combine(DataDirectory.Current, "2026-05-10-140309.png");
        Assert.True(File.Exists(path));
        Assert.Equal([path], _b.Screens.Capture.Requests);
        Assert.Empty(_b.Screens.Share.Requests);
        Assert.Equal("Picture kept: " + path, _b.Screens.TextOf("SavedPictureNote"));
        Assert.False(_b.Screens.Get<ShareImage>().isProcessing);
    }

    [Fact]
    public void On_a_phone_two_quick_presses_of_the_older_path_make_one_file_and_one_chooser_with_the_name_run_into_the_invitation()
    {
        var phone = new RecordingIntentSender();
        // With an intent sender set, the older path goes on to send an intent after keeping the
        // picture; the test above sets none and gets the on-screen note instead.
        _b.Engine.SetService<IIntentSender>(phone);

        Assert.True(_b.Screens.Host.TryClick("shareImage_old_till_7", out _));
        // No frame is stepped between the two presses, so the second arrives while the first is
        // still being processed and must be dropped. One capture and one intent prove it.
        Assert.True(_b.Screens.Host.TryClick("shareImage_old_till_7", out _));
        _b.Screens.Step(3);

        Assert.Single(_b.Screens.Capture.Requests);
        var intent = Assert.Single(phone.Sent);
        // The display name and the invitation meet without a space or line break, and the subject
        // stays empty.
        Assert.StartsWith("CrumboDownload this awesome 4 in 1 game on play store at ", intent.Text);
        Assert.Equal("", intent.Subject);
        Assert.Equal("image/jpeg", intent.Type);
        Assert.Equal("Share Via", intent.ChooserTitle);
        Assert.Equal(new Uri(Path.Combine(DataDirectory.Current, "2026-05-10-140309.png")).AbsoluteUri, intent.StreamUri);
        Assert.False(_b.Screens.Get<ShareImage>().isProcessing);
    }
}
