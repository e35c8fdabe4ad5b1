using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>A TNT brick: the ball sets it off, and that fails the level. Other bricks knocking it over do nothing.</summary>
public sealed class BoxTntController : Component
{
    public Template? explosionPrefab;
    public bool shouldBoxDestroy = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != Tags.Ball) return;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Sprite = "";
        DestroyBox();
    }

    public void DestroyBox()
    {
        if (!shouldBoxDestroy) return;
        shouldBoxDestroy = false;
        GameObject.SetActive(false);
        if (explosionPrefab is not null) Instantiate(explosionPrefab, Transform.Position);
        Destroy(GameObject, BoxController.RemoveAfterSeconds);
    }

    /// <summary>Removing TNT fails the level; it never counts as a brick knocked down.</summary>
    protected override void OnDestroy()
    {
        GameConstants.NO_OF_BOXS = 100;
        GameConstants.NO_OF_BALLS = 0;
    }
}
