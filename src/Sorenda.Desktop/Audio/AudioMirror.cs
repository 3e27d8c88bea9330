using System.Diagnostics;
using Raylib_cs;
using Sorenda.Desktop.Startup;
using Sorenda.Host;

namespace Sorenda.Desktop.Audio;

/// <summary>
/// Plays on the sound device what the host's audio sources play. The host keeps the playing
/// state and every timing itself; this only mirrors starts and stops, so a game without a sound
/// device (or muted) runs exactly the same, silent.
/// </summary>
internal sealed class AudioMirror : IGameObserver, IDisposable
{
    private readonly Dictionary<string, (AudioClip Clip, int Revision, Sound Sound)> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<(AudioSource Source, string Path), Sound> _aliases = new();
    private readonly Dictionary<AudioSource, (string Path, Sound Sound, AudioClip Clip)> _current = new();
    private readonly DecodedClips _decoded = new(DecodedClips.DefaultBudgetBytes);
    private readonly Func<string, string> _fullPath;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<string>? _log;
    private TimeSpan _lastEnd;
    private bool _enabled;
    private bool _deviceOpen;

    // A device opened later (OpenLater): whether it is still to be asked for, and its opening
    // on a worker until it is settled.
    private bool _toOpen;
    private Task<bool>? _opening;

    /// <summary>
    /// How long the device may still sound what it was handed when the last clip's samples have
    /// been mixed: its output buffer (about 45 ms here) and some room.
    /// </summary>
    public static readonly TimeSpan DeviceTail = TimeSpan.FromMilliseconds(80);

    /// <summary>The log line when there is no sound device.</summary>
    public const string NoDevice = "No sound device; the game runs silent.";

    /// <summary>The longest wait for sounds to finish when the device closes.</summary>
    public static readonly TimeSpan MaxDrain = TimeSpan.FromMilliseconds(250);

    private AudioMirror(Func<string, string> fullPath, bool enabled, Action<string>? log = null)
    {
        _fullPath = fullPath;
        _enabled = enabled;
        _log = log;
    }

    /// <summary>Whether sounds reach a device; a device opened later is waited for.</summary>
    public bool Enabled
    {
        get
        {
            Settle();
            return _enabled;
        }
    }

    /// <summary>
    /// Opens the sound device unless muted (<see cref="OpenDevice"/>). Returns a silent mirror,
    /// and says why in one log line, when there is none.
    /// </summary>
    public static AudioMirror Open(Func<string, string> fullPath, bool mute, Action<string> log)
    {
        if (mute)
        {
            return new AudioMirror(fullPath, enabled: false);
        }

        if (!OpenDevice())
        {
            log(NoDevice);
            return new AudioMirror(fullPath, enabled: false);
        }

        return new AudioMirror(fullPath, enabled: true) { _deviceOpen = true };
    }

    /// <summary>
    /// A mirror whose device (unless muted) opens on a worker once <see cref="BeginOpening"/> is
    /// called, beside the frames: a window's first frame shows no sound, so it does not share
    /// its start with the device's libraries. A sound played before that opens the device and
    /// waits for it; a missing device is said, as by <see cref="Open"/>, once the opening is done.
    /// </summary>
    public static AudioMirror OpenLater(Func<string, string> fullPath, bool mute, Action<string> log) =>
        new(fullPath, enabled: false, log) { _toOpen = !mute };

    /// <summary>Begins opening the device of a mirror made by <see cref="OpenLater"/>, on a worker; once.</summary>
    public void BeginOpening()
    {
        if (_toOpen)
        {
            _toOpen = false;
            _opening = StartThread.Run(OpenDevice);
        }
    }

    /// <summary>Takes the device's opening in once it is done, without waiting for it (each frame).</summary>
    public void SettleIfDone()
    {
        if (_opening is { IsCompleted: true })
        {
            Settle();
        }
    }

    /// <summary>Opens the device if it is still to be opened, and waits for its opening.</summary>
    private void Settle()
    {
        BeginOpening();
        if (_opening is not { } opening)
        {
            return;
        }

        _opening = null;
        if (opening.GetAwaiter().GetResult())
        {
            _enabled = true;
            _deviceOpen = true;
        }
        else
        {
            _log?.Invoke(NoDevice);
        }
    }

    /// <summary>
    /// Opens the sound device, on any thread (a window opening meanwhile on another); true when
    /// it is open. A missing device is reported once, by <see cref="Open"/>, not by the
    /// libraries' own warnings.
    /// </summary>
    public static bool OpenDevice()
    {
        QuietAlsa.Install();
        using (WindowLibrary.QuietOnThisThread())
        {
            Raylib.InitAudioDevice();
        }

        return Raylib.IsAudioDeviceReady();
    }

    /// <inheritdoc/>
    public void Played(Game game, AudioSource source, AudioClip clip)
    {
        if (!Enabled || SoundFor(source, clip, game) is not { } sound)
        {
            return;
        }

        // A source sounds one clip at a time: a new clip cuts the one before.
        if (_current.TryGetValue(source, out var previous) && previous.Path != clip.Path)
        {
            Raylib.StopSound(previous.Sound);
        }

        _current[source] = (clip.Path, sound, clip);
        Raylib.SetSoundVolume(sound, source.VolumeFor(clip));
        Raylib.PlaySound(sound);
        var end = _clock.Elapsed + TimeSpan.FromSeconds(clip.Length);
        if (end > _lastEnd)
        {
            _lastEnd = end;
        }

        // Clips played long ago are let go once silent; one played again is decoded again.
        _decoded.Played(clip.Path, SampleBytes(_sounds[clip.Path].Sound));
        foreach (var path in _decoded.OverBudget(IsSounding))
        {
            Forget(path, _sounds[path].Sound);
        }
    }

