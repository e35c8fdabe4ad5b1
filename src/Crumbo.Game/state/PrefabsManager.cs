using Crumbo.Platform.Prefs;

namespace Crumbo.Game.State;

/// <summary>
/// Reads and writes the selection keys of the preferences store. It keeps nothing itself, so any
/// component may create one where it needs it.
/// </summary>
public sealed class PrefabsManager
{
    /// <summary>The catapult level to play next ("level_prefab").</summary>
    public void SetLevel(int level) => PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);

    public int GetLevel() => PlayerPrefs.GetInt(PrefKeys.LevelPrefab, PrefKeys.LevelPrefabDefault);

    public void SetEffect(string isEffectOn) => PlayerPrefs.SetString(PrefKeys.EffectPrefab, isEffectOn);

    public string GetEffect() => PlayerPrefs.GetString(PrefKeys.EffectPrefab, PrefKeys.EffectPrefabDefault);

    public void SetStars(int star) => PlayerPrefs.SetInt(PrefKeys.StartPrefab, star);

    public int GetStars() => PlayerPrefs.GetInt(PrefKeys.StartPrefab, PrefKeys.StartPrefabDefault);

    public void SetDiamonds(int diamonds) => PlayerPrefs.SetInt(PrefKeys.DiamondsPrefab, diamonds);

    public int GetDiamonds() => PlayerPrefs.GetInt(PrefKeys.DiamondsPrefab, PrefKeys.DiamondsPrefabDefault);

    /// <summary>The selected ball skin ("ball_prefab"); the ball shop writes the key itself.</summary>
    public void SetBall(string ball) => PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);

    public string GetBall() => PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);

    public void SetBombBall(int bombBall) => PlayerPrefs.SetInt(PrefKeys.BombBallPrefab, bombBall);

    public int GetBombBall() => PlayerPrefs.GetInt(PrefKeys.BombBallPrefab, PrefKeys.BombBallPrefabDefault);

    /// <summary>The selected trail ("trail_prefab"); the trail shop writes the key itself.</summary>
    public void SetTrail(int trail) => PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail);

    public int GetTrail() => PlayerPrefs.GetInt(PrefKeys.TrailPrefab, PrefKeys.TrailPrefabDefault);
}
