/*
 * Blinks a UI element with two timers: a repeating call paints the flash colour, and each such
 * call schedules one restore. Both go through one setter that prefers the Image and falls back to
 * the Button.
 */
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>Makes the gift button blink: every 0.3 s its picture takes <see cref="changeColor"/> for 0.15 s.</summary>
public sealed class HomeCrumboGiftColor : Component
{
    public const float Period = 0.3f;
    /// <summary>
    /// Has to stay below Period: the flash at 0.3 s is undone at 0.45 s, before the next one at 0.6
    /// s.
    /// </summary>
    public const float FlashSeconds = 0.15f;

    public Color32 changeColor = new(255, 214, 90, 255);
    public Color32 originalColor;

    private Image? _image;
    private Button? _button;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _button = GetComponent<Button>();
        // Overwrites whatever was assigned to originalColor before Start.
        originalColor = _image?.Color ?? _button?.Color ?? Color32.White;
        InvokeRepeating(ChangeColor, Period, Period);
    }

    /// <summary>The colour the picture shows now.</summary>
    public Color32 CurrentColor => _image?.Color ?? _button?.Color ?? originalColor;

    private void ChangeColor()
    {
        SetColor(changeColor);
        Invoke(RestoreColor, FlashSeconds);
    }

    private void RestoreColor() => SetColor(originalColor);

    private void SetColor(Color32 color)
    {
        if (_image is not null) _image.Color = color;
        else if (_button is not null) _button.Color = color;
    }
}
