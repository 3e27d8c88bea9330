using System.Numerics;
using Raylib_cs;
using Sorenda.Host;
using HostColor = Sorenda.Host.Color;
using RlColor = Raylib_cs.Color;

namespace Sorenda.Desktop.Tests;

/// <summary>Counts pointer releases that hit its own object.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks;

    protected override void Update()
    {
        if (Game.Input.PointerReleased && Game.HitTestPointer() == Owner)
        {
            Clicks++;
        }
    }
}

/// <summary>Writes down the pointer and back-key input of every frame: presses, the position of each release, back keys.</summary>
public sealed class InputLog : Component
{
    public int Presses;
    public int Backs;
    public readonly List<Vector2> Releases = new();

    protected override void Update()
    {
        var input = Game.Input;
        Presses += input.PointerPressed ? 1 : 0;
        Backs += input.BackPressed ? 1 : 0;
        if (input.PointerReleased)
        {
            Releases.Add(input.PointerPosition);
        }
    }
}

/// <summary>Draws two labels: one plain, one through a GUI transform that doubles its width.</summary>
public sealed class LabelPair : Component
{
    public static readonly RectF PlainRect = new(440, 440, 400, 100);
    public static readonly RectF StretchedRect = new(170, 580, 200, 100);

    public string text = "Halo";

    protected override void OnGUI()
    {
        var style = new GuiStyle(null, 48, TextAlignment.MiddleCenter, HostColor.Black);
        Game.Gui.Label(PlainRect, text, style);
        Game.Gui.Matrix = StretchMatrix;
        Game.Gui.Label(StretchedRect, text, style);
    }

    /// <summary>Twice as wide, as high as before, moved right: the stretched rectangle lands below the plain one, as wide.</summary>
    public static Matrix4x4 StretchMatrix => Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(100, 0, 0);
}

/// <summary>The test components as an app.</summary>
public sealed class TestApp : IGameApp
{
    public IEnumerable<Type> ComponentTypes => [typeof(ClickCounter), typeof(LabelPair), typeof(InputLog)];

    public void ResetStaticState()
    {
    }
}

/// <summary>
/// A content folder made for the window tests: a letterboxed camera over a light background,
/// a two-coloured picture (red left half, blue right half) drawn plain, mirrored (turned 180
/// degrees about y) and turned 90 degrees; two overlapping squares whose sorting order puts the
/// later one underneath; a tappable button; the label pair; and a log of the input of every frame.
/// </summary>
public sealed class TestContent : IDisposable
{
    public static readonly RlColor Background = new(255, 244, 214, 255);
    public static readonly RlColor Red = new(230, 30, 30, 255);
    public static readonly RlColor Blue = new(30, 60, 230, 255);
    public static readonly RlColor Green = new(20, 200, 60, 255);

