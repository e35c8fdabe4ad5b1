using Crumbo.Platform;

namespace Crumbo.Game.Shop;

/// <summary>Turns a shop preview slowly and lets it bob, so the skin is seen from every side.</summary>
public sealed class PreviewSpin : Component
{
    public float degreesPerSecond = -40f;
    public float bobHeight = 0.25f;
    public float bobSeconds = 2.4f;

    private System.Numerics.Vector2 _rest;
    private float _t;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
        Transform.LocalPosition = _rest + new System.Numerics.Vector2(0, bobHeight * MathF.Sin(_t * MathF.Tau / bobSeconds));
    }
}
