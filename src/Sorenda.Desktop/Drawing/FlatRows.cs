namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Where each row of a texture is one colour: the longest run of identical texels of every row
/// (the edge columns left out, where the filter reaches past the picture). A picture drawn
/// unrotated that moves only sideways changes no pixel whose samples fall, before and after the
/// move, inside the runs of the rows they read: a flat-bottomed cloud's inside stays as it was,
/// and only its edges, the pixels it leaves and enters, need drawing again.
/// </summary>
internal sealed class FlatRows
{
    /// <summary>Pixel rows grouped into one band when the edges to draw again are worked out.</summary>
    public const int BandRows = 32;

    private readonly int[] _start;
    private readonly int[] _end;

    private FlatRows(int width, int height, int[] start, int[] end)
    {
        Width = width;
        Height = height;
        _start = start;
        _end = end;
    }

    /// <summary>The texture's width in texels.</summary>
    public int Width { get; }

    /// <summary>The texture's height in texels.</summary>
    public int Height { get; }

    /// <summary>The run of row <paramref name="row"/>: first and last texel, inclusive (an empty run has last before first).</summary>
    public (int First, int Last) Run(int row) => (_start[row], _end[row]);

    /// <summary>The runs of pixels packed one <see cref="uint"/> each, rows top first.</summary>
    public static FlatRows Of(ReadOnlySpan<uint> pixels, int width, int height)
    {
        var start = new int[height];
        var end = new int[height];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            int best = 1, bestEnd = 0;
            for (var x = 1; x < width - 1;)
            {
                var from = x;
                var colour = row[x];
                while (x + 1 < width - 1 && row[x + 1] == colour)
                {
                    x++;
                }

                if (x - from > bestEnd - best)
                {
                    (best, bestEnd) = (from, x);
                }

                x++;
            }

            (start[y], end[y]) = (best, bestEnd);
        }

        return new FlatRows(width, height, start, end);
    }

    /// <summary>
    /// The pixels of window rows <paramref name="top"/> to <paramref name="bottom"/> (excluded)
    /// whose colour, from a quad with these left, right, top and bottom edges on screen showing
    /// the whole texture, comes from inside the flat runs only: first and last pixel, inclusive
    /// (last before first when there is none). A pixel is counted only when its filter's samples
    /// stay a texel and a pixel away from either end of every run they may read.
    /// </summary>
    public (int First, int Last) Inside(float left, float right, float quadTop, float quadBottom, int top, int bottom)
    {
        if (!(right > left) || !(quadBottom > quadTop) || bottom <= top)
        {
            return (0, -1);
        }

        // The texel rows the band's pixel centres sample, a row more on each side.
        var rowScale = Height / (quadBottom - quadTop);
        var vTop = ((top + 0.5f) - quadTop) * rowScale;
        var vBottom = ((bottom - 0.5f) - quadTop) * rowScale;
        if (!float.IsFinite(vTop) || !float.IsFinite(vBottom))
        {
            return (0, -1);
        }

        var firstRow = Math.Clamp((int)MathF.Floor(vTop - 0.5f) - 1, 0, Height - 1);
        var lastRow = Math.Clamp((int)MathF.Floor(vBottom - 0.5f) + 2, 0, Height - 1);
        int first = 0, last = Width - 1;
        for (var row = firstRow; row <= lastRow; row++)
        {
            first = Math.Max(first, _start[row]);
            last = Math.Min(last, _end[row]);
        }

        // Texel columns whose filter reads only inside: a texel in from each end of the run.
        var from = first + 1;
        var to = last - 1;
        if (to < from)
        {
            return (0, -1);
        }

        var texel = (right - left) / Width;
        var x0 = MathF.Ceiling(left + (from * texel) - 0.5f) + 1;
        var x1 = MathF.Floor(left + (to * texel) - 0.5f) - 1;
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || x1 < x0)
        {
            return (0, -1);
        }

        return ((int)Math.Clamp(x0, -1_000_000f, 1_000_000f), (int)Math.Clamp(x1, -1_000_000f, 1_000_000f));
    }
}
