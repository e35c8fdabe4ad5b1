using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Common;

/// <summary>
/// The home screens form a ring, one per game: "HomeScene1" (catapult) → "HomeScene2" → "HomeScene3"
/// (Flappy) → "HomeScene4" → back to "HomeScene1"; each screen's right arrow goes one step on and its left
/// arrow one step back. A neighbour that is not in the game yet shows a short note instead, which stops
/// by itself once that screen is registered.
/// </summary>
public static class HomeRing
{
    public const string ComingSoon = "Coming soon!";
    public const float NoteSeconds = 2f;

    public static readonly string[] Screens = [SceneNames.HomeScene1, SceneNames.HomeScene2, SceneNames.HomeScene3, SceneNames.HomeScene4];

    public static string RightOf(string home) => Screens[(Array.IndexOf(Screens, home) + 1) % Screens.Length];

    public static string LeftOf(string home) => Screens[(Array.IndexOf(Screens, home) + Screens.Length - 1) % Screens.Length];

    /// <summary>Loads <paramref name="scene"/>, or shows <paramref name="note"/> for a moment when it is not there yet.</summary>
    public static void Go(Component from, string scene, ComingSoonNote? note)
    {
        // an unknown scene is reported on the log and the screen stays; the player gets the note
        if (!from.Engine.Scenes.LoadScene(scene)) note?.Show();
    }
}

/// <summary>The short "coming soon" note of a home screen, on its label; it clears itself after a moment.</summary>
public sealed class ComingSoonNote : Component
{
    public void Show()
    {
        if (GetComponent<Text>() is { } text) text.Value = HomeRing.ComingSoon;
        CancelInvoke(nameof(Clear));
        Invoke(Clear, HomeRing.NoteSeconds);
    }

    public void Clear()
    {
        if (GetComponent<Text>() is { } text) text.Value = "";
    }
}
