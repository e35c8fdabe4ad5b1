using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Input;

namespace Crumbo.Game.Catapult;

/// <summary>
/// A ball the player can blow up in flight: the first touch after the spring is gone (or the "Jump"
/// button at any time) sets off its explosion.
/// </summary>
public sealed class BombBallController : BallController
{
    public const float RemoveAfterBlastSeconds = 8f;

    public Template? explosionPrefab;
    public bool isBallBlasted;

    protected override bool TintSprite => false;

    protected override void MakeTrail() => AddTrail(8);

    protected override void Update()
    {
        if (Input.GetButtonDown(InputState.Jump))
        {
            Explode();
            Destroy(GameObject);
        }
        FrameStepStart();
        if (Input.TouchCount > 0 && !SpringExists && !isBallBlasted && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            isBallBlasted = true;
            Explode();
            GameObject.SetActive(false);
            Invoke(DestroyBall, RemoveAfterBlastSeconds);
        }
        FrameStepEnd();
    }

    /// <summary>Removes the blasted ball.</summary>
    public void DestroyBall() => Destroy(GameObject);

    private void Explode()
    {
        if (explosionPrefab is not null) Instantiate(explosionPrefab, Transform.Position);
    }
}
