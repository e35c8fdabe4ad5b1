namespace Crumbo.Platform.Services;

/// <summary>
/// A send-action intent as a phone builds it: an attached file, a subject, a text and a content type,
/// offered to the player through a chooser with a title.
/// </summary>
/// <param name="StreamUri">The attached file as a file address ("file:///…").</param>
public sealed record ShareIntent(string StreamUri, string Subject, string Text, string Type, string ChooserTitle);

/// <summary>
/// The phone's bridge that sends an intent through the app's current activity. Only a phone has one:
/// the desktop installs none, so a path that builds an intent leaves it unsent there.
/// </summary>
public interface IIntentSender
{
    void Send(ShareIntent intent);
}
