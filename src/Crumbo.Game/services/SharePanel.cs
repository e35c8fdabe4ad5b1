/*
 * Shows one share request at a time as an overlay built in code. Share destroys any open overlay,
 * stores the request and has Build lay out a new one with its labels, note line and three buttons.
 * The buttons call a SharePanelController on the overlay's root, which reports each outcome in the
 * note line. Done goes back through Closed, which clears _overlay and Current together before the
 * overlay is destroyed.
 */
using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Services;

/// <summary>
/// The desktop's share sheet: a panel over the game that shows what would be shared (subject, text and
/// picture), copies the text to the clipboard and shows the picture in its folder, so the player can
/// paste both into whatever they share with. A new request replaces a panel that is still open.
/// </summary>
public sealed class SharePanel : IShareSheet
{
    public const string OverlayName = "SharePanel";
    /// <summary>
    /// The button objects take their names from the handler methods through nameof, so renaming a
    /// handler also renames its button.
    /// </summary>
    public const string CopyButtonName = nameof(SharePanelController.CopyShareText);
    public const string FolderButtonName = nameof(SharePanelController.OpenShareFolder);
    public const string CloseButtonName = nameof(SharePanelController.CloseSharePanel);

    public const string CopiedNote = "The text is on the clipboard: paste it with the picture.";
    public const string NoClipboardNote = "The clipboard cannot be reached on this computer: copy the text above by hand.";
    public const string FolderOpenedNote = "The picture's folder is open.";
    public const string NoFolderNote = "The picture's folder could not be opened.";
    public const string NoPictureNote = "The picture is not there yet; you can still share the text.";

    private readonly Engine _engine;
    private GameObject? _overlay;

    public SharePanel(Engine engine) => _engine = engine;

    /// <summary>
    /// An overlay can be destroyed without passing through Closed, so a non-null field alone does
    /// not mean the panel is up.
    /// </summary>
    public bool IsShowing => _overlay is { IsDestroyed: false };

