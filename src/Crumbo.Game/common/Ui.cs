using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>
/// Builders for the screens' UI, so that a scene reads top to bottom like the screen it makes.
/// Positions are element centres in reference pixels (origin top left); children are placed relative
/// to their parent's centre.
/// </summary>
public static class Ui
{
    public static readonly Color32 Ink = new(44, 52, 86);
    public static readonly Color32 Light = new(255, 255, 255);
    public static readonly Color32 Gold = new(255, 174, 0);
    public static readonly Color32 Shade = new(12, 18, 40, 170);

    public static GameObject Canvas(Engine engine, string name = "Canvas", int sortOrder = 0)
    {
        var go = engine.CreateObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static Text Label(GameObject parent, string name, Vector2 centre, string text, float fontSize = 48,
        Color32? color = null, float width = 600, TextAlignment align = TextAlignment.Center, bool bold = false, Color32? outline = null)
    {
        var go = parent.CreateChild(name, centre);
        return go.AddComponent(new Text
        {
            Value = text, FontSize = fontSize, Color = color ?? Light, Size = new Vector2(width, fontSize * 1.4f),
            Alignment = align, Bold = bold, Outline = outline,
        });
    }

    public static Image Picture(GameObject parent, string name, Vector2 centre, Vector2 size, string sprite, Color32? color = null, bool blocksPresses = false)
    {
        var go = parent.CreateChild(name, centre);
        return go.AddComponent(new Image { Sprite = sprite, Size = size, Color = color ?? Color32.White, RaycastTarget = blocksPresses, PreserveAspect = true });
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> is bound now (named after its handler).</summary>
    public static Button TextButton(GameObject parent, string name, Vector2 centre, string caption, Action? onClick,
        string sprite = ArtNames.ButtonGreen, Vector2? size = null, float fontSize = 52)
    {
        var go = parent.CreateChild(name, centre);
        var s = size ?? new Vector2(420, 130);
        var button = go.AddComponent(new Button { Sprite = sprite, Size = s });
        if (onClick is not null) button.OnClick.AddListener(onClick);
        go.CreateChild("Caption", new Vector2(0, -4)).AddComponent(new Text
        {
            Value = caption, FontSize = fontSize, Bold = true, Color = Light, Size = new Vector2(s.X - 30, s.Y - 20), Outline = new Color32(0, 0, 0, 90),
        });
        return button;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 centre, string icon, Action? onClick,
        string sprite = ArtNames.RoundBlue, float diameter = 130)
    {
        var go = parent.CreateChild(name, centre);
        var button = go.AddComponent(new Button { Sprite = sprite, Size = new Vector2(diameter) });
        if (onClick is not null) button.OnClick.AddListener(onClick);
        go.CreateChild("Icon").AddComponent(new Image { Sprite = icon, Size = new Vector2(diameter * 0.6f), PreserveAspect = true });
        return button;
    }

    /// <summary>
    /// A pop-up: a shade over the whole screen that takes every press, and a panel with a title. Hidden
    /// until a handler shows it. Content goes under the returned panel.
    /// </summary>
    public static (GameObject Root, GameObject Panel) PopUp(GameObject canvas, string name, string title, Vector2 size, bool shown = false)
    {
        var screen = canvas.Engine.Screen;
        var root = canvas.CreateChild(name, new Vector2(screen.Width / 2f, screen.Height / 2f));
        root.AddComponent(new Image { Size = new Vector2(screen.Width, screen.Height), Color = Shade, RaycastTarget = true });
        var panel = root.CreateChild("Panel");
        panel.AddComponent(new Image { Sprite = ArtNames.Panel, Size = size, RaycastTarget = true });
        var header = panel.CreateChild("Header", new Vector2(0, -size.Y / 2 + 10));
        header.AddComponent(new Image { Sprite = ArtNames.PanelHeader, Size = new Vector2(Math.Min(size.X * 0.8f, 720), 120) });
        header.CreateChild("Title", new Vector2(0, -4)).AddComponent(new Text
        {
            Value = title, FontSize = 58, Bold = true, Color = Light, Size = new Vector2(Math.Min(size.X * 0.8f, 720) - 40, 90), Outline = new Color32(0, 0, 0, 90),
        });
        root.SetActive(shown);
        return (root, panel);
    }

    /// <summary>A text pop-up with one close button (network missing, advert error).</summary>
    public static GameObject MessagePopUp(GameObject canvas, string name, string title, string message, string closeButtonName, Action close)
    {
        var (root, panel) = PopUp(canvas, name, title, new Vector2(900, 520));
        Label(panel, "Message", new Vector2(0, -20), message, 44, Ink, 760);
        TextButton(panel, closeButtonName, new Vector2(0, 150), "OK", close, ArtNames.ButtonBlue, new Vector2(300, 120));
        return root;
    }
}
