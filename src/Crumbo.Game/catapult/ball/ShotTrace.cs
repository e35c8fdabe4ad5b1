using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Aim help: the path of the last shot, drawn as faint dots along the way the ball flew, kept until the
/// next shot is released. It shows where a pull went, to be corrected by the next one; it predicts nothing.
/// </summary>
public sealed class ShotTrace : Component
{
    public const int MaxDots = 60;
    /// <summary>World units between two dots.</summary>
    public const float DotSpacing = 0.7f;
    public const float DotSize = 0.3f;
    public static readonly Color32 DotColour = new(255, 255, 255, 130);

    private readonly List<SpriteRenderer> _dots = new();
    private int _shown;
    private BallController? _ball;
    private Vector2 _last;

    /// <summary>How many dots the last shot has left so far.</summary>
    public int DotsShown => _shown;

    /// <summary>The dot <paramref name="i"/> of the last shot, in the order the ball passed them.</summary>
    public Vector2 Dot(int i) => _dots[i].Transform.Position;

    /// <summary>The trace of the ball let go now; the dots of the shot before go.</summary>
    public void Follow(BallController ball)
    {
        for (var i = 0; i < _shown; i++) _dots[i].GameObject.SetActive(false);
        _shown = 0;
        _ball = ball;
        _last = ball.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (_ball is null) return;
        if (_ball.IsDestroyed || !_ball.GameObject.ActiveInHierarchy || _shown >= MaxDots)
        {
            _ball = null;
            return;
        }
        var p = _ball.Transform.Position;
        if (Vector2.DistanceSquared(p, _last) < DotSpacing * DotSpacing) return;
        _last = p;
        if (_shown == _dots.Count)
        {
            var dot = GameObject.CreateChild("ShotDot" + _shown);
            _dots.Add(dot.AddComponent(new SpriteRenderer
            {
                Sprite = ArtNames.Particle, Size = new Vector2(DotSize), Color = DotColour, SortingLayer = SortingLayers.Props, OrderInLayer = -1,
            }));
        }
        var next = _dots[_shown++];
        next.Transform.Position = p;
        next.GameObject.SetActive(true);
    }
}
