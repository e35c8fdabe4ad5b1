using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Input;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// The climbability proof's pilot, playing with the keys as a player would: after every bounce it picks
/// the nearest stand above that one bounce can reach and holds Left or Right until the ball is over that
/// stand's middle. Nothing smarter: it does not look at enemies, coins or what a stand will do.
/// </summary>
public sealed class MoveUpAutopilot(Engine engine)
{
    /// <summary>How much of a bounce's height it counts on (the ball must also clear the stand's trigger area).</summary>
    public const float ReachMargin = 0.9f;
    public const float DeadBand = 0.2f;

    private MoveUpBallController? _ball;
    private float _lastVelocityY;
    private Vector2 _from = new(0, MoveUpLayout.StartStandY);
    private bool _fromSpring;
    private MoveUpStandEffect? _target;

    public MoveUpStandEffect? Target => _target;

    /// <summary>The height of the stand the ball bounced from last.</summary>
    public float FromHeight => _from.Y;

    /// <summary>Sets the keys for the next frame; call it before every frame.</summary>
    public void Steer()
    {
        _ball ??= engine.FindObjectOfType<MoveUpBallController>();
        if (_ball is null || _ball.rb2d is null) return;
        var velocityY = _ball.rb2d.Velocity.Y;
        var position = _ball.Transform.Position;
        // a bounce sets the upward speed at once: take the stand under the ball as the new start
        if (velocityY > _ball.jumpForce * 0.8f && _lastVelocityY <= _ball.jumpForce * 0.5f)
        {
            var under = StandUnder(position);
            if (under is not null)
            {
                _from = under.Transform.Position;
                _fromSpring = under.GameObject.Tag == State.Tags.Stand2;
            }
            _target = Pick();
        }
        _lastVelocityY = velocityY;
        if (_target is { IsDestroyed: true } || _target?.GameObject.IsDestroyed == true) _target = Pick();

        var x = _target?.Transform.Position.X ?? _from.X;
        var dx = x - position.X;
        var input = engine.Input;
        input.SetKey(KeyNames.Right, dx > DeadBand && !_ball.isDead);
        input.SetKey(KeyNames.Left, dx < -DeadBand && !_ball.isDead);
    }

    /// <summary>The nearest stand above the last start that one bounce reaches, or null.</summary>
    private MoveUpStandEffect? Pick()
    {
        var reach = Apex(_fromSpring ? _ball!.jumpForce2 : _ball!.jumpForce) - ReachMargin;
        MoveUpStandEffect? best = null;
        var bestDistance = float.MaxValue;
        foreach (var stand in engine.FindObjectsOfType<MoveUpStandEffect>())
        {
            var p = stand.Transform.Position;
            var dy = p.Y - _from.Y;
            if (dy <= 0.3f || dy > reach) continue;
            var d = Vector2.Distance(p, _from);
            if (d < bestDistance) { bestDistance = d; best = stand; }
        }
        return best;
    }

    private MoveUpStandEffect? StandUnder(Vector2 ball)
    {
        MoveUpStandEffect? best = null;
        var bestGap = 1.5f;
        foreach (var stand in engine.FindObjectsOfType<MoveUpStandEffect>())
        {
            var p = stand.Transform.Position;
            var half = (stand.platformCollider?.WorldSize.X ?? 3f) / 2 + MoveUpLayout.BallRadius;
            if (MathF.Abs(p.X - ball.X) > half) continue;
            var gap = ball.Y - p.Y;
            if (gap < 0 || gap > bestGap) continue;
            bestGap = gap;
            best = stand;
        }
        return best;
    }

    private float Apex(float speed) => speed * speed / (2 * MathF.Abs(engine.Physics.Gravity.Y) * MoveUpLayout.GravityScale);
}
