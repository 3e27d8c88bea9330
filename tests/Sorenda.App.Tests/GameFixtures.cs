using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>Clips of fixed lengths, counters and rows of objects for the game tests, and frame arithmetic on the 1/60 s step.</summary>
internal static class GameFixtures
{
    public const int Rate = 60;

    public static AudioClip Clip(string name, float length) => new(name, $"audio/{name}.ogg", length);

    /// <summary>Number words "id_1".. or "en_1".., half a second each.</summary>
    public static AudioClip[] Numbers(string prefix, int count = 10) =>
        Enumerable.Range(1, count).Select(n => Clip($"{prefix}_{n}", 0.5f)).ToArray();

    /// <summary>counter_0 .. counter_N.</summary>
    public static Sprite[] Counters(int largest = 10) =>
        Enumerable.Range(0, largest + 1).Select(n => Fixture.Picture($"counter_{n}")).ToArray();

    /// <summary>A counter display showing counter_0.</summary>
    public static SceneObject Counter(string name, float x = 0, float y = 3)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddRenderer(Fixture.Picture("counter_0"));
        return o;
    }

    /// <summary>An object with a sprite renderer at a place and scale.</summary>
    public static SceneObject Thing(string name, float x, float y = 0, float scale = 1, string sprite = "apel")
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0), LocalScale = new Vector3(scale, scale, 1) };
        o.AddRenderer(Fixture.Picture(sprite));
        return o;
    }

    /// <summary>The frame whose clock is <paramref name="seconds"/> (frame n ends at n / 60).</summary>
    public static long FrameAt(double seconds) => (long)Math.Round(seconds * Rate);

    /// <summary>Runs frames until the clock reads <paramref name="seconds"/>.</summary>
    public static void RunTo(Run run, double seconds)
    {
        var frames = FrameAt(seconds) - run.Game.Time.Frame;
        Assert.True(frames >= 0, $"the clock is past {seconds} already");
        if (frames > 0)
        {
            run.Do(string.Create(CultureInfo.InvariantCulture, $"frames {frames}"));
        }
    }

    /// <summary>Taps so that the release falls on the frame of <paramref name="seconds"/>.</summary>
    public static void TapAt(Run run, string name, double seconds)
    {
        RunTo(run, seconds - (2.0 / Rate));
        run.Do("tap " + name);
    }

    /// <summary>Taps the world point (x, y) through the main camera.</summary>
    public static void TapWorld(Run run, float x, float y)
    {
        var p = run.Game.Scene!.MainCamera!.WorldToScreenPoint(new Vector3(x, y, 0));
        run.Do(string.Create(CultureInfo.InvariantCulture, $"tap-at {p.X} {p.Y}"));
    }

    /// <summary>Plays of clips whose name starts with the prefix, as (frame, clip).</summary>
    public static List<(long Frame, string Clip)> Plays(Run run, params string[] prefixes) =>
        run.Of("play").Select(e => (e.Frame, e["clip"]!)).Where(p => prefixes.Any(x => p.Item2.StartsWith(x, StringComparison.Ordinal))).ToList();

    /// <summary>Runs a body with the thread's culture set to a locale whose numbers differ from the invariant ones.</summary>
    public static T InCulture<T>(string culture, Func<T> body)
    {
        var before = CultureInfo.CurrentCulture;
        var beforeUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
