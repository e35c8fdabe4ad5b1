/*
 * Tests the in-game share panel on the home screen, along with the folder check behind its "show
 * picture" button. The constructor puts a real SharePanel and a recording clipboard into the
 * ScreenHost's engine, so requests reach the panel instead of the host's recording share sheet.
 * Tests then share through the home buttons or call Share directly, click the panel's buttons by
 * name and read the result from its labels, the clipboard or the recorded folder requests.
 */
using Crumbo.Game.Services;
using Crumbo.Platform.Services;
using Crumbo.Platform.Testing;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class SharePanelTests : IDisposable
{
    private readonly ScreenHost _s = new();
    private readonly SharePanel _panel;
    private readonly RecordingClipboard _clipboard = new();

    public SharePanelTests()
    {
        _panel = new SharePanel(_s.Engine);
        _s.Engine.SetService<IShareSheet>(_panel);
        _s.Engine.SetService<IClipboard>(_clipboard);
        _s.Load("HomeScene1");
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The picture is written to the host's temporary directory, so it exists for the panel to find
    /// and is deleted with that directory on Dispose.
    /// </summary>
    private string Picture()
    {
        var path = Path.Combine(_s.Dir, "Crumbo.png");
        File.WriteAllBytes(path, [137, 80, 78, 71]);
        return path;
    }

    [Fact]
    public void The_home_invitation_reaches_the_panel_with_its_subject_text_and_picture()
    {
        _s.Click("WhatsappInvitationButton");
        _s.Click("ShareInWhatsAppButton", 2);
        Assert.True(_panel.IsShowing);
        Assert.Equal("Whirlo 3D", _s.TextOf("ShareSubject"));
        Assert.StartsWith("Download this awesome :) Crumbo game", _s.TextOf("ShareText"));
        Assert.Contains(Path.Combine(_s.Dir, "Crumbo.png"), _s.TextOf("SharePicture"));
    }

    [Fact]
    public void Copy_puts_the_subject_and_text_on_the_clipboard()
    {
        _panel.Share(new ShareRequest(Picture(), "Subject", "Text with a link"));
        _s.Click(SharePanel.CopyButtonName);
        // Subject and text are joined by one line break, and the picture's path is not part of
        // what is copied.
        Assert.Equal("Subject\nText with a link", _clipboard.Text);
        Assert.Equal(SharePanel.CopiedNote, _s.TextOf("ShareNote"));
    }

    [Fact]
    public void Without_a_clipboard_the_panel_says_to_copy_by_hand()
    {
        _clipboard.Available = false;
        _panel.Share(new ShareRequest(Picture(), "Subject", "Text"));
        _s.Click(SharePanel.CopyButtonName);
        Assert.Equal(SharePanel.NoClipboardNote, _s.TextOf("ShareNote"));
    }

    [Fact]
    public void Show_picture_opens_the_pictures_folder()
    {
        _panel.Share(new ShareRequest(Picture(), "Subject", "Text"));
        _s.Click(SharePanel.FolderButtonName);
        // The request names the folder that holds the picture, as a full path, and not the picture
        // itself.
        Assert.Equal(new[] { Path.GetFullPath(_s.Dir) }, _s.Files.Opened);
        Assert.Equal(SharePanel.FolderOpenedNote, _s.TextOf("ShareNote"));
    }

    [Fact]
    public void A_missing_picture_is_said_and_its_folder_button_is_off()
    {
        // This path lies in an existing directory but no file was written there, so the missing
        // file alone turns the button off.
        _panel.Share(new ShareRequest(Path.Combine(_s.Dir, "none.png"), "Subject", "Text"));
        Assert.Equal(SharePanel.NoPictureNote, _s.TextOf("ShareNote"));
        Assert.False(_s.Button(SharePanel.FolderButtonName).Interactable);
    }

    [Fact]
    public void Done_closes_the_panel_and_a_new_request_replaces_an_open_one()
    {
        _panel.Share(new ShareRequest(Picture(), "First", "Text"));
        _panel.Share(new ShareRequest(Picture(), "Second", "Text"));
        // A frame passes before the overlays are counted, and just the second request's may then
        // remain among the root objects.
        _s.Step();
        Assert.Single(_s.Engine.RootObjects, o => o.Name == SharePanel.OverlayName);
        Assert.Equal("Second", _s.TextOf("ShareSubject"));
        _s.Click(SharePanel.CloseButtonName);
        Assert.False(_panel.IsShowing);
        Assert.DoesNotContain(_s.Engine.RootObjects, o => o.Name == SharePanel.OverlayName);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("relative/folder", false)]
    [InlineData("/no/such/folder/anywhere", false)]
    [InlineData("/tmp\n/x", false)]
    public void The_file_manager_refuses_what_is_not_an_existing_absolute_folder(string folder, bool accepted)
    {
        // The four cases are an empty path, a relative one, a folder that does not exist and a
        // path with a line break. Each must come with a reason, and the recording file manager
        // must turn down the same input.
        Assert.Equal(accepted, FolderPath.TryValidate(folder, out _, out var reason));
        Assert.NotEmpty(reason);
        Assert.False(new RecordingFileManager().OpenFolder(folder));
    }

    [Fact]
    public void The_file_manager_accepts_an_existing_folder()
    {
        Assert.True(FolderPath.TryValidate(_s.Dir, out var full, out _));
        Assert.Equal(Path.GetFullPath(_s.Dir), full);
    }
}
