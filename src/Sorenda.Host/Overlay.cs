using System.Numerics;

namespace Sorenda.Host;

/// <summary>The focus ring on screen: the object it marks (null for the full-screen ad's close button) and its box in screen pixels.</summary>
public readonly record struct FocusRing(SceneObject? Object, RectF Box);

/// <summary>
/// A caption of the clip sounding: its words, their Latin transliteration (Arabic), a picture of
/// the words in their own script (null: the text is drawn as it is), and how opaque it is now
/// (it fades out after the clip).
/// </summary>
public readonly record struct Caption(string Text, string? Transliteration, Sprite? Picture, float Opacity);

/// <summary>A picture drawn over the scene in a screen rectangle (a tick or a cross on a chosen answer).</summary>
public readonly record struct OverlayMark(Sprite Sprite, RectF Box);

/// <summary>
/// What the app shows over the scene besides its sprites and GUI labels: the focus ring, the
/// caption, marks, and pulses (an object drawn larger for a moment). The app's services fill it
/// every frame; the backend draws it after the scene. It is drawing only: components never read
/// it, the hit test and the trace never see it, and a pulse changes no transform.
/// </summary>
public sealed class OverlayLayer
{
    private readonly List<OverlayMark> _marks = new(2);
    private readonly List<(SceneObject Object, Vector3 Centre, float Scale)> _pulses = new(2);
    private FocusRing? _focus;
    private Caption? _caption;

    /// <summary>Changes whenever anything drawn here changes (the window draws again then).</summary>
    public int Version { get; private set; }

    /// <summary>The focus ring, or null while none shows.</summary>
    public FocusRing? Focus
    {
        get => _focus;
        set
        {
            if (_focus != value)
            {
                _focus = value;
                Version++;
            }
        }
    }

    /// <summary>The caption, or null while none shows.</summary>
    public Caption? Caption
    {
        get => _caption;
        set
        {
            if (_caption != value)
            {
                _caption = value;
                Version++;
            }
        }
    }

    /// <summary>The marks, in drawing order.</summary>
    public IReadOnlyList<OverlayMark> Marks => _marks;

    /// <summary>Replaces the marks.</summary>
    public void SetMarks(ReadOnlySpan<OverlayMark> marks)
    {
        if (marks.Length == _marks.Count)
        {
            var same = true;
            for (var i = 0; i < marks.Length && same; i++)
            {
                same = marks[i] == _marks[i];
            }

            if (same)
            {
                return;
            }
        }

        _marks.Clear();
        foreach (var m in marks)
        {
            _marks.Add(m);
        }

        Version++;
    }

    /// <summary>Whether any object is pulsing.</summary>
    public bool AnyPulse => _pulses.Count > 0;

    /// <summary>Draws <paramref name="obj"/> and everything below it <paramref name="scale"/> times its size about the world point <paramref name="centre"/> (1: as it is).</summary>
    public void SetPulse(SceneObject obj, Vector3 centre, float scale)
    {
        for (var i = 0; i < _pulses.Count; i++)
        {
            if (ReferenceEquals(_pulses[i].Object, obj))
            {
                if (scale == 1f)
                {
                    _pulses.RemoveAt(i);
                }
                else
                {
                    _pulses[i] = (obj, centre, scale);
                }

                Version++;
                return;
            }
        }

        if (scale != 1f)
        {
            _pulses.Add((obj, centre, scale));
            Version++;
        }
    }

    /// <summary>Drops every pulse (a new scene).</summary>
    public void ClearPulses()
    {
        if (_pulses.Count > 0)
        {
            _pulses.Clear();
            Version++;
        }
    }

    /// <summary>
    /// The matrix an object is drawn with: its world matrix, grown about the centre of a pulse on
    /// it or on an object above it. The object's own transform stays as it is.
    /// </summary>
    public Matrix4x4 DrawMatrix(SceneObject obj)
    {
        var world = obj.WorldMatrix;
        if (_pulses.Count == 0)
        {
            return world;
        }

        for (var o = obj; o is not null; o = o.Parent)
        {
            foreach (var (target, centre, scale) in _pulses)
            {
                if (ReferenceEquals(target, o))
                {
                    return world * Matrix4x4.CreateScale(scale, scale, 1f, centre);
                }
            }
        }

        return world;
    }

    /// <summary>Clears everything (the game's overlay at a new start).</summary>
    public void Clear()
    {
        Focus = null;
        Caption = null;
        SetMarks([]);
        ClearPulses();
    }
}
