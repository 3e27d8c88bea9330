namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Where each row of a texture is one colour: the longest run of identical texels of every row
/// (the edge columns left out, where the filter reaches past the picture), and the clear texels
/// (alpha 0) at either end of it. A picture drawn unrotated that moves only sideways changes no
/// pixel whose samples fall, before and after the move, inside the runs of the rows they read,
/// nor one whose samples are all clear (a clear sample leaves the pixel under it as it was): a
/// cloud's inside and the clear space around it stay as they were, and only its edges, the
/// pixels it leaves and enters, need drawing again.
/// </summary>
internal sealed class FlatRows
{
    /// <summary>Pixel rows grouped into one band when the edges to draw again are worked out.</summary>
    public const int BandRows = 8;

    private readonly int[] _start;
    private readonly int[] _end;
    private readonly int[] _clearTo;
    private readonly int[] _clearFrom;

    private FlatRows(int width, int height, int[] start, int[] end, int[] clearTo, int[] clearFrom)
    {
        Width = width;
        Height = height;
        _start = start;
        _end = end;
        _clearTo = clearTo;
        _clearFrom = clearFrom;
    }

    /// <summary>The texture's width in texels.</summary>
    public int Width { get; }

    /// <summary>The texture's height in texels.</summary>
    public int Height { get; }

    /// <summary>The run of row <paramref name="row"/>: first and last texel, inclusive (an empty run has last before first).</summary>
    public (int First, int Last) Run(int row) => (_start[row], _end[row]);

    /// <summary>
    /// The clear ends of row <paramref name="row"/>: the last texel of the clear run at its left
    /// end (-1: none) and the first of the clear run at its right end (<see cref="Width"/>: none).
    /// A row clear all along has both ends over all of it.
    /// </summary>
    public (int LeftTo, int RightFrom) ClearEnds(int row) => (_clearTo[row], _clearFrom[row]);

    /// <summary>The runs of pixels packed one <see cref="uint"/> each (alpha in the top byte), rows top first.</summary>
    public static FlatRows Of(ReadOnlySpan<uint> pixels, int width, int height)
    {
        var start = new int[height];
        var end = new int[height];
        var clearTo = new int[height];
        var clearFrom = new int[height];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            var to = -1;
            while (to + 1 < width && IsClear(row[to + 1]))
            {
                to++;
            }

            var from = width;
            while (from - 1 > to && IsClear(row[from - 1]))
            {
                from--;
            }

            (clearTo[y], clearFrom[y]) = to == width - 1 ? (width - 1, 0) : (to, from);

            // The longest run between the clear ends; a row clear all along is one run.
            var (lo, hi) = to == width - 1 ? (1, width - 2) : (Math.Max(1, to + 1), Math.Min(width - 2, from - 1));
            int best = lo, bestEnd = lo - 1;
            for (var x = lo; x <= hi;)
            {
                var first = x;
                var colour = row[x];
                while (x + 1 <= hi && row[x + 1] == colour)
                {
                    x++;
                }

                if (x - first > bestEnd - best)
                {
                    (best, bestEnd) = (first, x);
                }

                x++;
            }

            (start[y], end[y]) = bestEnd < best ? (1, 0) : (best, bestEnd);
        }

