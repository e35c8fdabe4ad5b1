namespace Crumbo.Game.Catapult;

/// <summary>The kinds of value a level record member holds in the levels file.</summary>
public enum LevelMemberKind
{
    Int32,
    Single,
    Boolean,
    String,
}

/// <summary>
/// The names the levels file uses: the game library, the root class, the list and the level record with
/// its members in file order. The writer writes exactly these; the reader checks them.
/// </summary>
public static class LevelsFileFormat
{
    /// <summary>
    /// The game library's full name as the levels file records it, in the library record and inside the
    /// list's generic type name. Files written under another library name still open.
    /// </summary>
    public const string GameLibraryFullName = "Crumbo.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "levels.lvl";

    public const string RootClassName = "LevelsList";
    public const string RootListMember = "levels";
    public const string LevelClassName = "Level";
    public const string ListGenericDefinition = "System.Collections.Generic.List`1";
    public const string ItemsMember = "_items";
    public const string SizeMember = "_size";
    public const string VersionMember = "_version";

    /// <summary>The list's type name as the serializer writes it: the generic list of "Level" of the given library.</summary>
    public static string ListTypeName(string libraryFullName) =>
        ListGenericDefinition + "[[" + LevelClassName + ", " + libraryFullName + "]]";

    /// <summary>The level record's members in file order, with their kinds.</summary>
    public static readonly IReadOnlyList<(string Name, LevelMemberKind Kind)> LevelMembers =
    [
        ("levelNumber", LevelMemberKind.Int32),
        ("numbersOfStars", LevelMemberKind.Int32),
        ("isLevelCompleted", LevelMemberKind.String),
        ("isLevelButtonEnabled", LevelMemberKind.String),
        ("backgroundColor", LevelMemberKind.String),
        ("cameraSize", LevelMemberKind.Int32),
        ("balls", LevelMemberKind.Int32),
        ("boxs", LevelMemberKind.Int32),
        ("x", LevelMemberKind.Single),
        ("y", LevelMemberKind.Single),
        ("z", LevelMemberKind.Single),
        ("oneStart", LevelMemberKind.Int32),
        ("twoStar", LevelMemberKind.Int32),
        ("threeStar", LevelMemberKind.Int32),
        ("hideBorder", LevelMemberKind.Boolean),
        ("score", LevelMemberKind.Single),
    ];

    /// <summary>
    /// Longest item array the reader accepts. The game's list holds 256 slots; anything near this bound is
    /// a damaged or hostile file, refused before the decoder allocates for it.
    /// </summary>
    public const int MaxItems = 1 << 20;

    /// <summary>
    /// Largest file the reader opens. The game's table is about 19 KB; a file of megabytes is not a levels
    /// file and is refused before it is read.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
}
