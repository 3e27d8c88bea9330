using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's family-voices page ("Suara keluarga"): every clip the game speaks, group by group
/// as a grown-up looks for them (the buttons "voice_group_NAME", one for each of
/// <see cref="groups"/>, titled from the table of spoken clips), a page of a group at a time on
/// the tiles "voice_tile_0".. (its picture, its words in the clip's language, a heart where the
/// family's voice speaks it), paged with "voice_page_prev" and "voice_page_next". For the clip
/// chosen: listen to what the game plays now ("voice_listen"), record it ("voice_record": 3, 2, 1,
/// then the microphone until a second of silence, "voice_stop" to end), listen to the take
/// ("voice_take_listen"), keep it ("voice_keep"), record again ("voice_redo") or drop it
/// ("voice_discard"), and go back to the game's voice ("voice_game"). A sound file dropped onto the
/// window becomes the chosen clip's recording; a dropped zip of exported voices is imported.
/// "voice_export" writes every recording into one zip in the user's documents, and
/// "voice_delete_all" deletes them all after the parental gate. Decoding, zips and deleting run as
/// background work, so no frame waits for them; a recording kept is heard in the game at once.
/// </summary>
public sealed class VoicesPage : CornerPage
{
    /// <summary>The prefix of a group button's name ("voice_group_numbers").</summary>
    public const string GroupPrefix = "voice_group_";

    /// <summary>The prefix of a tile's name ("voice_tile_0"); its children are "voice_tile_0_picture" and "voice_tile_0_badge".</summary>
    public const string TilePrefix = "voice_tile_";

    /// <summary>The controls of the page, besides the groups and tiles.</summary>
    public static readonly string[] Controls =
    [
        "voice_page_prev", "voice_page_next", "voice_listen", "voice_record", "voice_stop", "voice_game",
        "voice_take_listen", "voice_keep", "voice_redo", "voice_discard", "voice_export", "voice_delete_all",
    ];

    /// <summary>The largest picture on a tile, in world units.</summary>
    public const float TilePicture = 0.82f;

    /// <summary>The width of the words under a tile's picture, in world units.</summary>
    public const float TileText = 1.36f;

    /// <summary>The largest picture of the clip chosen, in world units.</summary>
    public const float ChosenPicture = 1.2f;

    /// <summary>The groups of the table of spoken clips that have a button here, in the order shown.</summary>
    public string[] groups = [];

    /// <summary>A group button's picture.</summary>
    public Sprite? groupButton;

    /// <summary>The picture of the group shown.</summary>
    public Sprite? groupChosen;

    /// <summary>A tile's picture.</summary>
    public Sprite? tileSprite;

    /// <summary>The picture of the tile chosen.</summary>
    public Sprite? tileChosen;