        return new FlatRows(width, height, start, end, clearTo, clearFrom);
    }

    private static bool IsClear(uint texel) => (texel >> 24) == 0;

    /// <summary>
    /// The pixels of window rows <paramref name="top"/> to <paramref name="bottom"/> (excluded)
    /// whose colour, from a quad with these left, right, top and bottom edges on screen showing
    /// the whole texture, comes from inside the flat runs only: first and last pixel, inclusive
    /// (last before first when there is none). A pixel is counted only when its filter's samples
    /// stay a texel and a pixel away from either end of every run they may read.
    /// </summary>
    public (int First, int Last) Inside(float left, float right, float quadTop, float quadBottom, int top, int bottom)
    {
        if (!(right > left) || !(quadBottom > quadTop) || bottom <= top || !RowsRead(quadTop, quadBottom, top, bottom, out var firstRow, out var lastRow))
        {
            return (0, -1);
        }

        int first = 0, last = Width - 1;
        for (var row = firstRow; row <= lastRow; row++)
        {
            first = Math.Max(first, _start[row]);
            last = Math.Min(last, _end[row]);
        }

        // The run's texels that a filter reads only inside it: a texel in from each end.
        if (last - first < 2)
        {
            return (0, -1);
        }

        var texel = (right - left) / Width;
        var x0 = FirstPixelFrom(left, texel, first);
        var x1 = LastPixelUpTo(left, texel, last);
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || x1 < x0)
        {
            return (0, -1);
        }

        return (ToPixel(x0), ToPixel(x1));
    }

    /// <summary>
    /// The pixels of window rows <paramref name="top"/> to <paramref name="bottom"/> (excluded),
    /// for a quad with these edges showing the whole texture, whose filter's samples are all clear
    /// texels of the rows' clear ends, or that the quad does not reach: those up to
    /// <c>LeftTo</c> and from <c>RightFrom</c> on (inclusive). With the same margins as
    /// <see cref="Inside"/>; where the rows have no clear end, the quad's own edge a pixel out.
    /// </summary>
    public (int LeftTo, int RightFrom) ClearOutside(float left, float right, float quadTop, float quadBottom, int top, int bottom)
    {
        var outside = (ToPixel(MathF.Floor(left) - 2), ToPixel(MathF.Ceiling(right) + 1));
        if (!(right > left) || !(quadBottom > quadTop) || bottom <= top || !float.IsFinite(left) || !float.IsFinite(right)
            || !RowsRead(quadTop, quadBottom, top, bottom, out var firstRow, out var lastRow))
        {
            return outside;
        }

        int to = Width - 1, from = 0;
        for (var row = firstRow; row <= lastRow; row++)
        {
            to = Math.Min(to, _clearTo[row]);
            from = Math.Max(from, _clearFrom[row]);
        }

        var texel = (right - left) / Width;
        var (leftTo, rightFrom) = outside;
        if (to >= Width - 1)
        {
            // Clear all along: the quad draws nothing here.
            return (int.MaxValue / 2, int.MinValue / 2);
        }

        if (to >= 1)
        {
            leftTo = Math.Max(leftTo, ToPixel(LastPixelUpTo(left, texel, to)));
        }

        if (from <= Width - 2)
        {
            rightFrom = Math.Min(rightFrom, ToPixel(FirstPixelFrom(left, texel, from)));
        }

        return (leftTo, rightFrom);
    }

    // The margins of both counts, in one place: the first and the last pixel whose filter reads
    // only texels from, or up to, this column of a quad from left with texels this wide, a
    // texel in from the column and a pixel more.
    private static float FirstPixelFrom(float left, float texel, int column) => MathF.Ceiling(left + ((column + 1) * texel) - 0.5f) + 1;

    private static float LastPixelUpTo(float left, float texel, int column) => MathF.Floor(left + ((column - 1) * texel) - 0.5f) - 1;

    private static int ToPixel(float x) => (int)Math.Clamp(x, -1_000_000f, 1_000_000f);

    // The texel rows the band's pixel centres sample, a row more on each side.
    private bool RowsRead(float quadTop, float quadBottom, int top, int bottom, out int firstRow, out int lastRow)
    {
        var rowScale = Height / (quadBottom - quadTop);
        var vTop = ((top + 0.5f) - quadTop) * rowScale;
        var vBottom = ((bottom - 0.5f) - quadTop) * rowScale;
        if (!float.IsFinite(vTop) || !float.IsFinite(vBottom))
        {
            (firstRow, lastRow) = (0, -1);
            return false;
        }

        firstRow = Math.Clamp((int)MathF.Floor(vTop - 0.5f) - 1, 0, Height - 1);
        lastRow = Math.Clamp((int)MathF.Floor(vBottom - 0.5f) + 2, 0, Height - 1);
        return true;
    }
}
