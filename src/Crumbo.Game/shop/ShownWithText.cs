using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Shop;

/// <summary>
/// Shows the pictures of a price row (its backing and the coin) only while the price label holds a
/// price, so a panel never shows a coin with nothing beside it.
/// </summary>
public sealed class ShownWithText : Component
{
    public Text? text;

    protected override void LateUpdate()
    {
        var priced = text is not null && text.Value.Length > 0;
        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true)) image.Enabled = priced;
    }
}
