namespace Sorenda.Desktop.Drawing;

/// <summary>
/// What is known of the size of the back buffer that a frame is drawn into, where frames are
/// presented by copying parts of it (<see cref="SubBufferPresenter"/>).
/// </summary>
/// <remarks>
/// <para>
/// The driver sizes the back buffer to the window only after a swap, at the frame's first
/// drawing, from the size the X server has for the window at that moment. The window library's
/// size can differ from that: a window manager announces a new size (a synthetic
/// ConfigureNotify, as openbox sends when it restores a maximised window) before it resizes the
/// window, so the game may draw a frame for the new size into a buffer the driver kept at the
/// old one. Copying from such a buffer puts the picture off by the change in height and leaves
/// the rest of the window stale; and as the real resize then reports no new size to the window
/// library, nothing would draw the window again.
/// </para>
/// <para>
/// The rule: after any change of size (or a sign of one), the buffer's size is known only once
/// a frame was drawn in full after a swap while the server's size of the window, read just
/// before the swap and again once the frame is drawn, was the window library's size both
/// times. The driver read the size between the two, so it read that size. Until a frame
/// confirms it, every frame swaps first and is drawn in full.
/// </para>
/// </remarks>
internal sealed class BackBufferSize
{
    // The size the back buffer is known to have (null: not known).
    private (int Width, int Height)? _known;

    // The frame being drawn after a swap: the size it is drawn at and the server's size before the swap.
    private (int Width, int Height)? _drawnAt;
    private (int Width, int Height) _serverBefore;

    /// <summary>The size the back buffer is known to have; null until a frame confirms it.</summary>
    public (int Width, int Height)? Known => _known;

    /// <summary>
    /// Whether the back buffer is known to hold a picture of this size, so that a frame may draw
    /// and copy only its changed parts. False: the frame must swap first (<see cref="Swapping"/>)
    /// and be drawn in full.
    /// </summary>
    public bool Holds(int width, int height) => _known == (width, height);

    /// <summary>
    /// A frame of this size (the window library's) is about to swap and be drawn in full;
    /// <paramref name="server"/> is the server's size of the window, read before the swap.
    /// </summary>
    public void Swapping(int width, int height, (int Width, int Height) server)
    {
        _known = null;
        _drawnAt = (width, height);
        _serverBefore = server;
    }

    /// <summary>The frame being drawn began with a swap: <see cref="Confirm"/> must say whether its buffer is of its size.</summary>
    public bool Checking => _drawnAt is not null;

    /// <summary>
    /// The frame begun by <see cref="Swapping"/> is drawn; <paramref name="server"/> is the
    /// server's size of the window now. True when the buffer is now known to be the frame's
    /// size (its parts may be copied); false when the driver may have sized it otherwise (the
    /// frame must be shown by a swap, and the next one swaps and is drawn in full again).
    /// </summary>
    public bool Confirm((int Width, int Height) server)
    {
        if (_drawnAt is not { } size)
        {
            throw new InvalidOperationException("no frame began with a swap");
        }

        _drawnAt = null;
        if (_serverBefore == size && server == size)
        {
            _known = size;
            return true;
        }

        return false;
    }

    /// <summary>The window may have changed size (the X server reported a configure): the next frame swaps and is drawn in full.</summary>
    public void Forget()
    {
        _known = null;
        _drawnAt = null;
    }
}
