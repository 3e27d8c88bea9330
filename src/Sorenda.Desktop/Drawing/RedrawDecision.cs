using System.Numerics;
using Sorenda.Host;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Decides whether the window must draw and present a new frame: it keeps what the last
/// presented frame showed (each drawn sprite's picture, tint and screen corners, each label,
/// the ads on screen, the camera's viewport and the window's size) and compares the game's
/// current state with it. A new frame is due when the picture would differ: a sprite moved,
/// turned or was rescaled by at least <see cref="PixelThreshold"/> on screen, a sprite or its
/// tint changed, a sprite came or went (its object or renderer switched on or off), the draw
/// order changed, a label changed, an ad came or went, the overlay (focus ring, caption, marks)
/// changed, the window changed size, or the window
/// asked for one (<see cref="Invalidate"/>: an expose, a focus change), and for the first
/// <see cref="FramesAfterLoad"/> frames of a scene. It also tells which parts of the scene's
/// cached picture must be drawn again: where sprites changed in any way, even below a pixel,
/// so that the presented frame is always exactly the current state.
/// The scene, the GUI and the overlay count their changes (<see cref="Scene.DrawVersion"/>,
/// <see cref="GuiLayer.Version"/>, <see cref="OverlayLayer.Version"/>): on a frame where none of
/// them, the ads, the camera's view or the window's size changed since the last comparison, and
/// that comparison's frame needs nothing more, the decision is "nothing to draw" without looking
/// at a sprite.
/// </summary>
internal sealed class RedrawDecision
{
    /// <summary>A sprite moving less than this many pixels on screen (at every corner) needs no new frame.</summary>
    public const float PixelThreshold = 1f;

    /// <summary>Frames drawn in full after a scene load, whatever changes.</summary>
    public const int FramesAfterLoad = 2;

    /// <summary>More dirty regions than this are drawn as one that covers them all.</summary>
    public const int MaxRegions = 32;

    /// <summary>
    /// Pixels drawn for nothing that cost about what one more region does (its draw calls and
    /// its copy to the window, measured with the software renderer): bands of a picture moving
    /// sideways join into one strip while it draws no more than this in vain.
    /// </summary>
    public const int RegionCostPixels = 1500;

    private List<SpriteView> _shown = new();
    private List<SpriteView> _now = new();
    private List<LabelView> _shownLabels = new();
    private List<LabelView> _nowLabels = new();
    private readonly List<PixelRect> _dirty = new();
    private readonly List<PixelRect> _strips = new();
    private CameraView _shownCamera;
    private CameraView _nowCamera;
    private AdView _shownAds;
    private AdView _nowAds;
    private int _shownOverlay = -1;
    private int _nowOverlay = -1;
    private (int Width, int Height) _shownSize;
    private (int Width, int Height) _nowSize;
    private bool _anyShown;
    private bool _whole = true;
    private int _loadFrames = FramesAfterLoad;

    // What the last comparison saw, and whether nothing of it is left to present.
    private (Scene? Scene, int Draw, int Gui, int Overlay) _compared = (null, -1, -1, -1);
    private bool _settled;

    /// <summary>
    /// The flat runs of a sprite's picture as drawn (null: unknown, not loaded yet, or none): a
    /// sprite that only moves sideways is then drawn again only at its edges.
    /// </summary>
    public Func<Sprite, FlatRows?>? FlatRowsOf { get; set; }

    /// <summary>Sprites moved sideways that were drawn again only at their edges, so far.</summary>
    public long EdgesOnly { get; private set; }

    /// <summary>Comparisons made so far (the frames whose sprites were looked at).</summary>
    public long Comparisons { get; private set; }

    /// <summary>The next <see cref="FramesAfterLoad"/> frames are drawn in full (a scene was loaded).</summary>
    public void SceneLoaded()
    {
        _loadFrames = FramesAfterLoad;
        _whole = true;
        _settled = false;
    }

    /// <summary>The next frame is drawn in full (the window was exposed, refocused or restored).</summary>
    public void Invalidate()
    {
        _whole = true;
        _settled = false;
    }

    /// <summary>
    /// Compares the current state with the last presented frame. Call <see cref="Presented"/>
    /// once the plan's frame is on screen; until then the last presented frame stays the reference.
    /// The plan's regions hold until the next call (the window runs without garbage a frame).
    /// </summary>
    public RedrawPlan Decide(Scene? scene, IReadOnlyList<GuiLabel> labels, AdView ads, int width, int height, OverlayLayer? overlay = null, int? guiVersion = null)
    {
        var camera = scene?.MainCamera;
        var cameraView = camera is null ? default : new CameraView(camera, camera.PixelRect, camera.BackgroundColor);
        var versions = (scene, scene?.DrawVersion ?? -1, guiVersion ?? -1, overlay?.Version ?? -1);
        if (_settled && guiVersion is not null && versions == _compared && ads == _nowAds && (width, height) == _nowSize && cameraView == _nowCamera)
        {
            return new RedrawPlan(false, false, [], false);
        }

        _compared = versions;
        Comparisons++;
        var plan = Compare(scene, labels, ads, width, height, overlay);
        _settled = !plan.Present;
        return plan;
    }

