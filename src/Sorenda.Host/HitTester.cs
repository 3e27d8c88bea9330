using System.Numerics;

namespace Sorenda.Host;

/// <summary>
/// The hit test: a screen point through the main camera to the topmost collider containing it
/// (highest sorting order, then the later in scene order). Hit tests repeat within a frame
/// (every button component asks); an answer is kept until anything that could change it moves,
/// or the frame ends.
/// </summary>
internal sealed class HitTester
{
    private Scene? _scene;
    private int _version = -1;
    private long _frame = -1;
    private Vector2 _point;
    private SceneObject? _within;
    private SceneObject? _result;

    /// <summary>The topmost collider at the point; with <paramref name="within"/>, only colliders of that object and below it.</summary>
    public SceneObject? HitTest(Scene scene, long frame, Vector2 screenPoint, SceneObject? within = null)
    {
        if (_scene == scene && _version == scene.Version && _frame == frame && _point == screenPoint && _within == within)
        {
            return _result;
        }

        SceneObject? best = null;
        if (scene.MainCamera is { } camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
            var p = new Vector2(world.X, world.Y);
            var bestOrder = int.MinValue;
            foreach (var c in scene.Colliders)
            {
                if (!c.Enabled || !c.Contains(p) || (within is not null && !c.Owner.IsWithin(within)))
                {
                    continue;
                }

                var order = c.Owner.Renderer?.SortingOrder ?? 0;
                if (best is null || order >= bestOrder)
                {
                    best = c.Owner;
                    bestOrder = order;
                }
            }
        }

        _scene = scene;
        _version = scene.Version;
        _frame = frame;
        _point = screenPoint;
        _within = within;
        _result = best;
        return best;
    }

    /// <summary>Drops the kept answer (a new scene).</summary>
    public void Forget() => _scene = null;
}
