using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>Pieces the menu screens share: camera, background, the ad manager, coin badge, close buttons.</summary>
internal static class ScreenKit
{
    public static readonly Color32 PanelInk = new(44, 52, 86);
    public static readonly Color32 SoftInk = new(96, 104, 140);
    public static readonly Color32 TitleOutline = new(60, 30, 10, 200);

    public static AudioClip Click => new(SoundNames.Click);

    /// <summary>The main camera (world previews draw through it).</summary>
    public static Camera Camera(Engine engine, float orthographicSize = 10f, Color32? background = null)
    {
        var go = engine.CreateObject("Main Camera");
        go.Tag = Platform.Rendering.Camera.MainCameraTag;
        return go.AddComponent(new Camera { OrthographicSize = orthographicSize, BackgroundColor = background ?? new Color32(120, 190, 240) });
    }

    /// <summary>The ad manager every screen carries; the first one made lives on, later ones remove themselves.</summary>
    public static void AdManager(Engine engine) =>
        engine.CreateObject("ADManager").AddComponent(new ADManager { gameId = GameSettings.Current.AdGameId });

    /// <summary>The object that carries a screen's component and its sound source.</summary>
    public static T Controller<T>(Engine engine, T component) where T : Component
    {
        var go = engine.CreateObject(typeof(T).Name);
        go.AddComponent(new AudioSource());
        return go.AddComponent(component);
    }

    public static void Background(GameObject canvas, string sprite)
    {
        var s = canvas.Engine.Screen;
        canvas.CreateChild("Background", new Vector2(s.Width / 2f, s.Height / 2f))
            .AddComponent(new Image { Sprite = sprite, Size = new Vector2(s.Width, s.Height) });
    }

    /// <summary>A title in big gold letters.</summary>
    public static Text Title(GameObject parent, string name, Vector2 centre, string text, float fontSize = 96) =>
        Ui.Label(parent, name, centre, text, fontSize, Ui.Gold, 1400, bold: true, outline: TitleOutline);

    /// <summary>A dark rounded bar with a coin and the wallet label on it; the label is returned.</summary>
    public static Text CoinBadge(GameObject parent, string labelName, Vector2 centre, float width = 440)
    {
        var badge = parent.CreateChild("CoinBadge", centre);
        badge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(width, 96) });
        Ui.Picture(badge, "Coin", new Vector2(-width / 2 + 56, 0), new Vector2(76), ArtNames.Coin);
        return Ui.Label(badge, labelName, new Vector2(40, 0), "0", 42, Ui.Light, width - 130, TextAlignment.Left, bold: true);
    }

    /// <summary>The round red close button at a pop-up panel's top right corner.</summary>
    public static Button CloseButton(GameObject panel, Vector2 panelSize, string name, Action onClick) =>
        Ui.IconButton(panel, name, new Vector2(panelSize.X / 2 - 30, -panelSize.Y / 2 + 30), ArtNames.IconClose, onClick, ArtNames.RoundRed, 110);

    /// <summary>A round icon button with a small caption under it.</summary>
    public static Button CaptionedIcon(GameObject parent, string name, Vector2 centre, string icon, string caption, Action? onClick,
        string sprite = ArtNames.RoundBlue, float diameter = 130)
    {
        var button = Ui.IconButton(parent, name, centre, icon, onClick, sprite, diameter);
        button.GameObject.CreateChild("Caption", new Vector2(0, diameter / 2 + 26)).AddComponent(new Text
        {
            Value = caption, FontSize = 32, Bold = true, Color = Ui.Light, Size = new Vector2(220, 44), Outline = new Color32(0, 0, 0, 150),
        });
        return button;
    }

    /// <summary>A message in a pop-up panel.</summary>
    public static Text Message(GameObject panel, Vector2 centre, string text, float fontSize = 44, float width = 760, float height = 0, string name = "Message") =>
        panel.CreateChild(name, centre).AddComponent(new Text
        {
            Value = text, FontSize = fontSize, Color = PanelInk, Size = new Vector2(width, height > 0 ? height : fontSize * 3.2f),
        });

    /// <summary>Places a template another module registered under <paramref name="path"/>; a missing one is reported and nothing is placed.</summary>
    public static GameObject? Place(Engine engine, string path, Vector2 position)
    {
        if (engine.Templates.Load(path) is { } template) return engine.Instantiate(template, position);
        engine.Log.WriteLine($"crumbo: there is no template \"{path}\" to place");
        return null;
    }
}
