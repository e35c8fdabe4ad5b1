using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;

namespace Crumbo.Game.Common;

/// <summary>
/// What every screen's controller does alike: the click of its buttons, its other sounds (both only while
/// sound is on), showing and putting away its pop-ups, and leaving for another scene with the click.
/// The controllers keep their own handler names and call these.
/// </summary>
public abstract class ScreenController : Component
{
    /// <summary>The click every button of the screen makes.</summary>
    public AudioClip? buttonClickClip;
    /// <summary>Where the screen's sounds play (the screen's own audio source once it is awake).</summary>
    public AudioSource? musicSource;

    /// <summary>The click sound, when sound is on.</summary>
    public void PlayAudio() => PlaySound(buttonClickClip);

    /// <summary>One of the screen's sounds, when sound is on.</summary>
    protected void PlaySound(AudioClip? clip)
    {
        if (GameConstants.IS_AUDIO_ENABLED && clip is not null) musicSource?.PlayOneShot(clip);
    }

    /// <summary>Shows a pop-up, with the click.</summary>
    protected void OpenPopUp(GameObject? popUp)
    {
        PlayAudio();
        popUp?.SetActive(true);
    }

    /// <summary>Puts a pop-up away, with the click.</summary>
    protected void ClosePopUp(GameObject? popUp)
    {
        PlayAudio();
        popUp?.SetActive(false);
    }

    /// <summary>Leaves for <paramref name="scene"/>, with the click.</summary>
    protected void GoTo(string scene)
    {
        PlayAudio();
        Scenes.LoadScene(scene);
    }
}
