using Crumbo.Platform;

namespace Crumbo.Game.Catapult;

/// <summary>Turns its object so that its up axis points at the pointer.</summary>
public sealed class ArrowDirectionController : Component
{
    protected override void Update() => FaceMouse();

    public void FaceMouse()
    {
        var camera = Engine.MainCamera;
        if (camera is null) return;
        var target = camera.ScreenToWorldPoint(Input.PointerPosition);
        Transform.Rotation = BallController.UpAxisAngle(target - Transform.Position);
    }
}
