namespace Crumbo.Game.Content.Art;

/// <summary>The names of every picture the game draws; sprites, images and buttons refer to these.</summary>
public static class ArtNames
{
    // Ball skins: the stored skin names are also the picture names.
    public const string Ball1 = "ball1";
    public const string Ball2 = "ball2";
    public const string Ball3 = "ball3";
    public const string Ball4 = "ball4";
    public const string Ball5 = "ball5";
    public const string Ball6 = "ball6";
    public const string Ball7 = "ball7";
    public const string Ball8 = "ball8";

    /// <summary>"ball1" … "ball8".</summary>
    public static string Ball(int number) => "ball" + number;

    /// <summary>The ribbon texture of trail n (1 … 8): along the x axis from the ball (left) to the faded tail (right).</summary>
    public static string Trail(int number) => "trail" + number;

    /// <summary>The shop's sample picture of trail n.</summary>
    public static string TrailSwatch(int number) => "trail" + number + "_swatch";

    // Bricks, in the brick colours; each has a hit look (name + HitSuffix).
    public const string BrickRed = "brick_red";
    public const string BrickOrange = "brick_orange";
    public const string BrickYellow = "brick_yellow";
    public const string BrickGreen = "brick_green";
    public const string BrickBlue = "brick_blue";
    public const string BrickPurple = "brick_purple";
    public const string HitSuffix = "_hit";
    public static readonly IReadOnlyList<string> Bricks = [BrickRed, BrickOrange, BrickYellow, BrickGreen, BrickBlue, BrickPurple];
    public static string Hit(string brick) => brick + HitSuffix;

    public const string Tnt = "tnt";
    public const string StandWood = "stand_wood";
    public const string StandStone = "stand_stone";
    public const string StandLit = "stand_light";
    public const string Ground = "ground";
    public const string BorderSide = "border_side";
    public const string BorderTop = "border_top";
    public const string Water = "water";
    public const string WaterBack = "water_back";
    public const string WoodenLog = "wooden_log";
    public const string RotatingBar = "rotating_bar";
    public const string MovingPlatform = "moving_platform";

    public const string Catapult = "catapult";
    public const string CatapultBand = "catapult_band";
    public const string AimArrow = "aim_arrow";

    public const string Coin = "coin";
    public const string Star = "star";
    public const string StarEmpty = "star_empty";

    public const string BackgroundDay = "bg_day";
    public const string BackgroundSunset = "bg_sunset";
    public const string BackgroundNight = "bg_night";
    public const string BackgroundPortrait = "bg_portrait";

    // Buttons: each colour in normal, pressed and disabled looks; wide (nine-slice) and round.
    public const string ButtonGreen = "button_green";
    public const string ButtonBlue = "button_blue";
    public const string ButtonOrange = "button_orange";
    public const string ButtonRed = "button_red";
    public const string RoundGreen = "round_green";
    public const string RoundBlue = "round_blue";
    public const string RoundOrange = "round_orange";
    public const string RoundRed = "round_red";
    public const string PressedSuffix = "_pressed";
    public const string DisabledSuffix = "_disabled";
    public static readonly IReadOnlyList<string> Buttons = [ButtonGreen, ButtonBlue, ButtonOrange, ButtonRed];
    public static readonly IReadOnlyList<string> RoundButtons = [RoundGreen, RoundBlue, RoundOrange, RoundRed];
    public static string Pressed(string button) => button + PressedSuffix;
    public static string Disabled(string button) => button + DisabledSuffix;

    public const string Panel = "panel";
    public const string PanelDark = "panel_dark";
    public const string PanelHeader = "panel_header";
    public const string SelectFrame = "select_frame";
    public const string Slot = "slot";

    // Icons: white glyphs with a soft shadow (lock, gift, trophy and rating are coloured).
    public const string IconSoundOn = "icon_sound_on";
    public const string IconSoundOff = "icon_sound_off";
    public const string IconMusicOn = "icon_music_on";
    public const string IconMusicOff = "icon_music_off";
    public const string IconHome = "icon_home";
    public const string IconPause = "icon_pause";
    public const string IconPlay = "icon_play";
    public const string IconReload = "icon_reload";
    public const string IconNext = "icon_next";
    public const string IconLevels = "icon_levels";
    public const string IconLock = "icon_lock";
    public const string IconGift = "icon_gift";
    public const string IconShare = "icon_share";
    public const string IconSettings = "icon_settings";
    public const string IconInfo = "icon_info";
    public const string IconRating = "icon_rating";
    public const string IconLeft = "icon_left";
    public const string IconRight = "icon_right";
    public const string IconClose = "icon_close";
    public const string IconVideo = "icon_video";
    public const string IconTrophy = "icon_trophy";
    public const string IconCamera = "icon_camera";

    // The endless games.
    public const string Crate = "crate";
    public const string CrateHit = "crate_hit";
    public const string Enemy = "enemy";
    public const string Spring = "spring";
    public const string Multiplier = "multiplier";
    public const string BonusCoins = "bonus_coins";
    public const string FinishFlag = "finish_flag";
    public const string Pillar = "pillar";
    public const string PillarCap = "pillar_cap";
    public const string StandVanishing = "stand_vanishing";

    /// <summary>The pointing hand drawn on the pointer while a level's solution is shown.</summary>
    public const string HandPointer = "hand_pointer";

    public const string Spark = "spark";
    /// <summary>The generic soft particle; particle effects use it unless told otherwise.</summary>
    public const string Particle = "particle";
    public const string Smoke = "smoke";
}
