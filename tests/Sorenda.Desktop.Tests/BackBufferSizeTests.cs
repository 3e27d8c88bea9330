using Sorenda.Desktop.Drawing;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// When the window may copy only the changed parts of its back buffer, without a window: each
/// frame is told the window library's size and the X server's size of the window, read before
/// the swap and after the drawing, as the presenter reads them.
/// </summary>
public sealed class BackBufferSizeTests
{
    private static readonly (int, int) Restored = (1000, 600);
    private static readonly (int, int) Maximised = (1920, 1061);
    private static readonly (int, int) Between = (1400, 900);

    private readonly BackBufferSize _buffer = new();

    /// <summary>One frame as the presenter runs it; true when its parts were copied (false: it swapped and was drawn in full, or was not sure).</summary>
    private bool Frame((int W, int H) library, (int, int) serverBefore, (int, int) serverAfter)
    {
        if (_buffer.Holds(library.W, library.H))
        {
            Assert.False(_buffer.Checking);
            return true;
        }

        _buffer.Swapping(library.W, library.H, serverBefore);
        Assert.True(_buffer.Checking);
        _ = _buffer.Confirm(serverAfter);
        return false;
    }

    /// <summary>(the window library's size, the server's before the swap, the server's after the drawing, whether that frame's size is then known)</summary>
    public static TheoryData<(int, int), (int, int), (int, int), bool> FramesAfterASwap => new()
    {
        // All agree: the driver read that size.
        { Restored, Restored, Restored, true },

        // The window manager announced the restored size before it resized the window: the
        // driver may have kept the maximised buffer while the frame was drawn for the new size.
        { Restored, Maximised, Restored, false },

        // Resized while the frame was drawn.
        { Restored, Restored, Between, false },

        // The window library has not heard of a resize yet.
        { Maximised, Restored, Restored, false },

        // Resized and announced while the frame was drawn: the library's size agrees only at the end.
        { Between, Maximised, Between, false },
    };

    [Theory]
    [MemberData(nameof(FramesAfterASwap))]
    public void A_frame_after_a_swap_knows_the_buffer_s_size_only_where_the_server_had_it_before_and_after(
        (int W, int H) library, (int, int) before, (int, int) after, bool known)
    {
        Assert.False(Frame(library, before, after));
        Assert.Equal(known ? library : null, _buffer.Known);

        // The next frame copies parts only where the size was confirmed; else it swaps and checks again.
        Assert.Equal(known, _buffer.Holds(library.W, library.H));
    }

    [Fact]
    public void A_restore_announced_before_the_resize_is_drawn_in_full_again_until_the_sizes_agree()
    {
        Assert.False(Frame(Maximised, Maximised, Maximised));
        Assert.True(Frame(Maximised, Maximised, Maximised));

        // The window manager's announcement reaches the window library first; the server
        // resizes while the frame is drawn, then a frame later, and then all agree.
        Assert.False(Frame(Restored, Maximised, Restored));
        Assert.False(Frame(Restored, Maximised, Maximised));
        Assert.False(Frame(Restored, Restored, Restored));
        Assert.True(Frame(Restored, Restored, Restored));
        Assert.True(Frame(Restored, Restored, Restored));
    }

    [Fact]
    public void A_configure_the_window_library_has_not_reported_makes_the_next_frame_swap_at_the_same_size()
    {
        Assert.False(Frame(Restored, Restored, Restored));
        Assert.True(Frame(Restored, Restored, Restored));

        _buffer.Forget();
        Assert.Null(_buffer.Known);
        Assert.False(_buffer.Holds(Restored.Item1, Restored.Item2));

        // The server has another size than the library reports: no frame is sure until the library catches up.
        Assert.False(Frame(Restored, Between, Between));
        Assert.False(Frame(Restored, Between, Between));
        Assert.False(Frame(Between, Between, Between));
        Assert.True(Frame(Between, Between, Between));
    }

    [Fact]
    public void Confirming_a_frame_that_did_not_begin_with_a_swap_is_a_fault()
    {
        Assert.Throws<InvalidOperationException>(() => _buffer.Confirm(Restored));
    }
}
