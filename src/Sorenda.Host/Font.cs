namespace Sorenda.Host;

/// <summary>
/// A font of the content's fonts folder, configured on a component by its path ("fonts/Andika-Bold.ttf").
/// <see cref="File"/> is what a <see cref="GuiStyle"/> takes as its font.
/// </summary>
public sealed class Font(string name, string assetPath)
{
    /// <summary>The largest font file read (the game's fonts are under 1 MB each).</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>The file name without extension.</summary>
    public string Name { get; } = name;

    /// <summary>The path below the content folder.</summary>
    public string AssetPath { get; } = assetPath;

    /// <summary>The file name inside the fonts folder, as GUI styles name fonts; made once, as styles are made in every GUI pass.</summary>
    public string File { get; } = System.IO.Path.GetFileName(assetPath);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
