using Sorenda.Host;

namespace Sorenda.Desktop.Voices;

/// <summary>
/// The family voices while they are opened on a worker (a window run opens them while the window
/// opens): each call waits for the library and goes to it; what the opening threw, each call throws.
/// </summary>
internal sealed class OpeningVoices : IFamilyVoices, IDisposable
{
    private readonly Task<VoiceLibrary> _opening;

    public OpeningVoices(Task<VoiceLibrary> opening) => _opening = opening;

    /// <summary>The library, once open (waited for).</summary>
    public VoiceLibrary Library => _opening.GetAwaiter().GetResult();

    public bool Available => Library.Available;

    public int Generation => Library.Generation;

    public IReadOnlySet<string> Recorded => Library.Recorded;

    public IVoiceRecorder Recorder => Library.Recorder;

    public string ExportFolder => ((IFamilyVoices)Library).ExportFolder;

    public FamilyRecording? Find(string clip) => Library.Find(clip);

    public VoiceResult Import(string clip, string soundFile) => Library.Import(clip, soundFile);

    public VoiceResult Remove(string clip) => Library.Remove(clip);

    public VoiceResult RemoveAll() => Library.RemoveAll();

    public VoiceResult Export(string zipFile) => Library.Export(zipFile);

    public VoiceResult ImportArchive(string zipFile) => Library.ImportArchive(zipFile);

    /// <summary>Closes the library once its opening is over (one that failed has nothing to close).</summary>
    public void Dispose()
    {
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        _opening.Result.Dispose();
    }
}