    /// <inheritdoc/>
    public void VolumesChanged(Game game)
    {
        foreach (var (source, playing) in _current)
        {
            Raylib.SetSoundVolume(playing.Sound, source.VolumeFor(playing.Clip));
        }
    }

    /// <inheritdoc/>
    public void Stopped(Game game, AudioSource source)
    {
        if (_current.Remove(source, out var playing))
        {
            Raylib.StopSound(playing.Sound);
        }
    }

    /// <inheritdoc/>
    public void SceneLoaded(Game game, string name)
    {
        // The old scene's sources are gone; so are their aliases. The clips' samples stay loaded
        // within their budget.
        foreach (var playing in _current.Values)
        {
            Raylib.StopSound(playing.Sound);
        }

        _current.Clear();
        foreach (var alias in _aliases.Values)
        {
            Raylib.UnloadSoundAlias(alias);
        }

        _aliases.Clear();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // A device never asked for stays closed; one opening is waited for, to be closed.
        _toOpen = false;
        if (_opening is not null)
        {
            Settle();
        }

        if (_deviceOpen)
        {
            Drain();
        }

        foreach (var alias in _aliases.Values)
        {
            Raylib.UnloadSoundAlias(alias);
        }

        _aliases.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s.Sound);
        }

        _sounds.Clear();
        _current.Clear();
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    /// <summary>
    /// Waits for what is still sounding (the exit button's click) to reach the speakers before the
    /// device closes: until the last clip started has run its length and the device's buffered
    /// output has played out, and no sound is still being mixed; never longer than <see cref="MaxDrain"/>.
    /// </summary>
    private void Drain()
    {
        var start = _clock.Elapsed;
        var deadline = _lastEnd + DeviceTail;
        while (_clock.Elapsed - start < MaxDrain
            && (_clock.Elapsed < deadline || _current.Values.Any(p => Raylib.IsSoundPlaying(p.Sound))))
        {
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The sound a source plays a clip on: each source has its own alias of the clip's samples,
    /// so two sources can sound the same clip at once and stop independently. A family recording
    /// plays from its own file; another clip object for the same path (a take to listen to) or a
    /// new revision of the clip (a recording made, replaced or removed since) replaces the samples
    /// loaded before.
    /// </summary>
    private Sound? SoundFor(AudioSource source, AudioClip clip, Game game)
    {
        if (_sounds.TryGetValue(clip.Path, out var loaded) && (!ReferenceEquals(loaded.Clip, clip) || loaded.Revision != clip.Revision))
        {
            Forget(clip.Path, loaded.Sound);
        }

        if (_aliases.TryGetValue((source, clip.Path), out var alias))
        {
            return alias;
        }

        if (!_sounds.TryGetValue(clip.Path, out loaded))
        {
            if (Load(clip, game) is not { } sound)
            {
                return null;
            }

            loaded = (clip, clip.Revision, sound);
            _sounds[clip.Path] = loaded;
        }

        alias = Raylib.LoadSoundAlias(loaded.Sound);
        _aliases[(source, clip.Path)] = alias;
        return alias;
    }

    /// <summary>
    /// The samples of a clip: a family recording's, or, when that cannot be loaded, the game's
    /// own clip's (the length the game waits for may then differ, but no picture is silent).
    /// </summary>
    private Sound? Load(AudioClip clip, Game game)
    {
        if (clip.FamilyFile is { } family)
        {
            var recorded = Raylib.LoadSound(family);
            if (Raylib.IsSoundValid(recorded))
            {
                return recorded;
            }

            game.Log($"Cannot load the family recording of \"{clip.Name}\"; the game's own voice plays it.");
        }

        if (_failed.Contains(clip.Path))
        {
            return null;
        }

        var sound = Raylib.LoadSound(_fullPath(clip.Path));
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(clip.Path);
            game.Log($"Cannot load the sound \"{clip.Path}\"; it plays silent.");
            return null;
        }

        return sound;
    }

    /// <summary>Unloads the samples of a path and every source's alias of them.</summary>
    private void Forget(string path, Sound sound)
    {
        foreach (var (source, playing) in _current.Where(p => p.Value.Path == path).ToList())
        {
            Raylib.StopSound(playing.Sound);
            _current.Remove(source);
        }

        foreach (var key in _aliases.Keys.Where(k => k.Path == path).ToList())
        {
            Raylib.UnloadSoundAlias(_aliases[key]);
            _aliases.Remove(key);
        }

        Raylib.UnloadSound(sound);
        _sounds.Remove(path);
        _decoded.Remove(path);
    }

    /// <summary>Whether any source's alias of the samples of <paramref name="path"/> is sounding.</summary>
    private bool IsSounding(string path)
    {
        foreach (var ((_, aliased), alias) in _aliases)
        {
            if (aliased == path && Raylib.IsSoundPlaying(alias))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The bytes of a sound's decoded samples.</summary>
    private static long SampleBytes(Sound sound) =>
        (long)sound.FrameCount * sound.Stream.Channels * (sound.Stream.SampleSize / 8);
}