    private readonly List<(SceneObject Tile, SceneObject Picture, SceneObject Badge)> _tiles = new();
    private readonly List<(string Name, ClipGroup? Info, SceneObject Button)> _groups = new();
    private readonly Dictionary<string, List<ClipInfo>> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Text, float Width, float Height, int Lines), string> _wrapped = new();
    private readonly Dictionary<string, SceneObject> _controls = new(StringComparer.Ordinal);
    private SceneObject? _chosenPicture;
    private SceneObject? _chosenFrame;
    private SceneObject? _meter;
    private SceneObject? _meterFill;
    private SceneObject? _legend;
    private AudioSource? _speaker;
    private string _group = string.Empty;
    private int _page;
    private ClipInfo? _chosen;
    private BackgroundJob<VoiceResult>? _job;
    private Func<VoiceResult, VoiceLine>? _jobDone;
    private VoiceLine? _message;
    private VoiceLine? _noRecording;
    private (string Group, int Page, ClipInfo? Chosen, int Generation) _shown;
    private (int Tenths, VoiceLine? Line, bool English) _timedShown = (-1, null, false);
    private string _timedText = string.Empty;
    private (int Page, int Pages, bool English) _pagerShown = (-1, 0, false);
    private string _pagerText = string.Empty;

    /// <summary>The group shown.</summary>
    public string Group => _group;

    /// <summary>The page of the group shown, from 0.</summary>
    public int Page => _page;

    /// <summary>The number of pages of the group shown.</summary>
    public int Pages => Math.Max(1, (ClipsOf(_group).Count + _tiles.Count - 1) / Math.Max(1, _tiles.Count));

    /// <summary>The clip chosen, if any.</summary>
    public ClipInfo? Chosen => _chosen;

    /// <summary>Whether background work (an import, an export, deleting) is running.</summary>
    public bool Busy => _job is not null;

    /// <summary>The page's last message, in the game's language (empty for none).</summary>
    public string Message => _message?.Text ?? string.Empty;

    /// <summary>The clips on the tiles now, first tile first.</summary>
    public IEnumerable<ClipInfo> Shown => ClipsOf(_group).Skip(_page * _tiles.Count).Take(_tiles.Count);

    protected override void Awake()
    {
        foreach (var o in Owner.SelfAndDescendants())
        {
            _controls.TryAdd(o.Name, o);
        }

        for (var k = 0; _controls.TryGetValue(TilePrefix + k, out var tile); k++)
        {
            if (Find($"{TilePrefix}{k}_picture") is { } picture && Find($"{TilePrefix}{k}_badge") is { } badge)
            {
                _tiles.Add((tile, picture, badge));
            }
        }

        var catalog = Game.ClipCatalog;
        foreach (var c in catalog.Clips)
        {
            if (!_clips.TryGetValue(c.Group, out var list))
            {
                _clips[c.Group] = list = new List<ClipInfo>();
            }

            list.Add(c);
        }

        foreach (var name in groups)
        {
            if (Find(GroupPrefix + name) is { } button)
            {
                _groups.Add((name, catalog.Groups.FirstOrDefault(g => g.Name == name), button));
            }
        }

        foreach (var g in catalog.Groups.Where(g => Array.IndexOf(groups, g.Name) < 0))
        {
            Game.Log($"Family voices: the group \"{g.Name}\" of the table of spoken clips has no button on the page.");
        }

        _chosenFrame = Find("voice_chosen_frame");
        _chosenPicture = Find("voice_chosen_picture");
        _meter = Find("voice_meter");
        _meterFill = Find("voice_meter_fill");
        _legend = Find("voice_legend");
        _speaker = Find("voice_speaker")?.Audio;
        if (Game.Voices.Recorder.Unsupported is { } unsupported)
        {
            // Said from the start where this system cannot record at all.
            _noRecording = VoiceWords.Problem(unsupported.Problem, recording: true);
        }

        _group = _groups.FirstOrDefault(g => ClipsOf(g.Name).Count > 0).Name ?? string.Empty;
        _shown = (string.Empty, -1, null, -1);
        Refresh();
    }

    protected override void OnDisable()
    {
        _speaker?.Stop();

        // Leaving the page drops a recording under way or a take not kept.
        if (Game.Voices.Recorder.Phase != RecorderPhase.Idle)
        {
            Game.Voices.Recorder.Discard();
        }
    }

    protected override void Update()
    {
        var voices = Game.Voices;
        DriveRecorder(voices.Recorder);
        FinishJob();
        var dropped = Game.Input.DroppedFiles;
        if (dropped.Count > 0)
        {
            Dropped(dropped[0]);
        }

        if (Game.Input.PointerReleased && Game.HitTestPointer() is { } hit && _controls.ContainsKey(hit.Name))
        {
            Tapped(hit.Name);
        }

        Refresh();
    }

    /// <summary>Chooses a clip of the table (scripts and tests; a grown-up taps its tile): its group and page are shown.</summary>
    public void Choose(string clip)
    {
        if (Game.ClipCatalog.Find(clip) is not { } info || _groups.All(g => g.Name != info.Group))
        {
            return;
        }

        _group = info.Group;
        _page = ClipsOf(info.Group).IndexOf(info) / Math.Max(1, _tiles.Count);
        ChooseClip(info);
        Refresh();
    }

    private void Tapped(string name)
    {
        if (name.StartsWith(GroupPrefix, StringComparison.Ordinal))
        {
            var group = name[GroupPrefix.Length..];
            if (group != _group && ClipsOf(group).Count > 0)
            {
                Click();
                _group = group;
                _page = 0;
            }

            return;
        }

        if (name.StartsWith(TilePrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(TilePrefix.Length), out var k))
        {
            var index = (_page * _tiles.Count) + k;
            var clips = ClipsOf(_group);
            if (index < clips.Count && clips[index] != _chosen)
            {
                Click();
                ChooseClip(clips[index]);
            }

            return;
        }

        var voices = Game.Voices;
        var recorder = voices.Recorder;
        switch (name)
        {
            case "voice_page_prev" when _page > 0:
                Click();
                _page--;
                break;
            case "voice_page_next" when _page < Pages - 1:
                Click();
                _page++;
                break;
            case "voice_listen" when _chosen is not null:
                Listen();
                break;
            case "voice_record" when _chosen is not null && !Busy:
                _speaker?.Stop();
                _message = null;
                recorder.Start(_chosen.Name);
                DriveRecorder(recorder, advance: false);
                break;
            case "voice_stop":
                recorder.Stop();
                DriveRecorder(recorder, advance: false);
                break;
            case "voice_take_listen" when recorder is { Phase: RecorderPhase.Take, Take: { } take }:
                Play(take);
                break;
            case "voice_keep" when recorder.Phase == RecorderPhase.Take:
                Click();
                _speaker?.Stop();
                var kept = recorder.Keep();
                Say(kept, kept.Ok ? VoiceWords.Kept : VoiceWords.Problem(kept.Problem));
                break;
            case "voice_redo" when _chosen is not null && recorder.Phase == RecorderPhase.Take:
                _speaker?.Stop();
                _message = null;
                recorder.Start(_chosen.Name);
                DriveRecorder(recorder, advance: false);
                break;
            case "voice_discard" when recorder.Phase == RecorderPhase.Take:
                Click();
                _speaker?.Stop();
                recorder.Discard();
                _message = null;
                break;
            case "voice_game" when _chosen is not null && !Busy:
                Click();
                _speaker?.Stop();
                var removed = voices.Remove(_chosen.Name);
                Say(removed, removed.Ok ? VoiceWords.Removed : VoiceWords.Problem(removed.Problem));
                break;
            case "voice_export":
                Click();
                Export();
                break;
            case "voice_delete_all":
                Click();
                DeleteAll();
                break;
        }
    }

    private void ChooseClip(ClipInfo info)
    {
        _speaker?.Stop();
        if (Game.Voices.Recorder.Phase != RecorderPhase.Idle)
        {
            Game.Voices.Recorder.Discard();
        }

        _chosen = info;
        _message = null;
    }

    /// <summary>Plays the chosen clip as the game plays it now: the family's recording where there is one.</summary>
    private void Listen()
    {
        try
        {
            Play(Game.Assets.Clip(_chosen!.Path));
        }
        catch (AssetException e)
        {
            Game.Log($"Family voices: {e.Message}");
            _message = VoiceWords.Problem(VoiceProblem.FileUnreadable);
        }
    }

    private void Play(AudioClip clip)
    {
        if (_speaker is { } speaker)
        {
            speaker.Clip = clip;
            speaker.Play();
        }
    }

    /// <summary>Moves the recorder on by this frame (unless <paramref name="advance"/> is false) and says why it failed.</summary>
    private void DriveRecorder(IVoiceRecorder recorder, bool advance = true)
    {
        if (advance && recorder.Phase is RecorderPhase.Countdown or RecorderPhase.Recording or RecorderPhase.Processing)
        {
            recorder.Update(Game.Time.DeltaTime);
        }

        if (recorder.Phase != RecorderPhase.Failed)
        {
            return;
        }

        var result = recorder.Result;
        recorder.Discard();
        if (result.Problem is VoiceProblem.NoCaptureDevice or VoiceProblem.NoSoundLibrary or VoiceProblem.RecordingNotBuilt or VoiceProblem.NoDataFolder)
        {
            // Said once; the page offers import only until it is opened again.
            _noRecording = VoiceWords.Problem(result.Problem, recording: true);
        }

        Say(result, VoiceWords.Problem(result.Problem, recording: true));
    }

    private void Dropped(string file)
    {
        var voices = Game.Voices;
        if (!voices.Available)
        {
            _message = VoiceWords.Problem(VoiceProblem.NoDataFolder);
            return;
        }

        if (Busy)
        {
            _message = VoiceWords.Busy;
            return;
        }

        if (voices.Recorder.Phase != RecorderPhase.Idle)
        {
            _message = VoiceWords.FinishTakeFirst;
            return;
        }

        _speaker?.Stop();
        if (file.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            Game.Log($"Family voices: importing the zip {file}");
            Start(() => voices.ImportArchive(file), r => r.Ok
                ? new VoiceLine($"Suara keluarga dari zip sudah dimasukkan ({Path.GetFileName(file)}).", $"The family voices of the zip are in ({Path.GetFileName(file)}).")
                : VoiceWords.Problem(r.Problem));
            return;
        }

        if (_chosen is not { } chosen)
        {
            _message = VoiceWords.ChooseFirst;
            return;
        }

        Game.Log($"Family voices: importing {file} for {chosen.Name}");
        Start(() => voices.Import(chosen.Name, file), r => r.Ok
            ? new VoiceLine($"Tersimpan dari {Path.GetFileName(file)}. Permainan kini memakai suara ini.", $"Kept from {Path.GetFileName(file)}. The game now speaks this word with it.")
            : VoiceWords.Problem(r.Problem));
    }

    /// <summary>
    /// Whether work on every recording cannot begin now (no data folder, other work still running,
    /// no recording at all); if so the page says why, <paramref name="none"/> for no recording.
    /// </summary>
    private bool CannotWorkOnAll(IFamilyVoices voices, VoiceLine none)
    {
        var why = !voices.Available ? VoiceWords.Problem(VoiceProblem.NoDataFolder)
            : Busy ? VoiceWords.Busy
            : voices.Recorded.Count == 0 ? none
            : null;
        if (why is null)
        {
            return false;
        }

        _message = why;
        return true;
    }

    private void Export()
    {
        var voices = Game.Voices;
        if (CannotWorkOnAll(voices, VoiceWords.Problem(VoiceProblem.NoRecordings)))
        {
            return;
        }

        var file = ExportFile(voices.ExportFolder, Game.LocalNow);
        Start(() => voices.Export(file), r => r.Ok
            ? new VoiceLine($"Semua suara keluarga tersimpan di\n{Where(file)}", $"Every family voice is saved in\n{Where(file)}")
            : VoiceWords.Problem(r.Problem));
    }

    /// <summary>A file's folder and name on two lines, each short enough for the page.</summary>
    private static string Where(string file) =>
        VoiceWords.ShortPath(Path.GetDirectoryName(file) ?? string.Empty, 44) + "\n" + VoiceWords.ShortPath(Path.GetFileName(file), 44);

    /// <summary>The file an export made now goes to: the day's name in <paramref name="folder"/>, never over an earlier export.</summary>
    public static string ExportFile(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, $"sorenda-family-voices-{now:yyyy-MM-dd}");
        var file = stem + ".zip";
        for (var n = 2; File.Exists(file); n++)
        {
            file = $"{stem}-{n}.zip";
        }

        return file;
    }

    private void DeleteAll()
    {
        var voices = Game.Voices;
        if (CannotWorkOnAll(voices, VoiceWords.NoneToDelete))
        {
            return;
        }

        // Forgetting every recording is for a grown-up only, even here.
        Game.AskGrownUp(GateUse.GrownUpsOnly, () =>
        {
            if (Busy)
            {
                _message = VoiceWords.Busy;
                return;
            }

            _speaker?.Stop();
            if (voices.Recorder.Phase != RecorderPhase.Idle)
            {
                voices.Recorder.Discard();
            }

            Start(voices.RemoveAll, r => r.Ok
                ? new VoiceLine("Semua suara keluarga sudah dihapus. Permainan kembali memakai suaranya sendiri.", "Every family voice is deleted. The game speaks in its own voice again.")
                : VoiceWords.Problem(r.Problem));
        });
    }

    /// <summary>Starts background work; its outcome is said when it is done.</summary>
    private void Start(Func<VoiceResult> work, Func<VoiceResult, VoiceLine> done)
    {
        _message = VoiceWords.Busy;
        _jobDone = done;
        _job = Game.Work.Start(work);
        FinishJob();
    }

    private void FinishJob()
    {
        if (_job is not { Done: true } job)
        {
            return;
        }

        _job = null;
        VoiceResult result;
        try
        {
            result = job.Result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            result = VoiceResult.Fail(VoiceProblem.WriteFailed, e.Message);
        }

        Say(result, _jobDone!(result));
    }

    /// <summary>Shows a line and logs what happened.</summary>
    private void Say(VoiceResult result, VoiceLine line)
    {
        Game.Log($"Family voices: {result.Message}");
        _message = line;
    }

    /// <summary>Puts the pictures, badges and controls in step with the state; sprites change only when the view does.</summary>
    private void Refresh()
    {
        var voices = Game.Voices;
        var view = (_group, _page, _chosen, voices.Generation);
        if (view != _shown)
        {
            _shown = view;
            ShowTiles(voices);
        }

        var recorder = voices.Recorder;
        var phase = recorder.Phase;
        var chosen = _chosen is not null && voices.Available;
        var idle = phase == RecorderPhase.Idle;
        var canRecord = _noRecording is null;
        var pages = Pages;
        // Both arrows show while a group has pages; the one that leads nowhere is pale.
        Arrow("voice_page_prev", pages > 1, _page > 0);
        Arrow("voice_page_next", pages > 1, _page < pages - 1);
        SetActive("voice_listen", chosen && idle);
        SetActive("voice_record", chosen && idle && canRecord);
        SetActive("voice_game", chosen && idle && _chosen is not null && voices.Recorded.Contains(_chosen.Name));
        SetActive("voice_stop", phase is RecorderPhase.Countdown or RecorderPhase.Recording);
        var take = phase == RecorderPhase.Take;
        SetActive("voice_take_listen", take);
        SetActive("voice_keep", take);
        SetActive("voice_redo", take);
        SetActive("voice_discard", take);
        SetActive("voice_export", voices.Available);
        SetActive("voice_delete_all", voices.Available);
        _meter?.SetActive(phase == RecorderPhase.Recording);
        if (_meterFill is { } fill)
        {
            var level = Math.Clamp(recorder.Level, 0f, 1f);
            if (fill.LocalScale.X != level)
            {
                fill.LocalScale = new Vector3(level, 1, 1);
            }
        }
    }

    private void ShowTiles(IFamilyVoices voices)
    {
        var clips = ClipsOf(_group);
        for (var k = 0; k < _tiles.Count; k++)
        {
            var (tile, picture, badge) = _tiles[k];
            var index = (_page * _tiles.Count) + k;
            if (index >= clips.Count)
            {
                tile.SetActive(false);
                continue;
            }

            var clip = clips[index];
            tile.SetActive(true);
            if (tile.Renderer is { } r)
            {
                r.Sprite = clip == _chosen ? tileChosen ?? r.Sprite : tileSprite ?? r.Sprite;
            }

            // Words on two lines under the picture leave it less room.
            var twoLines = clip.PicturePath is not null && TileSize(Words(clip)) < 0.19f;
            ShowPicture(picture, clip, twoLines ? TilePicture * 0.8f : TilePicture);
            var y = twoLines ? 0.21f : 0.14f;
            if (picture.LocalPosition.Y != y)
            {
                picture.LocalPosition = new Vector3(0, y, picture.LocalPosition.Z);
            }

            badge.SetActive(voices.Recorded.Contains(clip.Name));
        }

        foreach (var (name, _, button) in _groups)
        {
            button.SetActive(ClipsOf(name).Count > 0);
            if (button.Renderer is { } r)
            {
                r.Sprite = name == _group ? groupChosen ?? r.Sprite : groupButton ?? r.Sprite;
            }
        }

        _chosenFrame?.SetActive(_chosen is not null);
        if (_chosenPicture is { } chosenPicture && _chosen is { } chosen)
        {
            ShowPicture(chosenPicture, chosen, ChosenPicture);
        }
    }

    /// <summary>The clip's picture fitted into a square of <paramref name="size"/>; none for a clip without one.</summary>
    private void ShowPicture(SceneObject holder, ClipInfo clip, float size)
    {
        var sprite = PictureOf(clip);
        holder.SetActive(sprite is not null);
        if (sprite is null || holder.Renderer is not { } r)
        {
            return;
        }

        r.Sprite = sprite;
        var s = sprite.Size;
        var scale = Math.Min(size / Math.Max(s.X, 1e-3f), size / Math.Max(s.Y, 1e-3f));
        holder.LocalScale = new Vector3(scale, scale, 1);
    }

    private Sprite? PictureOf(ClipInfo clip)
    {
        if (clip.PicturePath is not { } path)
        {
            return null;
        }

        if (!_pictures.TryGetValue(path, out var sprite))
        {
            try
            {
                sprite = Game.Assets.Sprite(path);
            }
            catch (AssetException e)
            {
                Game.Log($"Family voices: the picture of \"{clip.Name}\" cannot be shown: {e.Message}");
                sprite = null;
            }

            _pictures[path] = sprite;
        }

        return sprite;
    }

    protected override void OnGUI()
    {
        foreach (var (name, info, button) in _groups)
        {
            if (button.ActiveSelf)
            {
                var p = button.Position;
                WorldText.Label(Game, new Vector2(p.X, p.Y + 0.02f), new Vector2(3f, 0.5f), info is null ? name : WorldText.Say(info.Indonesian, info.English),
                    0.26f, TextAlignment.MiddleCenter, name == _group ? Color.White : WorldText.Ink, bold: true);
            }
        }

        var clips = ClipsOf(_group);
        for (var k = 0; k < _tiles.Count; k++)
        {
            var index = (_page * _tiles.Count) + k;
            if (index >= clips.Count)
            {
                break;
            }

            var clip = clips[index];
            var p = _tiles[k].Tile.Position;
            WorldText.Label(Game, new Vector2(p.X - 0.17f, p.Y + 0.53f), new Vector2(0.84f, 0.3f), VoiceWords.Tag(clip.Language), 0.18f,
                TextAlignment.MiddleLeft, WorldText.Slate, bold: true);
            if (clip.PicturePath is null)
            {
                Text(p.X, p.Y - 0.04f, 1.4f, Wrapped(Words(clip), 1.3f, 0.23f, 4), 0.23f);
            }
            else
            {
                var words = Words(clip);
                var size = TileSize(words);
                Text(p.X, p.Y - (size < 0.19f ? 0.44f : 0.5f), 1.45f, Wrapped(words, TileText, size, size < 0.19f ? 2 : 1), size, bold: true);
            }
        }

        if (Pages > 1 && _controls.TryGetValue("voice_page_prev", out var prev) && _controls.TryGetValue("voice_page_next", out var next))
        {
            Text((prev.Position.X + next.Position.X) / 2, prev.Position.Y, 4f, PagerText(), 0.27f);
        }

        if (_legend is { } legend)
        {
            var l = legend.Position;
            Text(l.X + 2.35f, l.Y, 4.3f, WorldText.Say("= diucapkan dengan suara keluarga", "= spoken in the family's voice"), 0.22f, TextAlignment.MiddleLeft);
        }

        Detail();
    }

    /// <summary>The chosen clip, the recorder's state, the buttons' words and the last message.</summary>
    private void Detail()
    {
        const float left = 2.6f;
        const float width = 5.4f;
        const float centre = left + (width / 2);
        var voices = Game.Voices;
        var recorder = voices.Recorder;
        if (_chosen is not { } chosen)
        {
            Text(centre, 1.2f, width, Wrapped(VoiceWords.Help.Text, width, 0.28f, 4), 0.28f);
        }
        else
        {
            const float textLeft = 4.25f;
            const float textWidth = 3.75f;
            var textCentre = textLeft + (textWidth / 2);
            var frame = _chosenFrame?.Position ?? new Vector3(3.35f, 1.3f, 0);
            if (chosen.PicturePath is null || _chosenPicture?.ActiveSelf != true)
            {
                Text(frame.X, frame.Y, 1.3f, VoiceWords.Tag(chosen.Language), 0.4f, bold: true);
            }

            Text(textCentre, 1.78f, textWidth, Wrapped(Words(chosen), textWidth, 0.32f, 2), 0.32f, TextAlignment.MiddleLeft, bold: true);
            Text(textCentre, 1.2f, textWidth, VoiceWords.Language(chosen.Language), 0.24f, TextAlignment.MiddleLeft);
            var family = voices.Find(chosen.Name) is not null;
            var damaged = !family && voices.Recorded.Contains(chosen.Name);
            var voice = family ? WorldText.Say("Suara keluarga", "The family's voice")
                : damaged ? WorldText.Say("Rekaman rusak: suara permainan yang terdengar", "Recording damaged: the game's voice plays")
                : WorldText.Say("Suara permainan", "The game's voice");
            WorldText.Label(Game, new Vector2(textCentre, 0.8f), new Vector2(textWidth, 0.5f), voice, 0.26f, TextAlignment.MiddleLeft,
                family ? new Color(0.78f, 0.45f, 0.05f) : WorldText.Slate, bold: true);
        }

        switch (recorder.Phase)
        {
            case RecorderPhase.Countdown:
                Text(centre - 1.2f, 0.05f, 1.5f, Digits[Math.Clamp(recorder.Countdown, 0, Digits.Length - 1)], 0.8f, bold: true);
                Text(centre + 0.6f, 0.05f, 3f, VoiceWords.Countdown.Text, 0.3f, TextAlignment.MiddleLeft);
                break;
            case RecorderPhase.Recording:
                Text(centre, 0.38f, width, Timed(VoiceWords.Recording, recorder.Seconds), 0.28f, bold: true);
                break;
            case RecorderPhase.Processing:
                Text(centre, 0.2f, width, VoiceWords.Processing.Text, 0.28f);
                break;
            case RecorderPhase.Take when recorder.Take is { } take:
                Text(centre, 0.2f, width, Timed(VoiceWords.NewTake, take.Length), 0.28f, bold: true);
                break;
        }

        ButtonWords("voice_listen", "Dengar", "Listen");
        ButtonWords("voice_record", "Rekam", "Record");
        ButtonWords("voice_game", "Suara permainan", "Game's voice");
        ButtonWords("voice_stop", "Berhenti", "Stop");
        ButtonWords("voice_take_listen", "Dengar rekaman", "Hear the take");
        ButtonWords("voice_keep", "Simpan", "Keep");
        ButtonWords("voice_redo", "Ulangi", "Again");
        ButtonWords("voice_discard", "Buang", "Drop it");
        ButtonWords("voice_export", "Ekspor semua", "Export all");
        ButtonWords("voice_delete_all", "Hapus semua", "Delete all");

        // The last outcome, else what to do with a take, else why only import is offered, else the other ways in.
        var note = _message ?? recorder.Phase switch
        {
            RecorderPhase.Take => VoiceWords.TakeHint,
            RecorderPhase.Countdown or RecorderPhase.Recording or RecorderPhase.Processing => null,
            _ => _noRecording ?? (_chosen is null ? null : VoiceWords.DropHint),
        };
        if (note is not null)
        {
            WorldText.Label(Game, new Vector2(centre, -2.42f), new Vector2(width, 1.1f), Wrapped(note.Text, width, 0.25f, 3), 0.25f, TextAlignment.MiddleCenter,
                note.Problem ? new Color(0.72f, 0.16f, 0.16f) : WorldText.Ink);
        }
    }

    private void ButtonWords(string name, string indonesian, string english)
    {
        if (_controls.TryGetValue(name, out var button) && button.ActiveInHierarchy)
        {
            var p = button.Position;
            WorldText.Label(Game, new Vector2(p.X + 0.27f, p.Y + 0.02f), new Vector2(2f, 0.5f), WorldText.Say(indonesian, english), 0.25f,
                TextAlignment.MiddleCenter, Color.White, bold: true);
        }
    }

    /// <summary>The words of a clip in its own language: Arabic by its Latin transliteration (the picture shows its letters), both parts of a clip that speaks two.</summary>
    private static string Words(ClipInfo clip) => clip.Language == "ar" && clip.Transliteration is { } latin ? latin : clip.Text;

    /// <summary>A line with a number of seconds after it, made again only when the tenths or the language change.</summary>
    private string Timed(VoiceLine line, float seconds)
    {
        var key = ((int)(seconds * 10), line, WorldText.English);
        if (key != _timedShown)
        {
            _timedShown = key;
            _timedText = line.Text + VoiceWords.Seconds(seconds);
        }

        return _timedText;
    }

    private string PagerText()
    {
        var key = (_page, Pages, WorldText.English);
        if (key != _pagerShown)
        {
            _pagerShown = key;
            _pagerText = WorldText.English ? $"Page {_page + 1} of {Pages}" : $"Halaman {_page + 1} dari {Pages}";
        }

        return _pagerText;
    }

    private static readonly string[] Digits = ["0", "1", "2", "3"];

    /// <summary>The height of the words under a tile's picture: on one line, smaller for longer words, else on two lines smaller still.</summary>
    private static float TileSize(string words) =>
        words.Length <= VoiceWords.CharactersIn(TileText, 0.23f) ? 0.23f
        : words.Length <= VoiceWords.CharactersIn(TileText, 0.19f) ? 0.19f : 0.18f;

    private string Wrapped(string text, float width, float height, int lines)
    {
        var key = (text, width, height, lines);
        if (!_wrapped.TryGetValue(key, out var wrapped))
        {
            _wrapped[key] = wrapped = VoiceWords.Wrap(text, width, height, lines);
        }

        return wrapped;
    }

    private List<ClipInfo> ClipsOf(string group) => _clips.TryGetValue(group, out var list) ? list : Empty;

    private static readonly List<ClipInfo> Empty = new();

    private void SetActive(string name, bool on)
    {
        if (_controls.TryGetValue(name, out var o))
        {
            o.SetActive(on);
        }
    }

    private SceneObject? Find(string name) => _controls.GetValueOrDefault(name);

    private void Arrow(string name, bool shown, bool leads)
    {
        if (_controls.TryGetValue(name, out var o))
        {
            o.SetActive(shown);
            var color = leads ? Color.White : new Color(1, 1, 1, 0.3f);
            if (o.Renderer is { } r && r.Color != color)
            {
                r.Color = color;
            }
        }
    }

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        needs.Need(groups.Length > 0, nameof(groups), "the page needs the groups of spoken clips it shows");
        needs.Need(groups.Distinct(StringComparer.Ordinal).Count() == groups.Length, nameof(groups), "a group is listed twice");
        needs.Need(groupButton is not null && groupChosen is not null && tileSprite is not null && tileChosen is not null, nameof(groupButton),
            "needs the pictures of a group button, the group shown, a tile and the tile chosen");
        foreach (var g in groups)
        {
            NeedControl(needs, Owner, GroupPrefix + g);
        }

        var all = Owner.SelfAndDescendants().ToList();
        SceneObject? Named(string name) => all.FirstOrDefault(o => o.Name == name);
        needs.Need(Named(TilePrefix + "0") is not null, string.Empty, $"no tile \"{TilePrefix}0\" on \"{Owner.Name}\"");
        for (var k = 0; Named(TilePrefix + k) is not null; k++)
        {
            NeedControl(needs, Owner, TilePrefix + k);
            foreach (var part in new[] { "_picture", "_badge" })
            {
                needs.Need(Named(TilePrefix + k + part)?.Renderer is not null, string.Empty, $"no \"{TilePrefix}{k}{part}\" with a sprite renderer on \"{Owner.Name}\"");
            }
        }

        foreach (var name in Controls)
        {
            NeedControl(needs, Owner, name);
        }

        foreach (var name in new[] { "voice_chosen_frame", "voice_chosen_picture", "voice_meter", "voice_meter_fill", "voice_legend" })
        {
            needs.Need(Named(name)?.Renderer is not null, string.Empty, $"no \"{name}\" with a sprite renderer on \"{Owner.Name}\"");
        }

        needs.Need(Named("voice_speaker")?.Audio is not null, string.Empty, $"no \"voice_speaker\" with an audio source on \"{Owner.Name}\"");
    }
}
