using System.Reflection;
using Raylib_cs;

namespace Sorenda.Desktop;

/// <summary>
/// Sets the launcher icon (packaging/icons/, carried in the program) on the window, in every
/// size it carries, for the window system to pick from. On X11 the window library writes them
/// into the window's _NET_WM_ICON; macOS shows the application's icon instead and Wayland
/// takes the launcher entry's, so there the library ignores them.
/// </summary>
internal static unsafe class WindowIcon
{
    private const string Prefix = "window-icon/";

    /// <summary>The icon pictures the program carries, as PNG files, smallest first.</summary>
    public static IReadOnlyList<byte[]> Pictures()
    {
        var assembly = typeof(WindowIcon).Assembly;
        var list = new List<(int Size, byte[] Png)>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var size = name[Prefix.Length..].Split('x')[0];
            list.Add((int.TryParse(size, out var n) ? n : 0, copy.ToArray()));
        }

        return list.OrderBy(p => p.Size).Select(p => p.Png).ToList();
    }

    /// <summary>Sets the icon on the open window; a picture that cannot be decoded is left out.</summary>
    public static void Set()
    {
        var pictures = Pictures();
        var images = new Image[pictures.Count];
        var count = 0;
        try
        {
            foreach (var png in pictures)
            {
                var image = Raylib.LoadImageFromMemory(".png", png);
                if (image.Width <= 0)
                {
                    continue;
                }

                // The window library takes only 8-bit RGBA.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[count++] = image;
            }

            if (count > 0)
            {
                fixed (Image* first = images)
                {
                    Raylib.SetWindowIcons(first, count);
                }
            }
        }
        finally
        {
            for (var i = 0; i < count; i++)
            {
                Raylib.UnloadImage(images[i]);
            }
        }
    }
}
