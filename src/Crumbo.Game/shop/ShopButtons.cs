using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Shop;

/// <summary>What both shops do with their buttons.</summary>
internal static class ShopButtons
{
    /// <summary>Shows <paramref name="shown"/> bound to <paramref name="onClick"/> alone, and hides <paramref name="hidden"/> (the play and buy buttons take turns).</summary>
    public static void ShowInstead(Button? shown, Button? hidden, Action onClick)
    {
        hidden?.GameObject.SetActive(false);
        if (shown is null) return;
        shown.GameObject.SetActive(true);
        shown.OnClick.RemoveAllListeners();
        shown.OnClick.AddListener(onClick);
    }

    /// <summary>Every item button back to no picture in the unselected colour.</summary>
    public static void ClearAll(IEnumerable<Button?> buttons, Color32 unselected)
    {
        foreach (var button in buttons)
        {
            if (button is null) continue;
            button.Sprite = "";
            button.Color = unselected;
        }
    }
}
