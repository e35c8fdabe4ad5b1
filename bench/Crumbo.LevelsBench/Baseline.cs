using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

// The yardstick's own copies of the two classes of the levels file. They stand in no namespace and name the
// game library as where they came from, so the legacy serializer writes them under exactly the names the
// file uses ("Level", "LevelsList" of "Crumbo.Game, Version=0.0.0.0, …") and the two outputs can be compared
// byte for byte.

[Serializable]
[TypeForwardedFrom(Crumbo.Game.Catapult.LevelsFileFormat.GameLibraryFullName)]
public sealed class Level
{
    public int levelNumber;
    public int numbersOfStars;
    public string? isLevelCompleted;
    public string? isLevelButtonEnabled;
    public string? backgroundColor;
    public int cameraSize;
    public int balls;
    public int boxs;
    public float x;
    public float y;
    public float z;
    public int oneStart;
    public int twoStar;
    public int threeStar;
    public bool hideBorder;
    public float score;
}

[Serializable]
[TypeForwardedFrom(Crumbo.Game.Catapult.LevelsFileFormat.GameLibraryFullName)]
public sealed class LevelsList
{
    public List<Level> levels = [];
}

namespace Crumbo.LevelsBench
{
    /// <summary>Maps the file's class names back to the yardstick's copies when it reads.</summary>
    internal sealed class BaselineTypes : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "Level" => typeof(Level),
            "LevelsList" => typeof(LevelsList),
            _ when typeName.StartsWith(Crumbo.Game.Catapult.LevelsFileFormat.ListGenericDefinition + "[[Level,", StringComparison.Ordinal) => typeof(List<Level>),
            _ => null,
        };
    }
}
