namespace Sorenda.Host;

/// <summary>A family recording: a spoken clip of the game in a family's own voice, which plays wherever the clip of that name plays.</summary>
/// <param name="Clip">the name of the clip it replaces</param>
/// <param name="File">the recording's file (16-bit mono WAV)</param>
/// <param name="Length">its length in seconds, which every wait on the clip follows</param>
/// <param name="Samples">its number of samples</param>
public sealed record FamilyRecording(string Clip, string File, float Length, int Samples);

/// <summary>Why a family-voice operation did not happen; the grown-ups' page says each in its own words.</summary>
public enum VoiceProblem
{
    /// <summary>It happened.</summary>
    None,

    /// <summary>No data folder keeps recordings (a headless run without one).</summary>
    NoDataFolder,

    /// <summary>The name is not a spoken clip of the game.</summary>
    UnknownClip,

    /// <summary>The sound file is missing or cannot be read.</summary>
    FileUnreadable,

    /// <summary>The file is larger than a recording can be.</summary>
    TooLarge,

    /// <summary>The sound is longer than a recording can be.</summary>
    TooLong,

    /// <summary>Not a sound the game can read (WAV, Ogg Vorbis, MP3, FLAC).</summary>
    UnsupportedFormat,

    /// <summary>A sound file or stored recording whose data is damaged.</summary>
    Damaged,

    /// <summary>Nothing in the sound is loud enough to keep.</summary>
    Silent,

    /// <summary>The data folder cannot be written.</summary>
    WriteFailed,

    /// <summary>A zip that is not an export of family voices, or holds a faulty entry.</summary>
    BadArchive,

    /// <summary>There are no family recordings to export.</summary>
    NoRecordings,

    /// <summary>This system has no recorder in the game: sound files can be imported instead.</summary>
    RecordingNotBuilt,

    /// <summary>The system's sound library for recording is not installed.</summary>
    NoSoundLibrary,

    /// <summary>There is no microphone, or it cannot be opened.</summary>
    NoCaptureDevice,

    /// <summary>The microphone stopped delivering sound while recording.</summary>
    CaptureFailed,
}

/// <summary>What a family-voice operation did: nothing went wrong (<see cref="Ok"/>), or the problem and a line for a log or a terminal.</summary>
public readonly record struct VoiceResult(VoiceProblem Problem, string Message)
{
    /// <summary>Whether it happened.</summary>
    public bool Ok => Problem == VoiceProblem.None;

    /// <summary>A done operation.</summary>
    public static VoiceResult Done(string message) => new(VoiceProblem.None, message);

    /// <summary>An operation that did not happen, and why.</summary>
    public static VoiceResult Fail(VoiceProblem problem, string message) => new(problem, message);
}

/// <summary>
/// The family's recordings of the game's spoken clips, kept in the data folder. A recording
/// replaces the clip of the same name wherever it plays (<see cref="AssetStore.Clip"/> asks
/// <see cref="Find"/>); a missing or damaged one falls back to the game's voice. Every operation
/// that changes a recording changes <see cref="Generation"/>, so clips are looked up again at the
/// next scene load.
/// </summary>
public interface IFamilyVoices
{
    /// <summary>Whether recordings are kept at all (false in a headless run without a data folder).</summary>
    bool Available { get; }

    /// <summary>Changes whenever a recording is added, replaced or removed.</summary>
    int Generation { get; }

    /// <summary>The clips that have a family recording (in name order where listed); a damaged one is among them, and <see cref="Find"/> says it cannot play.</summary>
    IReadOnlySet<string> Recorded { get; }

    /// <summary>The playable recording of a clip; null for the game's own voice (none, or a damaged one, which is logged).</summary>
    FamilyRecording? Find(string clip);

    /// <summary>Processes a sound file (WAV, Ogg Vorbis, MP3, FLAC) like the game's speech and keeps it as the clip's recording.</summary>
    VoiceResult Import(string clip, string soundFile);

    /// <summary>Removes the clip's recording: the game's voice speaks it again.</summary>
    VoiceResult Remove(string clip);

    /// <summary>Removes every family recording.</summary>
    VoiceResult RemoveAll();

    /// <summary>Writes every recording into one zip with a manifest (clip, language, text, length, samples, sha256).</summary>
    VoiceResult Export(string zipFile);

    /// <summary>Reads an exported zip: every entry is checked before any is kept; then each is written atomically.</summary>
    VoiceResult ImportArchive(string zipFile);

    /// <summary>The microphone recorder (which says so when this system has none).</summary>
    IVoiceRecorder Recorder { get; }

    /// <summary>The folder an export made in the game goes to, where a grown-up finds it (the user's documents); empty where there is none.</summary>
    string ExportFolder => string.Empty;
}

/// <summary>The timings of a recording.</summary>
public static class RecordingTimes
{
    /// <summary>The countdown before recording: 3, 2, 1, a second each.</summary>
    public const int CountdownSeconds = 3;

    /// <summary>The longest recording.</summary>
    public const float MaxSeconds = 6f;

    /// <summary>A recording ends by itself after this much silence following the voice.</summary>
    public const float SilenceSeconds = 1f;
}

/// <summary>Where a recorder is.</summary>
public enum RecorderPhase
{
    /// <summary>Not recording.</summary>
    Idle,

