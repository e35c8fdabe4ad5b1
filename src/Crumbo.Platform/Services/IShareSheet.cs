namespace Crumbo.Platform.Services;

/// <summary>What the player is asked to share: a picture file, a subject line and a text.</summary>
/// <param name="FilePath">The picture to attach (absolute path); it may be missing, which the sheet says.</param>
/// <param name="Subject">The subject line (mail subject, chat title).</param>
/// <param name="Text">The message, usually an invitation with the game's store address.</param>
public sealed record ShareRequest(string FilePath, string Subject, string Text);

/// <summary>
/// The system's share sheet: hands a file, a subject and a text to whatever the player shares with.
/// Called on the main loop; the sheet works on by itself and reports nothing back, as a phone's share
/// sheet does.
/// </summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>The system clipboard, for the share panel's copy of the text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the clipboard cannot be reached.</summary>
    bool SetText(string text);
}
