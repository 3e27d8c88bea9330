using Sorenda.Host;

namespace Sorenda.Desktop.Ads;

/// <summary>
/// The window's ad network: the game's own house advertisements from the content folder, a
/// 320 x 50 banner at the bottom of the window and a full-screen interstitial with a close
/// button. Pictures are read in the background and picked up at the start of a frame; the
/// <see cref="AdOverlay"/> draws them.
/// </summary>
internal sealed class HouseAdNetwork : AdNetwork
{
    /// <summary>The banner's picture in the content folder.</summary>
    public const string DefaultBanner = "ads/banner_640x100.png";

    /// <summary>The interstitial's picture in the content folder.</summary>
    public const string DefaultInterstitial = "ads/interstitial.png";

    private readonly Func<string, byte[]> _read;
    private readonly bool _inBackground;

    /// <summary>
    /// Serves the pictures at these asset paths, read through <paramref name="read"/> (a file read
    /// by default) on the thread pool, or at once when not <paramref name="inBackground"/> (tests:
    /// the load then finishes on the next frame).
    /// </summary>
    public HouseAdNetwork(string contentRoot, string bannerPath = DefaultBanner, string interstitialPath = DefaultInterstitial, Func<string, byte[]>? read = null, bool inBackground = true)
    {
        _inBackground = inBackground;
        var assets = new AssetStore(contentRoot);
        BannerAsset = bannerPath;
        InterstitialAsset = interstitialPath;
        BannerFile = assets.FullPath(bannerPath);
        InterstitialFile = assets.FullPath(interstitialPath);
        _read = read ?? ReadPicture;
    }

    /// <summary>
    /// A picture file, checked as the scenes' pictures are before anything decodes it: a regular
    /// file, a PNG within the limits of a picture (one past them would hold up the window).
    /// </summary>
    public static byte[] ReadPicture(string file)
    {
        var picture = ContentFile.ReadAll(file, Path.GetFileName(file), PngHeader.MaxFileBytes);
        var refusal = PngHeader.TryRead(picture, out var header) ? header.Refusal() : "is not a PNG file";
        return refusal is null ? picture : throw new IOException(refusal);
    }

    /// <summary>The banner picture's asset path.</summary>
    public string BannerAsset { get; }

    /// <summary>The interstitial picture's asset path.</summary>
    public string InterstitialAsset { get; }

    /// <summary>The banner picture's file.</summary>
    public string BannerFile { get; }

    /// <summary>The interstitial picture's file.</summary>
    public string InterstitialFile { get; }

    /// <summary>The banner's rectangle in screen pixels: 320 x 50 scaled with the window, centred at the bottom.</summary>
    public static RectF BannerRect(int screenWidth, int screenHeight)
    {
        var scale = MathF.Max(1f, MathF.Min(screenWidth / 1280f, screenHeight / 800f) * 1.5f);
        var w = 320f * scale;
        var h = 50f * scale;
        return new RectF((screenWidth - w) / 2f, screenHeight - h, w, h);
    }

    /// <inheritdoc/>
    protected override IAdLoad StartLoad(string kind) => kind == "banner"
        ? new FileLoad(_read, BannerFile, BannerAsset, _inBackground)
        : new FileLoad(_read, InterstitialFile, InterstitialAsset, _inBackground);

    /// <summary>A picture read on the thread pool (or at once).</summary>
    private sealed class FileLoad : IAdLoad
    {
        private readonly Task<byte[]> _task;

        public FileLoad(Func<string, byte[]> read, string file, string asset, bool inBackground)
        {
            var work = () => Read(read, file, asset);
            if (inBackground)
            {
                _task = Task.Run(work);
                return;
            }

            try
            {
                _task = Task.FromResult(work());
            }
            catch (IOException e)
            {
                _task = Task.FromException<byte[]>(e);
            }
        }

        private static byte[] Read(Func<string, byte[]> read, string file, string asset)
        {
            try
            {
                return read(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException)
            {
                var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
                throw new IOException($"\"{asset}\": {why}", e);
            }
        }

        public bool Done => _task.IsCompleted;

        public byte[]? Picture => _task.IsCompletedSuccessfully ? _task.Result : null;

        public string? Error => _task.IsCompleted && !_task.IsCompletedSuccessfully ? _task.Exception?.InnerException?.Message ?? "cancelled" : null;
    }
}