    /// <summary>Counting down 3, 2, 1 (<see cref="IVoiceRecorder.Countdown"/>).</summary>
    Countdown,

    /// <summary>Listening; <see cref="IVoiceRecorder.Level"/> moves.</summary>
    Recording,

    /// <summary>Recording has ended; the take is being processed (a moment, away from the frame).</summary>
    Processing,

    /// <summary>A processed take waits to be heard, kept or done again.</summary>
    Take,

    /// <summary>It could not record; <see cref="IVoiceRecorder.Result"/> says why.</summary>
    Failed,
}

/// <summary>
/// Records one clip from the microphone, driven by its page on the game's thread: <see cref="Start"/>
/// counts down 3, 2, 1 on the game's clock (<see cref="Update"/> every frame) while the
/// microphone opens, then records up to
/// <see cref="RecordingTimes.MaxSeconds"/>, ending by itself after
/// <see cref="RecordingTimes.SilenceSeconds"/> of silence after the voice; the take is processed
/// like the game's speech (<see cref="RecorderPhase.Processing"/>) and waits in <see cref="Take"/>
/// to be heard, kept (<see cref="Keep"/>) or recorded again (<see cref="Start"/>). Nothing of it
/// makes a frame wait: opening the device and processing the take may run away from the frame.
/// </summary>
public interface IVoiceRecorder
{
    /// <summary>Why recording cannot be tried on this system (not built here, no data folder), or null when it can.</summary>
    VoiceResult? Unsupported { get; }

    /// <summary>Where the recorder is.</summary>
    RecorderPhase Phase { get; }

    /// <summary>The clip being recorded, or the last one.</summary>
    string? Clip { get; }

    /// <summary>3, 2 or 1 while counting down; 0 otherwise.</summary>
    int Countdown { get; }

    /// <summary>The level meter while recording: the peak of the last twentieth of a second, from 0 (−60 dBFS or less) to 1 (full scale), even in decibels.</summary>
    float Level { get; }

    /// <summary>Seconds recorded so far.</summary>
    float Seconds { get; }

    /// <summary>The processed take, playable on an audio source, while <see cref="Phase"/> is <see cref="RecorderPhase.Take"/>.</summary>
    AudioClip? Take { get; }

    /// <summary>The last outcome: why it failed in <see cref="RecorderPhase.Failed"/>.</summary>
    VoiceResult Result { get; }

    /// <summary>Starts the countdown for a clip (from any phase; a take not kept is dropped). A device that cannot be opened fails as soon as that is known (at once where work runs at once).</summary>
    void Start(string clip);

    /// <summary>Ends a recording now (the take is what was heard), or stops a countdown.</summary>
    void Stop();

    /// <summary>Moves the countdown on by a frame and takes what the microphone heard.</summary>
    void Update(float deltaSeconds);

    /// <summary>Keeps the take as the clip's family recording.</summary>
    VoiceResult Keep();

    /// <summary>Drops the take or the failure and goes back to idle.</summary>
    void Discard();
}

/// <summary>No family voices: a run without a data folder (headless, tests). The game's own voice speaks every clip.</summary>
public sealed class NoFamilyVoices : IFamilyVoices, IVoiceRecorder
{
    private static readonly VoiceResult NoFolder = VoiceResult.Fail(VoiceProblem.NoDataFolder, "family voices need a data folder (--data-dir)");

    /// <summary>The one instance.</summary>
    public static NoFamilyVoices Instance { get; } = new();

    private NoFamilyVoices()
    {
    }

    /// <inheritdoc/>
    public bool Available => false;

    /// <inheritdoc/>
    public int Generation => 0;

    /// <inheritdoc/>
    public IReadOnlySet<string> Recorded { get; } = new HashSet<string>();

    /// <inheritdoc/>
    public IVoiceRecorder Recorder => this;

    /// <inheritdoc/>
    public VoiceResult? Unsupported => NoFolder;

    /// <inheritdoc/>
    public RecorderPhase Phase => RecorderPhase.Idle;

    /// <inheritdoc/>
    public string? Clip => null;

    /// <inheritdoc/>
    public int Countdown => 0;

    /// <inheritdoc/>
    public float Level => 0;

    /// <inheritdoc/>
    public float Seconds => 0;

    /// <inheritdoc/>
    public AudioClip? Take => null;

    /// <inheritdoc/>
    public VoiceResult Result => NoFolder;

    /// <inheritdoc/>
    public FamilyRecording? Find(string clip) => null;

    /// <inheritdoc/>
    public VoiceResult Import(string clip, string soundFile) => NoFolder;

    /// <inheritdoc/>
    public VoiceResult Remove(string clip) => NoFolder;

    /// <inheritdoc/>
    public VoiceResult RemoveAll() => NoFolder;

    /// <inheritdoc/>
    public VoiceResult Export(string zipFile) => NoFolder;

    /// <inheritdoc/>
    public VoiceResult ImportArchive(string zipFile) => NoFolder;

    /// <inheritdoc/>
    public void Start(string clip)
    {
    }

    /// <inheritdoc/>
    public void Stop()
    {
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
    }

    /// <inheritdoc/>
    public VoiceResult Keep() => NoFolder;

    /// <inheritdoc/>
    public void Discard()
    {
    }
}