    private RedrawPlan Compare(Scene? scene, IReadOnlyList<GuiLabel> labels, AdView ads, int width, int height, OverlayLayer? overlay)
    {
        Capture(scene, labels, ads, width, height, overlay);
        _dirty.Clear();
        var whole = _whole || _loadFrames > 0 || !_anyShown || _nowSize != _shownSize || _nowCamera != _shownCamera;
        var due = false;
        if (whole || !CompareSprites(out due))
        {
            return new RedrawPlan(true, true, [], true);
        }

        var over = _nowAds != _shownAds || _nowOverlay != _shownOverlay || LabelsDue();
        due |= over;
        return new RedrawPlan(due, false, due ? _dirty : [], over);
    }

    /// <summary>The frame of the last plan is on screen: it is the reference from now on.</summary>
    public void Presented()
    {
        (_shown, _now) = (_now, _shown);
        (_shownLabels, _nowLabels) = (_nowLabels, _shownLabels);
        _shownCamera = _nowCamera;
        _shownAds = _nowAds;
        _shownOverlay = _nowOverlay;
        _shownSize = _nowSize;
        _anyShown = true;
        _whole = false;
        _settled = _loadFrames <= 1;
        if (_loadFrames > 0)
        {
            _loadFrames--;
        }
    }

    private void Capture(Scene? scene, IReadOnlyList<GuiLabel> labels, AdView ads, int width, int height, OverlayLayer? overlay)
    {
        _now.Clear();
        _nowLabels.Clear();
        _nowSize = (width, height);
        _nowAds = ads;
        _nowOverlay = overlay?.Version ?? -1;
        var camera = scene?.MainCamera;
        _nowCamera = camera is null ? default : new CameraView(camera, camera.PixelRect, camera.BackgroundColor);
        if (scene is not null && camera is not null)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            foreach (var r in scene.DrawList)
            {
                if (r.Enabled && r.Sprite is { } sprite)
                {
                    // A pulse draws its object larger: the picture changes where it is drawn, not where it is.
                    SceneRenderer.ScreenCorners(camera, overlay?.DrawMatrix(r.Owner) ?? r.Owner.WorldMatrix, sprite, c);
                    _now.Add(new SpriteView(r, sprite, r.Color, new Quad(c[0], c[1], c[2], c[3])));
                }
            }
        }

        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var m = l.Matrix;
            var r = l.Rect;
            var quad = new Quad(
                Vector2.Transform(new Vector2(r.X, r.Y), m),
                Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
                Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m),
                Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m));
            _nowLabels.Add(new LabelView(l.Text, l.Style, quad));
        }
    }

    /// <summary>
    /// Collects the dirty regions of the scene's picture and whether a sprite change is due.
    /// False when the draw order of sprites present in both frames changed (all is drawn again).
    /// </summary>
    private bool CompareSprites(out bool due)
    {
        due = false;
        int i = 0, j = 0;
        while (i < _shown.Count || j < _now.Count)
        {
            if (i < _shown.Count && j < _now.Count && ReferenceEquals(_shown[i].Renderer, _now[j].Renderer))
            {
                var (a, b) = (_shown[i], _now[j]);
                if (!ReferenceEquals(a.Sprite, b.Sprite) || a.Tint != b.Tint)
                {
                    due = true;
                    AddDirty(a.Corners.Bounds.Union(b.Corners.Bounds));
                }
                else if (a.Corners != b.Corners)
                {
                    due |= a.Corners.MaxDistance(b.Corners) >= PixelThreshold;
                    if (!AddSideways(a, b))
                    {
                        AddDirty(a.Corners.Bounds.Union(b.Corners.Bounds));
                    }
                }

                i++;
                j++;
                continue;
            }

            // A sprite gone from the list, or one come into it; anything else is a change of order.
            if (i < _shown.Count && !Contains(_now, j, _shown[i].Renderer))
            {
                due = true;
                AddDirty(_shown[i].Corners.Bounds);
                i++;
            }
            else if (j < _now.Count && !Contains(_shown, i, _now[j].Renderer))
            {
                due = true;
                AddDirty(_now[j].Corners.Bounds);
                j++;
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    private static bool Contains(List<SpriteView> list, int from, SpriteRenderer renderer)
    {
        for (var k = from; k < list.Count; k++)
        {
            if (ReferenceEquals(list[k].Renderer, renderer))
            {
                return true;
            }
        }

        return false;
    }

    private bool LabelsDue()
    {
        if (_shownLabels.Count != _nowLabels.Count)
        {
            return true;
        }

        for (var k = 0; k < _nowLabels.Count; k++)
        {
            var (a, b) = (_shownLabels[k], _nowLabels[k]);
            if (!string.Equals(a.Text, b.Text, StringComparison.Ordinal) || a.Style != b.Style
                || a.Corners.MaxDistance(b.Corners) >= PixelThreshold)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A sprite drawn unrotated and unflipped that only moved sideways (the same rows, the same
    /// picture and tint) changes only where its filtered picture differs from the flat runs of its
    /// rows, before or after the move: those strips at its left and right edges are dirty, band by
    /// band of rows, instead of the box around both places. False where that does not apply.
    /// </summary>
    private bool AddSideways(SpriteView was, SpriteView now)
    {
        var (a, b) = (was.Corners, now.Corners);
        if (!Upright(a) || !Upright(b) || a.A.Y != b.A.Y || a.B.Y != b.B.Y || FlatRowsOf?.Invoke(now.Sprite) is not { } rows)
        {
            return false;
        }

        var box = a.Bounds.Union(b.Bounds);
        _strips.Clear();
        Strip left = default, right = default, whole = default;
        for (var top = box.Top; top < box.Bottom; top += FlatRows.BandRows)
        {
            var bottom = Math.Min(top + FlatRows.BandRows, box.Bottom);

            // Pixels the picture's clear ends cover, or that it does not reach, before and after.
            var clearBefore = rows.ClearOutside(a.A.X, a.D.X, a.A.Y, a.B.Y, top, bottom);
            var clearAfter = rows.ClearOutside(b.A.X, b.D.X, b.A.Y, b.B.Y, top, bottom);
            var from = Math.Max(box.Left, Math.Min(clearBefore.LeftTo, clearAfter.LeftTo) + 1);
            var to = Math.Min(box.Right, Math.Max(clearBefore.RightFrom, clearAfter.RightFrom));
            if (to <= from)
            {
                // Clear space only: nothing of the band changes.
                Done(ref left);
                Done(ref right);
                Done(ref whole);
                continue;
            }

            // (An empty inside, before or after, leaves none in both.)
            var before = rows.Inside(a.A.X, a.D.X, a.A.Y, a.B.Y, top, bottom);
            var after = rows.Inside(b.A.X, b.D.X, b.A.Y, b.B.Y, top, bottom);
            var first = Math.Max(before.First, after.First);
            var last = Math.Min(before.Last, after.Last);
            if (last < first || first <= from || last + 1 >= to)
            {
                // Nothing inside is sure to stay: all between the clear ends, and the strips beside end here.
                Done(ref left);
                Done(ref right);
                Join(ref whole, new PixelRect(from, top, to, bottom));
                continue;
            }

            Done(ref whole);
            Join(ref left, new PixelRect(from, top, first, bottom));
            Join(ref right, new PixelRect(last + 1, top, to, bottom));
        }

        Done(ref left);
        Done(ref right);
        Done(ref whole);
        EdgesOnly++;
        foreach (var strip in _strips)
        {
            AddDirty(strip, joinTouching: false);
        }

        return true;
    }

    // A strip of bands on one side, and the pixels of its bands (the rest of it is drawn for nothing).
    private struct Strip
    {
        public PixelRect Rect;
        public long Pixels;
    }

    // The next band joins the strip where the strip then draws at most a region's worth of
    // pixels for nothing; else the strip is done and the band starts the next.
    private void Join(ref Strip strip, PixelRect band)
    {
        var pixels = (long)band.Width * band.Height;
        var both = strip.Rect.Union(band);
        if (!strip.Rect.IsEmpty && ((long)both.Width * both.Height) - strip.Pixels - pixels > RegionCostPixels)
        {
            Done(ref strip);
            both = band;
        }

        strip.Rect = both;
        strip.Pixels += pixels;
    }

    private void Done(ref Strip strip)
    {
        if (!strip.Rect.IsEmpty)
        {
            _strips.Add(strip.Rect);
        }

        strip = default;
    }

    // Drawn as an axis-aligned rectangle with its picture upright: left edge A-B, right edge D-C, top A-D.
    private static bool Upright(Quad q) => q.A.X == q.B.X && q.D.X == q.C.X && q.A.Y == q.D.Y && q.B.Y == q.C.Y && q.A.X < q.D.X && q.A.Y < q.B.Y;

    private void AddDirty(PixelRect rect, bool joinTouching = true)
    {
        // Only the window's own pixels: a sprite partly or wholly outside changes nothing there.
        rect = rect.Intersect(new PixelRect(0, 0, _nowSize.Width, _nowSize.Height));
        if (rect.IsEmpty)
        {
            return;
        }

        // Regions that overlap become one, so no pixel is drawn twice; those that touch too,
        // but for the strips of a picture moving sideways, which touch band by band.
        for (var k = _dirty.Count - 1; k >= 0; k--)
        {
            if (joinTouching ? _dirty[k].Touches(rect) : _dirty[k].Overlaps(rect))
            {
                rect = rect.Union(_dirty[k]);
                _dirty.RemoveAt(k);
                k = _dirty.Count;
            }
        }

        _dirty.Add(rect);
        if (_dirty.Count > MaxRegions)
        {
            var all = _dirty[0];
            foreach (var d in _dirty)
            {
                all = all.Union(d);
            }

            _dirty.Clear();
            _dirty.Add(all);
        }
    }

    private readonly record struct SpriteView(SpriteRenderer Renderer, Sprite Sprite, Color Tint, Quad Corners);

    private readonly record struct LabelView(string Text, GuiStyle Style, Quad Corners);

    private readonly record struct CameraView(Camera? Camera, RectF Viewport, Color Background);
}

/// <summary>
/// What the window does this frame: present a new frame or not; when it does, whether the
/// scene's cached picture is drawn again in full, or else only in these regions (none: the
/// scene's picture stands), and whether labels or ads changed (drawn over all the window).
/// </summary>
internal readonly record struct RedrawPlan(bool Present, bool WholeScene, IReadOnlyList<PixelRect> Regions, bool Overlay)
{
    /// <summary>Only the regions changed on screen: nothing else of the window need be drawn or presented.</summary>
    public bool OnlyRegions => Present && !WholeScene && !Overlay;
}

/// <summary>What the ads show: the interstitial on screen and its picture, or the visible banner, its picture and edge.</summary>
internal readonly record struct AdView(object? Shown, byte[]? Picture, AdPosition Position);

/// <summary>A rectangle of whole pixels (left and top included, right and bottom excluded).</summary>
internal readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    /// <summary>Covers no pixel.</summary>
    public bool IsEmpty => Right <= Left || Bottom <= Top;

    /// <summary>Width in pixels.</summary>
    public int Width => Right - Left;

    /// <summary>Height in pixels.</summary>
    public int Height => Bottom - Top;

    /// <summary>The smallest rectangle holding both (an empty one holds nothing).</summary>
    public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this
        : new(Math.Min(Left, o.Left), Math.Min(Top, o.Top), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));

    /// <summary>The pixels in both.</summary>
    public PixelRect Intersect(PixelRect o) =>
        new(Math.Max(Left, o.Left), Math.Max(Top, o.Top), Math.Min(Right, o.Right), Math.Min(Bottom, o.Bottom));

    /// <summary>Whether the two share a pixel.</summary>
    public bool Overlaps(PixelRect o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom && !IsEmpty && !o.IsEmpty;

    /// <summary>Whether the two overlap or share an edge.</summary>
    public bool Touches(PixelRect o) => Left <= o.Right && o.Left <= Right && Top <= o.Bottom && o.Top <= Bottom;

    /// <summary>
    /// The whole pixels a shape with these float bounds may touch, with one pixel more on every
    /// side for the texture filter's reach.
    /// </summary>
    public static PixelRect Around(float left, float top, float right, float bottom)
    {
        if (!float.IsFinite(left) || !float.IsFinite(top) || !float.IsFinite(right) || !float.IsFinite(bottom))
        {
            return default;
        }

        static int Clamp(float v) => (int)Math.Clamp(v, -1_000_000f, 1_000_000f);
        return new(Clamp(MathF.Floor(left) - 1), Clamp(MathF.Floor(top) - 1), Clamp(MathF.Ceiling(right) + 1), Clamp(MathF.Ceiling(bottom) + 1));
    }
}

/// <summary>Four screen corners of a drawn quad.</summary>
internal readonly record struct Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    /// <summary>The whole pixels the quad may touch.</summary>
    public PixelRect Bounds => PixelRect.Around(
        MathF.Min(MathF.Min(A.X, B.X), MathF.Min(C.X, D.X)),
        MathF.Min(MathF.Min(A.Y, B.Y), MathF.Min(C.Y, D.Y)),
        MathF.Max(MathF.Max(A.X, B.X), MathF.Max(C.X, D.X)),
        MathF.Max(MathF.Max(A.Y, B.Y), MathF.Max(C.Y, D.Y)));

    /// <summary>How far the farthest corner moved, along x or y, in pixels.</summary>
    public float MaxDistance(Quad o) => MathF.Max(
        MathF.Max(Far(A, o.A), Far(B, o.B)),
        MathF.Max(Far(C, o.C), Far(D, o.D)));

    private static float Far(Vector2 p, Vector2 q) => MathF.Max(MathF.Abs(p.X - q.X), MathF.Abs(p.Y - q.Y));
}
