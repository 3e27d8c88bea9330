/*
 * Checks how the window library's messages are read and what an opened window leaves behind in the
 * process environment and on the X server. The two theories work on plain strings and need no
 * display. The other tests open a real window over the game from the shared test content, then
 * look at the result from outside: one through an environment variable, the other through a second
 * X connection that reads the window's icon property.
 */
using Raylib_cs;
using Sorenda.Desktop.X11;

namespace Sorenda.Desktop.Tests;

/// <summary>The window library's messages, and what the window sets on itself through it.</summary>
[Collection(WindowCollection.Name)]
[Trait(WindowCollection.Trait, WindowCollection.OnTheDisplay)]
public sealed class WindowLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees content another one
    /// changed.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    // Which of the library's errors mean that the window or its OpenGL context was not made
    // (it would crash on using it), and which it survives.
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", 65542, "GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: WGL: Driver does not support OpenGL version 3.3", 65543, "WGL: Driver does not support OpenGL version 3.3", true)]
    [InlineData("GLFW: Error: 65545 Description: WGL: Failed to find a suitable pixel format", 65545, "WGL: Failed to find a suitable pixel format", true)]
    [InlineData("GLFW: Error: 65544 Description: WGL: Failed to create OpenGL context", 65544, "WGL: Failed to create OpenGL context", true)]
    [InlineData("GLFW: Error: 65544 Description: Win32: Failed to create window", 65544, "Win32: Failed to create window", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display :9", 65544, "X11: Failed to open display :9", false)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", 65548, "Wayland: The platform does not support setting the window position", false)]
    public void A_library_error_that_leaves_no_window_is_told_apart(string message, int code, string description, bool noWindow)
    {
        Assert.True(WindowLibrary.TryParseError(message, out var c, out var d));
        // Code 65544 comes with both verdicts in the cases above, so MeansNoWindow needs the
        // description as well as the number.
        Assert.Equal((code, description), (c, d));
        Assert.Equal(noWindow, WindowLibrary.MeansNoWindow(c, d));
    }

    /// <summary>
    /// The second case has the error prefix but a word where the number belongs, so the prefix
    /// alone does not make a message an error.
    /// </summary>
    [Theory]
    [InlineData("TEXTURE: [ID 3] Texture loaded successfully (64x32 | R8G8B8A8 | 1 mipmaps)")]
    [InlineData("GLFW: Error: many Description: x")]
    public void Other_messages_are_no_errors(string message) => Assert.False(WindowLibrary.TryParseError(message, out _, out _));

    [SkippableFact]
    public void A_window_opened_where_nobody_chose_a_thread_count_asks_the_software_renderer_for_two()
    {
        Skip.IfNot(WindowFactAttribute.HasDisplay, "needs a display; run under xvfb-run");
        var set = Environment.GetEnvironmentVariable(SoftwareRendererThreads.Variable);
        // Unset, empty and "2" go on. "2" has to pass because the variable belongs to the whole
        // process, and a window opened by an earlier test leaves it set.
        Skip.If(set is { Length: > 0 } && set != "2", $"the tests run with {SoftwareRendererThreads.Variable}={set}, which the window keeps");
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Mute = true });
        Assert.Equal("2", Environment.GetEnvironmentVariable(SoftwareRendererThreads.Variable));
    }

    [WindowFact]
    public unsafe void The_window_carries_the_launcher_icon_in_each_size()
    {
        var game = _content.NewGame();
        using var window = GameWindow.Open(game, new WindowSettings { Unpaced = true, Mute = true });
        window.Start(null);
        window.Step();
        // With --all a window must match both the process id and the exact title. xdotool prints
        // one id to a line, and the last one is used.
        var id = nuint.Parse(Xdotool.Tool("/usr/bin/xdotool", null, "search", "--all", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{WindowSettings.Title}$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(), System.Globalization.CultureInfo.InvariantCulture);

        // This connection is the test's own, apart from the window's; null selects the display
        // named by DISPLAY.
        var display = Xlib.XOpenDisplay(null);
        Assert.True(display != 0);
        try
        {
            // The 0 lets the server create the atom if it is missing, so a window without an icon
            // shows up as null data below.
            var atom = Xlib.XInternAtom(display, "_NET_WM_ICON", 0);
            // The length counts 32-bit units. The eight pictures need 90,660 pixels and 16 header
            // values, far below 1 << 22, so one call fetches them all.
            Assert.Equal(0, Xlib.XGetWindowProperty(display, id, atom, 0, 1 << 22, 0, Xlib.XA_CARDINAL, out _, out var format, out var items, out _, out var data));
            Assert.True(data != 0 && format == 32, "the window has no _NET_WM_ICON");
            try
            {
                // Each picture: width, height, then its pixels as ARGB, one to a long.
                var values = new ReadOnlySpan<nuint>((void*)data, (int)items);
                var pictures = WindowIcon.Pictures();
                var sizes = new List<int>();
                for (var i = 0; i < values.Length;)
                {
                    var (w, h) = ((int)values[i], (int)values[i + 1]);
                    sizes.Add(w);
                    Assert.Equal(w, h);
                    // The size was added just above, so Count - 1 is this picture's index; the
                    // property must list the pictures in the order of WindowIcon.Pictures().
                    var png = Raylib.LoadImageFromMemory(".png", pictures[sizes.Count - 1]);
                    try
                    {
                        var c = Raylib.GetImageColor(png, w / 2, h / 2);
                        // Rows follow each other from the top: for the 16-pixel picture at i = 0
                        // the middle is at 2 + 8 * 16 + 8 = 138. The cast keeps the low 32 bits of
                        // the long.
                        var argb = (uint)values[i + 2 + ((h / 2) * w) + (w / 2)];
                        Assert.Equal(((uint)c.A << 24) | ((uint)c.R << 16) | ((uint)c.G << 8) | c.B, argb);
                    }
                    finally
                    {
                        Raylib.UnloadImage(png);
                    }

                    // Skips header and pixels: from the 16-pixel picture at 0 the next header is
                    // at 2 + 256 = 258.
                    i += 2 + (w * h);
                }

                Assert.Equal([16, 22, 24, 32, 48, 64, 128, 256], sizes);
            }
            finally
            {
                // Xlib allocated the data, so it must be freed through Xlib, and only after the
                // span over it is done with.
                _ = Xlib.XFree(data);
            }
        }
        finally
        {
            _ = Xlib.XCloseDisplay(display);
        }
    }
}
