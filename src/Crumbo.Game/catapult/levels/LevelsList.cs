namespace Crumbo.Game.Catapult;

/// <summary>The root object of the levels file: the list of every level record.</summary>
public sealed class LevelsList
{
    public List<Level> levels;

    public LevelsList(List<Level> levels)
    {
        this.levels = levels;
    }
}