    /// <summary>The camera's viewport: bands of 5% above and below.</summary>
    public static readonly RectF Viewport = new(0, 0.05f, 1, 0.9f);

    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "sorenda-desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "sprites"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        WritePng("sprites/halves.png", 64, 32, (Red, new Rectangle(0, 0, 32, 32)), (Blue, new Rectangle(32, 0, 32, 32)));
        WritePng("sprites/green.png", 32, 32, (Green, new Rectangle(0, 0, 32, 32)));
        WritePng("sprites/red.png", 32, 32, (Red, new Rectangle(0, 0, 32, 32)));
        CopyRepoFont();
        File.WriteAllText(Path.Combine(Root, "build.json"), """
            { "scenes": [ { "name": "first", "file": "scenes/first.json" } ] }
            """);
        File.WriteAllText(Path.Combine(Root, "scenes", "first.json"), """
            {
              "name": "first",
              "objects": [
                { "name": "Main Camera", "position": [0, 0, -10],
                  "camera": { "orthographicSize": 5, "viewport": [0, 0.05, 1, 0.9], "background": "#FFF4D6" } },
                { "name": "plain", "position": [-5, 2.5, 0], "scale": [2, 2, 1],
                  "sprite": { "path": "sprites/halves.png", "pixelsPerUnit": 32 } },
                { "name": "mirrored", "position": [5, 2.5, 0], "rotation": [0, 180, 0], "scale": [2, 2, 1],
                  "sprite": { "path": "sprites/halves.png", "pixelsPerUnit": 32 } },
                { "name": "turned", "position": [6, -2.5, 0], "rotation": [0, 0, 90], "scale": [2, 2, 1],
                  "sprite": { "path": "sprites/halves.png", "pixelsPerUnit": 32 } },
                { "name": "over", "position": [-6, -2.5, 0], "sortingOrder": 5,
                  "sprite": { "path": "sprites/green.png", "pixelsPerUnit": 32 } },
                { "name": "under", "position": [-6, -2.5, 0], "sortingOrder": 0, "scale": [2, 2, 1],
                  "sprite": { "path": "sprites/red.png", "pixelsPerUnit": 32 } },
                { "name": "button", "position": [0, 2.5, 0],
                  "sprite": { "path": "sprites/green.png", "pixelsPerUnit": 32 }, "collider": true,
                  "components": [ { "type": "ClickCounter" } ] },
                { "name": "labels", "components": [ { "type": "LabelPair" }, { "type": "InputLog" } ] }
              ]
            }
            """);
    }

    public string Root { get; }

    /// <summary>A game on this content with test doubles for the platform.</summary>
    public Game NewGame() => new(new GameSetup { ContentRoot = Root, App = new TestApp(), Seed = 1 });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The repository's folder (holding Sorenda.sln).</summary>
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Sorenda.sln")))
                {
                    return d.FullName;
                }
            }

            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    private void CopyRepoFont()
    {
        var font = Path.Combine(RepoRoot, "content", "fonts", "Andika-Regular.ttf");
        if (File.Exists(font))
        {
            Directory.CreateDirectory(Path.Combine(Root, "fonts"));
            File.Copy(font, Path.Combine(Root, "fonts", "Andika-Regular.ttf"));
        }
    }

    /// <summary>Writes a picture of the content: clear, with the rectangles filled.</summary>
    public void WritePng(string path, int w, int h, params (RlColor Color, Rectangle Rect)[] fills)
    {
        var image = Raylib.GenImageColor(w, h, new RlColor(0, 0, 0, 0));
        foreach (var (color, r) in fills)
        {
            Raylib.ImageDrawRectangle(ref image, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, color);
        }

        Assert.True(Raylib.ExportImage(image, Path.Combine(Root, path)));
        Raylib.UnloadImage(image);
    }
}

/// <summary>A PNG read back for its pixels.</summary>
public sealed class Picture : IDisposable
{
    private readonly Image _image;

    public Picture(string file)
    {
        Assert.True(File.Exists(file), $"no picture {file}");
        _image = Raylib.LoadImage(file);
        Assert.True(_image.Width > 0, $"{file} is not a readable PNG");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public RlColor At(float x, float y) => Raylib.GetImageColor(_image, (int)MathF.Round(x), (int)MathF.Round(y));

    public RlColor At(Vector2 p) => At(p.X, p.Y);

    /// <summary>The bounding box of pixels darker than <paramref name="threshold"/> inside a region.</summary>
    public (int Left, int Top, int Right, int Bottom)? DarkBox(int x0, int y0, int x1, int y1, int threshold = 90) =>
        Box(x0, y0, x1, y1, c => c.R < threshold && c.G < threshold && c.B < threshold);

    /// <summary>The number of pixels of a region that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<RlColor, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(Raylib.GetImageColor(_image, x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>The bounding box of the pixels of a region that match.</summary>
    public (int Left, int Top, int Right, int Bottom)? Box(int x0, int y0, int x1, int y1, Func<RlColor, bool> match)
    {
        int? left = null, top = null, right = null, bottom = null;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(Raylib.GetImageColor(_image, x, y)))
                {
                    left = Math.Min(left ?? x, x);
                    right = Math.Max(right ?? x, x);
                    top = Math.Min(top ?? y, y);
                    bottom = Math.Max(bottom ?? y, y);
                }
            }
        }

        return left is null ? null : (left.Value, top!.Value, right!.Value, bottom!.Value);
    }

    public void Dispose() => Raylib.UnloadImage(_image);

    /// <summary>Whether two colours are within a few steps of each other in every channel.</summary>
    public static bool Near(RlColor a, RlColor b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static string Describe(RlColor c) => $"({c.R}, {c.G}, {c.B}, {c.A})";
}
