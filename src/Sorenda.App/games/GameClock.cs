using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// What the counting, addition and subtraction games share: the whole-second clock, the
/// two-second move windows, the number texts (always with a point, whatever the machine's
/// locale) and the number word that hands its source back the default clip.
/// </summary>
internal static class GameClock
{
    /// <summary>The growth of a popping fruit per frame tick, in x and y.</summary>
    public static readonly Vector3 GrowthStep = new(0.015f, 0.015f, 0f);

    /// <summary>The z scale a fruit gets when it is shrunk at a set-up.</summary>
    public const float ShrunkZ = 0.8898027f;

    /// <summary>Time since start in seconds, truncated toward zero.</summary>
    public static int WholeSecond(Game game) => (int)game.Time.Time;

    /// <summary>A window whose start second is <paramref name="startMoving"/> is open while the whole-second clock is one less or equal.</summary>
    public static bool InWindow(float startMoving, int s) => startMoving == (float)s || startMoving == (float)(s + 1);

    /// <summary>The step of the running start second after entry <paramref name="k"/> of a group of <paramref name="n"/>.</summary>
    public static int Step(int k, int n) => k == n - 1 ? 1 : k == 0 ? 2 : 1;

    /// <summary>Whether <paramref name="value"/> written fixed-point with one decimal and a point is one of the texts given; no allocation.</summary>
    public static bool F1Is(float value, ReadOnlySpan<string> texts)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out var written, "F1", CultureInfo.InvariantCulture))
        {
            return false;
        }

        var text = buffer[..written];
        foreach (var t in texts)
        {
            if (text.SequenceEqual(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The value written fixed-point with two decimals and a point ("0.69").</summary>
    public static string F2(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>A decimal object name ("1", "2", ...), the same on every locale.</summary>
    public static string Name(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The x scale times 100, rounded half to even, is 3: the second growth frame from zero.</summary>
    public static bool IsSecondGrowthFrame(float scaleX) => MathF.Round(scaleX * 100f, MidpointRounding.ToEven) == 3f;

    /// <summary>Gives a counter display the picture of <paramref name="number"/>; returns its renderer, or null when there is none to change.</summary>
    public static SpriteRenderer? ShowCounter(SceneObject? counter, Sprite[] sprites, int number)
    {
        var renderer = counter?.Renderer;
        if (renderer is not null && number >= 0 && number < sprites.Length)
        {
            renderer.Sprite = sprites[number];
        }

        return renderer;
    }

    /// <summary>Plays the source's clip, waits its length, then gives the source <paramref name="clipDefault"/> without playing it.</summary>
    /// <remarks>A number word is started for every count, so its steps are a reused record rather than an iterator.</remarks>
    public static IEnumerator PlayThenSetDefault(AudioSource? source, AudioClip? clipDefault) =>
        source is null ? NoSteps.Instance : SpokenWord.Take(source, clipDefault);

    /// <summary>A task that ends at its first step.</summary>
    private sealed class NoSteps : IEnumerator
    {
        public static readonly NoSteps Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The steps of a spoken number word: play, wait the clip's length, hand back the default. A
    /// word that has run to its end goes back to its thread's free list for the next one; one that
    /// stopped otherwise (its scene ended, its source failed) is simply left to the collector.
    /// </summary>
    private sealed class SpokenWord : IEnumerator
    {
        private static readonly ThreadLocal<Stack<SpokenWord>> Free = new(static () => new Stack<SpokenWord>());

        private AudioSource _source = null!;
        private AudioClip? _clipDefault;
        private int _step;

        public object? Current { get; private set; }

        public static SpokenWord Take(AudioSource source, AudioClip? clipDefault)
        {
            var word = Free.Value!.TryPop(out var w) ? w : new SpokenWord();
            word._source = source;
            word._clipDefault = clipDefault;
            word._step = 0;
            word.Current = null;
            return word;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _source.Play();
                    Current = WaitForSeconds.ForClip(_source.Clip);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    _source.Clip = _clipDefault;
                    _source = null!;
                    _clipDefault = null;
                    Free.Value!.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The object of this name that the component will find when its page is the one on show: the
    /// nearest one below the component's own ancestors, else the first active one of the scene
    /// that lies in no other page of the book (a scene checked before it runs shows every page
    /// of a book at once, while in play the other pages are hidden).
    /// </summary>
    public static SceneObject? FindNear(ContentNeeds needs, string name)
    {
        for (var a = needs.Current.Owner.Parent; a is not null; a = a.Parent)
        {
            foreach (var o in a.SelfAndDescendants())
            {
                if (o.Name == name && o.ActiveInHierarchy)
                {
                    return o;
                }
            }
        }

        var pages = needs.Scene.AllObjects.SelectMany(o => o.Components).OfType<ButtonNextPrev>().SelectMany(b => b.PageNames).ToHashSet(StringComparer.Ordinal);
        var own = PageOf(needs.Current.Owner, pages);
        return needs.Scene.ActiveObjects().FirstOrDefault(o => o.Name == name && PageOf(o, pages) is var page && (page is null || page == own));
    }

    /// <summary>The page (an object of one of these names) that <paramref name="o"/> lies in, or null.</summary>
    private static SceneObject? PageOf(SceneObject o, HashSet<string> pages)
    {
        for (SceneObject? a = o; a is not null; a = a.Parent)
        {
            if (pages.Contains(a.Name))
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Needs an active object of this name near the component (see <see cref="FindNear"/>), with a sprite renderer if asked.</summary>
    public static SceneObject? NeedNear(ContentNeeds needs, string field, string name, bool renderer = false)
    {
        var o = FindNear(needs, name);
        needs.Need(o is not null && (!renderer || o.Renderer is not null), field, $"needs an active object \"{name}\"{(renderer ? " with a sprite renderer" : string.Empty)}");
        return o;
    }

    /// <summary>The same number of clips for the number words of each language, and a clip in each entry.</summary>
    public static void NeedNumberWords(ContentNeeds needs, string field, AudioClip?[] clips, int count)
    {
        if (!needs.Need(clips.Length >= count, field, $"has {clips.Length} clips, needs {count}"))
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            needs.NeedClip($"{field}[{i}]", clips[i]);
        }
    }

    /// <summary>A counter sprite array: entry 0 the empty picture, one entry per number up to <paramref name="largest"/>.</summary>
    public static void NeedCounterSprites(ContentNeeds needs, Sprite?[] sprites, int largest)
    {
        if (!needs.Need(sprites.Length >= largest + 1, "spritesCounter", $"has {sprites.Length} pictures, needs {largest + 1} (entry 0 empty, then 1 to {largest})"))
        {
            return;
        }

        for (var i = 0; i <= largest; i++)
        {
            needs.Need(sprites[i] is not null, $"spritesCounter[{i}]", "no picture");
        }
    }
}
