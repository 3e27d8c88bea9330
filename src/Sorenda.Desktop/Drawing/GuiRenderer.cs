using Font = Raylib_cs.Font;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Sorenda.Host;

namespace Sorenda.Desktop.Drawing;

/// <summary>
/// Draws the GUI labels of the last pass. Each glyph's quad is laid out in GUI units and then
/// put through the label's GUI transform, so a label stretched by the GUI scale shows stretched
/// text, exactly as its rectangle is stretched. Text is neither wrapped nor clipped: it may
/// overflow its rectangle on every side, centred as its alignment asks.
/// </summary>
internal sealed unsafe class GuiRenderer : IDisposable
{
    /// <summary>Size of a label whose style gives none.</summary>
    public const int DefaultFontSize = 14;

    /// <summary>Distance between the baselines of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    private const int SizeStep = 8;
    private const int MinLoadSize = 16;
    private const int MaxLoadSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string? File, int Size), Font> _fonts = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly string? _fontFolder;
    private readonly Action<string> _log;
    private string? _defaultFontFile;
    private bool _defaultFontFound;

    /// <summary>Uses the fonts of <paramref name="fontFolder"/>; the app's own font is the first Andika font there.</summary>
    public GuiRenderer(string? fontFolder, Action<string> log)
    {
        _fontFolder = fontFolder;
        _log = log;
    }

    /// <summary>
    /// The font file used for styles without a font; null while the folder holds none (the built-in
    /// font is used). Looked for when first needed: the window's first frame (the splash) draws no text.
    /// </summary>
    public string? DefaultFontFile
    {
        get
        {
            if (!_defaultFontFound)
            {
                _defaultFontFound = true;
                _defaultFontFile = FindDefaultFont(_fontFolder);
            }

            return _defaultFontFile;
        }
    }

    /// <summary>Draws the labels in order.</summary>
    public void Draw(IReadOnlyList<GuiLabel> labels)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            DrawLabel(labels[i]);
        }
    }

    /// <summary>Draws one label.</summary>
    public void Draw(in GuiLabel label) => DrawLabel(label);

    /// <summary>The width and height a text takes in a style, in GUI units (untransformed).</summary>
    public Vector2 Measure(string text, GuiStyle style)
    {
        var size = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        var font = FontFor(style.Font, LoadSizeFor(size, Matrix4x4.Identity), out var builtIn);
        var scale = size / (float)font.BaseSize;
        var spacing = builtIn ? size / 10f : 0f;
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            widest = MathF.Max(widest, Measure(font, line, scale, spacing));
            lines++;
        }

        return new Vector2(widest, size + (Math.Max(0, lines - 1) * size * LineSpacing));
    }

    /// <summary>The size in pixels to rasterise a font at so that it stays sharp under a transform.</summary>
    public static int LoadSizeFor(int fontSize, Matrix4x4 matrix)
    {
        var sx = new Vector2(matrix.M11, matrix.M12).Length();
        var sy = new Vector2(matrix.M21, matrix.M22).Length();
        var pixels = fontSize * MathF.Max(sx, sy);
        if (!float.IsFinite(pixels) || pixels <= MinLoadSize)
        {
            return MinLoadSize;
        }

        var stepped = (int)MathF.Ceiling(pixels / SizeStep) * SizeStep;
        return Math.Min(stepped, MaxLoadSize);
    }

    /// <summary>Top-left corner in GUI units of a text block of the given size placed in a rectangle.</summary>
    public static Vector2 Place(RectF rect, Vector2 textSize, TextAlignment alignment)
    {
        var (column, row) = ((int)alignment % 3, (int)alignment / 3);
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - textSize.X) * 0.5f),
            _ => rect.X + rect.Width - textSize.X,
        };
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - textSize.Y) * 0.5f),
            _ => rect.Y + rect.Height - textSize.Y,
        };
        return new Vector2(x, y);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private void DrawLabel(in GuiLabel label)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        var style = label.Style;
        var size = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        var font = FontFor(style.Font, LoadSizeFor(size, label.Matrix), out var builtIn);
        var scale = size / (float)font.BaseSize;
        var spacing = builtIn ? size / 10f : 0f;
        var text = label.Text.AsSpan();

        // Measure each line, then place the block and each line in it.
        var lineCount = 1;
        var widest = 0f;
        foreach (var line in text.EnumerateLines())
        {
            widest = MathF.Max(widest, Measure(font, line, scale, spacing));
        }

        foreach (var c in text)
        {
            if (c == '\n')
            {
                lineCount++;
            }
        }

        var blockHeight = size + ((lineCount - 1) * size * LineSpacing);
        var origin = Place(label.Rect, new Vector2(widest, blockHeight), style.Alignment);
        var color = SceneRenderer.ToRaylib(style.TextColor);
        var column = (int)style.Alignment % 3;

        Rlgl.SetTexture(font.Texture.Id);
        var y = origin.Y;
        foreach (var line in text.EnumerateLines())
        {
            var width = Measure(font, line, scale, spacing);
            var x = column switch
            {
                0 => origin.X,
                1 => origin.X + ((widest - width) * 0.5f),
                _ => origin.X + widest - width,
            };
            DrawLine(font, line, new Vector2(x, y), scale, spacing, label.Matrix, color);
            y += size * LineSpacing;
        }

        Rlgl.SetTexture(0);
    }

    private static float Measure(Font font, ReadOnlySpan<char> line, float scale, float spacing)
    {
        var width = 0f;
        var any = false;
        foreach (var rune in line.EnumerateRunes())
        {
            var i = Raylib.GetGlyphIndex(font, rune.Value);
            width += Advance(font, i, scale) + spacing;
            any = true;
        }

        return any ? width - spacing : 0f;
    }

    private static float Advance(Font font, int index, float scale)
    {
        var advance = font.Glyphs[index].AdvanceX;
        return (advance == 0 ? font.Recs[index].Width : advance) * scale;
    }

    private static void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 start, float scale, float spacing, Matrix4x4 matrix, Raylib_cs.Color color)
    {
        var x = start.X;
        var pad = font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        foreach (var rune in line.EnumerateRunes())
        {
            var i = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0 && rec.Height > 0)
            {
                var left = x + ((glyph.OffsetX - pad) * scale);
                var top = start.Y + ((glyph.OffsetY - pad) * scale);
                var w = (rec.Width + (2 * pad)) * scale;
                var h = (rec.Height + (2 * pad)) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                // One quad per begin/end, as the library draws text: its batch then never overflows mid-quad.
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0, 0, 1);
                Vertex(matrix, left, top, u0, v0);
                Vertex(matrix, left, top + h, u0, v1);
                Vertex(matrix, left + w, top + h, u1, v1);
                Vertex(matrix, left + w, top, u1, v0);
                Rlgl.End();
            }

            x += Advance(font, i, scale) + spacing;
        }
    }

    private static void Vertex(Matrix4x4 matrix, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), matrix);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Font FontFor(string? name, int loadSize, out bool builtIn)
    {
        var file = name is null ? DefaultFontFile : ResolveNamed(name);
        builtIn = file is null;
        var key = (file, file is null ? 0 : loadSize);
        if (_fonts.TryGetValue(key, out var cached))
        {
            return cached;
        }

        Font font;
        if (file is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontEx(file, loadSize, Codepoints, Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                _log($"Cannot load the font {Path.GetFileName(file)}; labels use the built-in font.");
                font = Raylib.GetFontDefault();
                builtIn = true;
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }

        _fonts[key] = font;
        return font;
    }

    private string? ResolveNamed(string name)
    {
        if (_fontFolder is not null && Path.GetFileName(name) == name && name.Length > 0)
        {
            var file = Path.Combine(_fontFolder, name);
            if (File.Exists(file))
            {
                return file;
            }
        }

        if (_missing.Add(name))
        {
            _log($"No font \"{name}\" in the content fonts; its labels use the game's font.");
        }

        return DefaultFontFile;
    }

    private static string? FindDefaultFont(string? folder)
    {
        if (folder is null || !Directory.Exists(folder))
        {
            return null;
        }

        var fonts = Directory.GetFiles(folder, "*.ttf").Concat(Directory.GetFiles(folder, "*.otf"))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        return fonts.FirstOrDefault(f => Path.GetFileName(f).StartsWith("Andika-Regular", StringComparison.OrdinalIgnoreCase))
            ?? fonts.FirstOrDefault(f => Path.GetFileName(f).StartsWith("Andika", StringComparison.OrdinalIgnoreCase))
            ?? fonts.FirstOrDefault();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        // The dotted letters and the half rings of Arabic transliteration (the Arabic-words book's
        // subtitles, the letters' Latin names): ḍ ḥ ṣ ṭ ẓ and their capitals, ʾ ʿ.
        list.AddRange([0x1E0C, 0x1E0D, 0x1E24, 0x1E25, 0x1E62, 0x1E63, 0x1E6C, 0x1E6D, 0x1E92, 0x1E93, 0x02BE, 0x02BF]);
        return list.ToArray();
    }
}
