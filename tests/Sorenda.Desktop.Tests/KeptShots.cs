namespace Sorenda.Desktop.Tests;

/// <summary>SORENDA_KEEP_SHOTS=DIR keeps a window test's screenshots for a person to look at.</summary>
internal static class KeptShots
{
    /// <summary>Copies the screenshots of <paramref name="folder"/> into the folder SORENDA_KEEP_SHOTS names, if it names one.</summary>
    public static void CopyFrom(string folder)
    {
        if (Environment.GetEnvironmentVariable("SORENDA_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(folder, "*.png"))
            {
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
            }
        }
    }
}
