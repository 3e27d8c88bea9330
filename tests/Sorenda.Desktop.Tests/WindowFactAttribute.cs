namespace Sorenda.Desktop.Tests;

/// <summary>A test that opens the real window: skipped where there is no display (run the tests under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display; run under xvfb-run";
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A theory that opens the real window: skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = "needs a display; run under xvfb-run";
        }
    }
}

/// <summary>
/// Window tests share the one window a process can have, so they run one at a time. Those that
/// open the window on the display the tests run on carry the trait <see cref="Trait"/> =
/// <see cref="OnTheDisplay"/>, so that they can be run again under a window manager
/// (<c>--filter Display=window</c>, as .ci/run does); those that start displays of their own
/// (with and without one) need no second run.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";

    public const string Trait = "Display";

    public const string OnTheDisplay = "window";
}
