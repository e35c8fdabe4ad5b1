using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>What every coin shop does with its panel: the play and buy buttons, the item buttons and the price line.</summary>
public static class ShopButtons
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

    /// <summary>
    /// For an item sold for coins: <paramref name="play"/> when its stored flag under <paramref name="ownedKey"/>
    /// says owned, <paramref name="buy"/> when it says not owned, and nothing for a flag that is neither.
    /// </summary>
    public static void PlayOrBuy(string ownedKey, Action play, Action buy)
    {
        var owned = PlayerPrefs.GetString(ownedKey, PrefKeys.OwnedDefault);
        if (owned == PrefFlags.Yes) play();
        else if (owned == PrefFlags.No) buy();
    }

    /// <summary>Whether the item under <paramref name="ownedKey"/> is stored as owned.</summary>
    public static bool IsOwned(string ownedKey) => PlayerPrefs.GetString(ownedKey, PrefKeys.OwnedDefault) == PrefFlags.Yes;

    /// <summary>
    /// Puts every item button back to plain, then frames the shown item's button (<paramref name="index"/>, from 0;
    /// none when out of range) in <paramref name="colour"/>. Returns that button.
    /// </summary>
    public static Button? MarkShown(IReadOnlyList<Button?> buttons, int index, Color32 unselected, string frame, Color32 colour)
    {
        ClearAll(buttons, unselected);
        var own = index >= 0 && index < buttons.Count ? buttons[index] : null;
        if (own is null) return null;
        own.Sprite = frame;
        own.Color = colour;
        return own;
    }

    /// <summary>The price line: the price and "Coins", or both empty for null (a free or owned item).</summary>
    public static void ShowPrice(Text? value, Text? label, string? price)
    {
        if (value is not null) value.Value = price ?? "";
        if (label is not null) label.Value = price is null ? "" : "Coins";
    }
}