    /// <summary>The request on screen now, or null.</summary>
    public ShareRequest? Current { get; private set; }

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The old overlay goes without a call to Closed, because the next two lines overwrite both
        // fields anyway.
        if (IsShowing) _engine.Destroy(_overlay!);
        Current = request;
        _overlay = Build(request);
    }

    private GameObject Build(ShareRequest request)
    {
        var e = _engine;
        var w = e.Screen.Width;
        var h = e.Screen.Height;
        var root = e.CreateObject(OverlayName);
        root.AddComponent(new Canvas { SortOrder = 900 });
        root.CreateChild("Shade", new Vector2(w / 2f, h / 2f))
            .AddComponent(new Image { Size = new Vector2(w, h), Color = new Color32(10, 14, 30, 190), RaycastTarget = true });

        // The panel keeps 40 units free at each side and 50 above and below until it reaches its
        // cap: a 1280 by 720 screen gives 1200 by 620, a 1920 by 1080 one gives 1300 by 700.
        var size = new Vector2(Math.Min(1300, w - 80), Math.Min(700, h - 100));
        var panel = root.CreateChild("SharePanelBody", new Vector2(w / 2f, h / 2f));
        panel.AddComponent(new Image { Sprite = ArtNames.Panel, Size = size, RaycastTarget = true });
        var header = panel.CreateChild("Header", new Vector2(0, -size.Y / 2 + 10));
        header.AddComponent(new Image { Sprite = ArtNames.PanelHeader, Size = new Vector2(640, 120) });
        header.CreateChild("Title", new Vector2(0, -4)).AddComponent(new Text
        {
            Value = "Share", FontSize = 58, Bold = true, Color = Color32.White, Size = new Vector2(600, 90), Outline = new Color32(0, 0, 0, 90),
        });

        var ink = new Color32(44, 52, 86);
        var soft = new Color32(96, 104, 140);
        var textWidth = size.X - 140;
        // Offsets count from the panel's centre with y growing downwards. At the full height of
        // 700 the subject sits at -220, the text at -90, the picture line at 40, the note at 115
        // and the buttons at 250.
        Label(panel, "ShareSubject", new Vector2(0, -size.Y / 2 + 130), request.Subject, 50, ink, textWidth, bold: true);
        Label(panel, "ShareText", new Vector2(0, -size.Y / 2 + 260), request.Text, 38, ink, textWidth, height: 170);

        // File.Exists returns false for an empty or malformed path instead of throwing. It is
        // asked once per build, so a picture written later enables the folder button only after a
        // new Share.
        var hasPicture = File.Exists(request.FilePath);
        var pictureLine = hasPicture ? "Picture: " + request.FilePath : "Picture: " + request.FilePath + " (not there yet)";
        Label(panel, "SharePicture", new Vector2(0, 40), pictureLine, 32, soft, textWidth, height: 80);
        var note = Label(panel, "ShareNote", new Vector2(0, 115), hasPicture ? "" : NoPictureNote, 36, new Color32(220, 100, 30), textWidth);

        // Created after the note it writes to and before the buttons that bind to its methods. It
        // sits on the root, so its GameObject is the whole overlay.
        var controller = root.AddComponent(new SharePanelController(this, request, note));
        var y = size.Y / 2 - 100;
        Button(panel, CopyButtonName, new Vector2(-390, y), "Copy text", ArtNames.ButtonBlue, controller.CopyShareText);
        var folder = Button(panel, FolderButtonName, new Vector2(0, y), "Show picture", ArtNames.ButtonOrange, controller.OpenShareFolder);
        folder.Interactable = hasPicture;
        Button(panel, CloseButtonName, new Vector2(390, y), "Done", ArtNames.ButtonGreen, controller.CloseSharePanel);
        return root;
    }

    /// <summary>
    /// Without a height the box is one and a half times the font size, so a size of 50 gives 75.
    /// </summary>
    private static Text Label(GameObject parent, string name, Vector2 centre, string value, float fontSize, Color32 color, float width,
        bool bold = false, float? height = null) =>
        parent.CreateChild(name, centre).AddComponent(new Text
        {
            Value = value, FontSize = fontSize, Color = color, Bold = bold, Size = new Vector2(width, height ?? fontSize * 1.5f),
        });

    private static Button Button(GameObject parent, string name, Vector2 centre, string caption, string sprite, Action onClick)
    {
        var go = parent.CreateChild(name, centre);
        var button = go.AddComponent(new Button { Sprite = sprite, Size = new Vector2(360, 120) });
        button.OnClick.AddListener(onClick);
        go.CreateChild("Caption", new Vector2(0, -4)).AddComponent(new Text
        {
            Value = caption, FontSize = 46, Bold = true, Color = Color32.White, Size = new Vector2(330, 100), Outline = new Color32(0, 0, 0, 90),
        });
        return button;
    }

    internal void Closed(GameObject overlay)
    {
        // Only the overlay on screen may clear the state; a call for one already replaced must not
        // wipe the newer request.
        if (_overlay != overlay) return;
        _overlay = null;
        Current = null;
    }

    /// <summary>The panel's buttons.</summary>
    private sealed class SharePanelController(SharePanel owner, ShareRequest request, Text note) : Component
    {
        public void CopyShareText()
        {
            var clipboard = Engine.TryGetService<IClipboard>();
            // The subject becomes the first line; an empty one is left out so that the text does
            // not start with a line break.
            var text = request.Subject.Length > 0 ? request.Subject + "\n" + request.Text : request.Text;
            note.Value = clipboard is not null && clipboard.SetText(text) ? CopiedNote : NoClipboardNote;
        }

        public void OpenShareFolder()
        {
            string? folder;
            // GetFullPath comes first so that a bare file name yields the current directory rather
            // than an empty string. An empty path throws ArgumentException, and a root has no
            // parent and gives null; both end in NoFolderNote.
            try { folder = Path.GetDirectoryName(Path.GetFullPath(request.FilePath)); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { folder = null; }
            var files = Engine.TryGetService<IFileManager>();
            note.Value = folder is not null && files is not null && files.OpenFolder(folder) ? FolderOpenedNote : NoFolderNote;
        }

        public void CloseSharePanel()
        {
            // Closed runs first, so the owner already reports nothing showing when the overlay is
            // destroyed.
            owner.Closed(GameObject);
            Engine.Destroy(GameObject);
        }
    }
}
