using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>
/// Escape presses the screen's close or back button: the close button of the topmost open pop-up
/// (a button whose handler's name starts with "Close" that a press at its centre would reach; one covered
/// by another pop-up is not pressed), else the screen's own back button, as a press on it would.
/// </summary>
public sealed class EscapeKey : Component
{
    public const string ClosePrefix = "Close";

    /// <summary>The name of the screen's back or home button; empty when the screen has none.</summary>
    public string backButton = "";

    /// <summary>What Escape does on a screen with no back button and no pop-up open (the home screen asks whether to quit).</summary>
    public Action? back;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyNames.Escape) || Crumbo.Game.Services.PanelAdService.EscapeHeldByAdvert(Engine)) return;
        var elements = Engine.Ui.ElementsInDrawOrder();
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is Button { Interactable: true } close && close.IsActiveAndEnabled &&
                close.GameObject.Name.StartsWith(ClosePrefix, StringComparison.Ordinal) && Engine.Ui.HitTest(close.Center) == close)
            {
                close.Click();
                return;
            }
        }
        if (backButton.Length > 0) Engine.Ui.ClickButton(backButton);
        else back?.Invoke();
    }
}
