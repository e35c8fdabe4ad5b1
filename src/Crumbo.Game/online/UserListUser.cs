using System.Globalization;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Online;

/// <summary>One row of the leaderboard: rank, name, score and the player's ball skin; the player's own row is coloured.</summary>
public sealed class UserListUser : Component
{
    /// <summary>The background of the player's own row.</summary>
    public static readonly Color32 OwnRowColor = new(97, 1, 244, 255);

    public Text? rank;
    public Text? userName;
    public Text? score;
    public Image? mySprite;
    /// <summary>The pictures of the skins by skin number 1 … 8.</summary>
    public string ball1 = "", ball2 = "", ball3 = "", ball4 = "", ball5 = "", ball6 = "", ball7 = "", ball8 = "";

    private Color32? _background;
    private readonly Color32[] _ink = new Color32[3];

    protected override void Awake() => Remember();

    /// <summary>Puts the row back as the template has it, to be filled again (a live board reuses its rows).</summary>
    public void Clear()
    {
        Remember();
        if (_background is { } color && rank?.Transform.Parent?.GameObject.GetComponent<Image>() is { } background) background.Color = color;
        var texts = new[] { rank, userName, score };
        for (var i = 0; i < texts.Length; i++)
            if (texts[i] is { } t) t.Color = _ink[i];
    }

    private void Remember()
    {
        if (_background is not null) return;
        _background = rank?.Transform.Parent?.GameObject.GetComponent<Image>()?.Color ?? Color32.White;
        var texts = new[] { rank, userName, score };
        for (var i = 0; i < texts.Length; i++) _ink[i] = texts[i]?.Color ?? Color32.White;
    }

    /// <summary>Fills the row. <paramref name="score"/> is the stored (negated) value: "-1250" shows as 1250.</summary>
    public void SetText(string rank, string userName, string score, int ball, bool flag)
    {
        Remember();
        if (flag && this.rank?.Transform.Parent?.GameObject.GetComponent<Image>() is { } background)
        {
            background.Color = OwnRowColor;
            foreach (var text in new[] { this.rank, this.userName, this.score })
                if (text is not null) text.Color = Color32.White;
        }
        if (this.rank is not null) this.rank.Value = rank;
        if (this.userName is not null) this.userName.Value = userName;
        if (this.score is not null)
            this.score.Value = long.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stored)
                ? (-stored).ToString(CultureInfo.InvariantCulture)
                : score;
        SetSprite(ball);
    }

    /// <summary>Shows the picture of skin <paramref name="ball"/> (1 … 8); any other number leaves the picture as it is.</summary>
    public void SetSprite(int ball)
    {
        var picture = ball switch
        {
            1 => ball1, 2 => ball2, 3 => ball3, 4 => ball4, 5 => ball5, 6 => ball6, 7 => ball7, 8 => ball8,
            _ => null,
        };
        if (picture is not null && mySprite is not null) mySprite.Sprite = picture;
    }
}
