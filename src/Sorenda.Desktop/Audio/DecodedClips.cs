namespace Sorenda.Desktop.Audio;

/// <summary>
/// Which clips' decoded samples stay loaded once played. A clip is decoded whole when it first
/// plays (the device's format: a second of stereo float samples at 48 kHz is 375 kB), so keeping
/// every clip played would grow the game by the content's whole length over a long play (some
/// 60 MB). The clips played most recently stay, up to a budget, and older ones are let go once
/// they are silent; one played again after that is decoded again.
/// </summary>
internal sealed class DecodedClips
{
    private readonly Dictionary<string, (long Bytes, long Used)> _clips = new(StringComparer.Ordinal);
    private long _uses;

    /// <summary>Keeps clips up to <paramref name="budgetBytes"/> of samples, besides any still sounding.</summary>
    public DecodedClips(long budgetBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(budgetBytes);
        BudgetBytes = budgetBytes;
    }

    /// <summary>
    /// The default budget: some ten seconds of sound, several times the longest clip, so the clips
    /// of a board played over and over and the buttons' clicks stay decoded.
    /// </summary>
    public const long DefaultBudgetBytes = 4L << 20;

    /// <summary>The most samples kept besides those still sounding.</summary>
    public long BudgetBytes { get; }

    /// <summary>The samples of all the clips held.</summary>
    public long Bytes { get; private set; }

    /// <summary>The clips held.</summary>
    public int Count => _clips.Count;

    /// <summary>Notes that the clip of <paramref name="path"/>, of <paramref name="bytes"/> of samples, has just played.</summary>
    public void Played(string path, long bytes)
    {
        if (_clips.TryGetValue(path, out var held))
        {
            Bytes -= held.Bytes;
        }

        _clips[path] = (bytes, ++_uses);
        Bytes += bytes;
    }

    /// <summary>Notes that the clip of <paramref name="path"/> was let go.</summary>
    public void Remove(string path)
    {
        if (_clips.Remove(path, out var held))
        {
            Bytes -= held.Bytes;
        }
    }

    /// <summary>
    /// The clips to let go, least recently played first, for what is held to come within the
    /// budget; a clip still sounding (<paramref name="sounding"/>) and the one played last are kept.
    /// </summary>
    public List<string> OverBudget(Func<string, bool> sounding)
    {
        var letGo = new List<string>();
        if (Bytes <= BudgetBytes)
        {
            return letGo;
        }

        var kept = Bytes;
        foreach (var (path, held) in _clips.OrderBy(c => c.Value.Used).SkipLast(1))
        {
            if (kept <= BudgetBytes)
            {
                break;
            }

            if (!sounding(path))
            {
                letGo.Add(path);
                kept -= held.Bytes;
            }
        }

        return letGo;
    }
}
