using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>A thing a child can touch: its object (null for the full-screen ad's close button) and its collider's box on screen.</summary>
public readonly record struct TouchTarget(SceneObject? Object, RectF Box)
{
    /// <summary>The centre of the box, where a tap on it lands.</summary>
    public Vector2 Centre => new(Box.X + (Box.Width / 2), Box.Y + (Box.Height / 2));

    /// <summary>The name the trace gives it.</summary>
    public string Name => Object?.Name ?? AdCloseName;

    /// <summary>The name of the full-screen ad's close button.</summary>
    public const string AdCloseName = "ad_close";
}

/// <summary>A direction of the arrow keys.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The things a child can touch in the scene on screen, in reading order. A thing is an active
/// object with a switched-on collider that some component of the scene acts on (its statement
/// of needs names it: a menu or corner button, a panel button, a picture of a board, a paging
/// button, a play button, a quiz choice), whose box has a size, whose centre lies in the main
/// camera's view and where a tap at that centre reaches it (nothing covers it). So a
/// background, a button hidden at zero scale, a page switched off, or a panel parked above the
/// view is no target. While the full-screen ad covers the screen, its close button is the only one.
/// </summary>
public sealed class TouchTargets
{
    /// <summary>A box smaller than this many pixels either way is not a target.</summary>
    public const float MinSize = 2f;

    private Scene? _scene;
    private int _treeVersion = -1;
    private IReadOnlySet<string> _handled = new HashSet<string>();

    /// <summary>
    /// The names of the objects that the scene's components act on, as their statements of
    /// needs give them; worked out again when the scene's tree changes.
    /// </summary>
    public IReadOnlySet<string> Handled(Game game)
    {
        var scene = game.Scene;
        if (scene is null)
        {
            return _handled;
        }

        if (!ReferenceEquals(scene, _scene) || scene.TreeVersion != _treeVersion)
        {
            _scene = scene;
            _treeVersion = scene.TreeVersion;
            var needs = new ContentNeeds(scene, game.Build, game.Config, game.HasScene);
            needs.CheckAll();
            _handled = new HashSet<string>(needs.Handled, StringComparer.Ordinal);
        }

        return _handled;
    }

    /// <summary>Fills <paramref name="into"/> with the targets of the game's screen now, in reading order.</summary>
    public void Collect(Game game, List<TouchTarget> into)
    {
        into.Clear();
        if (game.Ads.Cover is { } cover)
        {
            into.Add(new TouchTarget(null, cover.CloseButton(game.Screen.Width, game.Screen.Height)));
            return;
        }

        var scene = game.Scene;
        if (scene?.MainCamera is null)
        {
            return;
        }

        var handled = Handled(game);
        var all = scene.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.ActiveInHierarchy && o.Collider is not null && handled.Contains(o.Name) && Box(game, o) is { } box)
            {
                into.Add(new TouchTarget(o, box));
            }
        }

        SortReadingOrder(into);
    }

    /// <summary>The box of <paramref name="obj"/> on screen when it is a target now, else null.</summary>
    public RectF? TargetBox(Game game, SceneObject obj) =>
        obj.ActiveInHierarchy && obj.Collider is not null && obj.Scene == game.Scene && Handled(game).Contains(obj.Name) ? Box(game, obj) : null;

    private static RectF? Box(Game game, SceneObject o)
    {
        if (o.Collider is not { Enabled: true } collider || game.Scene?.MainCamera is not { } camera)
        {
            return null;
        }

        var box = collider.ScreenBounds(camera);
        if (box.Width < MinSize || box.Height < MinSize)
        {
            return null;
        }

        var centre = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        var view = camera.PixelRect;
        if (!view.Contains(centre) || !ReferenceEquals(game.HitTest(centre), o))
        {
            return null;
        }

        return box;
    }

    /// <summary>
    /// Puts targets in reading order: rows from top to bottom, each row from left to right. Two
    /// things share a row when the centre of each lies within the other's height, so things
    /// placed a little higher or lower along a line stay one row, and a tall picture does not
    /// pull the rows below it into its own.
    /// </summary>
    public static void SortReadingOrder(List<TouchTarget> targets)
    {
        targets.Sort(DownThePage);
        var start = 0;
        while (start < targets.Count)
        {
            var anchor = targets[start];
            var end = start + 1;
            while (end < targets.Count && SameRow(anchor, targets[end]))
            {
                end++;
            }

            targets.Sort(start, end - start, AlongRow);
            start = end;
        }
    }

    private static readonly Comparer<TouchTarget> DownThePage = Comparer<TouchTarget>.Create(static (a, b) =>
        a.Centre.Y != b.Centre.Y ? a.Centre.Y.CompareTo(b.Centre.Y) : a.Centre.X.CompareTo(b.Centre.X));

    private static readonly Comparer<TouchTarget> AlongRow = Comparer<TouchTarget>.Create(static (a, b) =>
        a.Centre.X != b.Centre.X ? a.Centre.X.CompareTo(b.Centre.X) : a.Centre.Y.CompareTo(b.Centre.Y));

    private static bool SameRow(TouchTarget a, TouchTarget b) => Within(a.Centre.Y, b.Box) && Within(b.Centre.Y, a.Box);

    private static bool Within(float y, RectF box) => y >= box.Y && y <= box.Y + box.Height;

    /// <summary>
    /// The target nearest to target <paramref name="from"/> in a direction, -1 when none lies
    /// that way. Of the targets whose centre lies that way beyond the focused one's edge, those in line (their box overlaps
    /// the focused one's across the direction: the same row for left and right, the same
    /// column for up and down) come first; among them, and else among all, the one with the
    /// least distance along the direction plus twice the distance across it.
    /// </summary>
    public static int Nearest(IReadOnlyList<TouchTarget> targets, int from, FocusDirection direction)
    {
        var here = targets[from];
        var c = here.Centre;
        var horizontal = direction is FocusDirection.Left or FocusDirection.Right;
        var best = -1;
        var bestInLine = false;
        var bestScore = float.MaxValue;
        for (var k = 0; k < targets.Count; k++)
        {
            if (k == from)
            {
                continue;
            }

            var t = targets[k];
            var d = t.Centre - c;
            var (along, across) = direction switch
            {
                FocusDirection.Right => (d.X, MathF.Abs(d.Y)),
                FocusDirection.Left => (-d.X, MathF.Abs(d.Y)),
                FocusDirection.Down => (d.Y, MathF.Abs(d.X)),
                _ => (-d.Y, MathF.Abs(d.X)),
            };
            if (along < MathF.Max(1f, (horizontal ? here.Box.Width : here.Box.Height) / 2))
            {
                continue;
            }

            var inLine = horizontal
                ? Overlap(here.Box.Y, here.Box.Height, t.Box.Y, t.Box.Height)
                : Overlap(here.Box.X, here.Box.Width, t.Box.X, t.Box.Width);
            var score = along + (2 * across);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = k;
                bestInLine = inLine;
                bestScore = score;
            }
        }

        return best;
    }

    private static bool Overlap(float a, float aLength, float b, float bLength) => a < b + bLength && b < a + aLength;

    /// <summary>The target whose centre is nearest to a point, or -1 when there are none.</summary>
    public static int Closest(IReadOnlyList<TouchTarget> targets, Vector2 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < targets.Count; k++)
        {
            var d = Vector2.DistanceSquared(targets[k].Centre, point);
            if (d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }

        return best;
    }
}
