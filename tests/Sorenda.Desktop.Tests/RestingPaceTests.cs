/*
 * Checks the frame rate RestingPace picks from the seconds since the last input and since the last
 * presented frame. Times go in as plain numbers, so nothing here opens a window or waits. A test
 * reports its times first, then asks FrameRate for the rate at a given moment.
 */
namespace Sorenda.Desktop.Tests;

/// <summary>The window's drawn frames a second while nobody plays.</summary>
public sealed class RestingPaceTests
{
    /// <summary>
    /// The 1.0 row sits on the limit: exactly one second without input already counts as resting.
    /// Resting only lowers a rate, so 10 asked stays 10.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool, int, int> Cases => new()
    {
        // (what, seconds since input, since the last presented frame, scripted, the scene's own rate, rate asked, rate drawn)
        { "someone is playing", 0.2, 0.0, false, false, 60, 60 },
        { "nobody for a while, the clouds drift", 5, 0.03, false, false, 60, 30 },
        { "nobody for a while, nothing moves", 5, 3, false, false, 60, 15 },
        { "just past the rest", 1.0, 1.0, false, false, 60, 15 },
        { "a slower rate asked for stays", 5, 3, false, false, 10, 10 },
        { "a scene with its own rate keeps it", 5, 0.03, false, true, 60, 60 },
        { "a script's frames are its own", 5, 3, true, false, 60, 60 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_draws_less_often_once_nobody_has_played_for_a_second(string what, double sinceInput, double sinceChange, bool scripted, bool sceneRate, int asked, int drawn)
    {
        const double Now = 100;
        var pace = new RestingPace { SceneRate = sceneRate };
        pace.Active(Now - sinceInput);
        pace.Presented(Now - sinceChange);
        // Passing the row's description makes a failure name its case.
        Assert.True(drawn == pace.FrameRate(asked, Now, ownFrames: scripted), what);
    }

    [Fact]
    public void Input_brings_the_full_rate_back_at_once()
    {
        var pace = new RestingPace();
        pace.Active(0);
        Assert.Equal(15, pace.FrameRate(60, 10, ownFrames: false));
        // Input at the very moment asked about leaves zero idle seconds, so 60 returns without a
        // newly presented frame.
        pace.Active(10);
        Assert.Equal(60, pace.FrameRate(60, 10, ownFrames: false));
    }
}
