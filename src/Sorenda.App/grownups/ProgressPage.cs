using System.Data.Common;
using System.Globalization;
using System.Numerics;
using System.Text;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The corner's progress page: what a child played, read at a glance, and the children's
/// profiles. Its sections, chosen with the buttons "section_ID" down its left side:
/// <list type="bullet">
/// <item>"time": minutes played each day of the last 14, as bars (today's in amber);</item>
/// <item>"quiz": the last 10 quizzes, their right answers as a line over a row of their stars;</item>
/// <item>"boards": a board's items as a grid (the board chosen with "board_BOARD"), each cell
/// tinted by how often its item was heard, its picture faint while never heard;</item>
/// <item>"missed": the quiz questions with the most wrong taps;</item>
/// <item>"try": three things to try together, each with its picture;</item>
/// <item>"children": the profiles, up to four, each a row: its animal ("child_N_picture", a tap
/// takes the next one), its name (typed after "child_N_rename"), its language
/// ("child_N_language"), its two limits ("child_N_session_minus" ... "child_N_daily_plus") and
/// "child_N_remove" (past the gate again: it deletes the child's record); "child_add" makes one;</item>
/// <item>"data": the child's record saved as CSV files ("progress_export") into a folder of its
/// own inside the export folder: the documents folder, or the one a grown-up typed after
/// "progress_folder" (kept in the settings as <see cref="FolderKey"/>); and "progress_forget",
/// which deletes the child's record past the gate again.</item>
/// </list>
/// With two or more profiles, the pictures "chooser_1" .. "chooser_4" at its top right choose
/// whose record is shown (the child playing, when the page opens).
/// </summary>
/// <remarks>
/// The record is read when the page opens and whenever what it shows changes, never every
/// frame. The charts are plain sprites the page lays out (<see cref="ProgressCharts"/>): objects
/// under "progress_chart", named after what they show ("bar_2025-01-06", "point_3", "cell_alif").
/// </remarks>
public sealed class ProgressPage : CornerPage
{
    /// <summary>The sections in the order of their buttons, with their titles.</summary>
    public static readonly IReadOnlyList<(string Id, string Indonesian, string English)> Sections =
    [
        ("time", "Waktu bermain", "Time played"),
        ("quiz", "Kuis", "Quizzes"),
        ("boards", "Papan", "Boards"),
        ("missed", "Soal sulit", "Hard questions"),
        ("try", "Coba bersama", "Try together"),
        ("children", "Anak-anak", "Children"),
        ("data", "Simpan & hapus", "Save & forget"),
    ];

    /// <summary>The setting of the folder a grown-up chose for exports (a full path; empty: the default).</summary>
    public const string FolderKey = "progress.export_folder";

    /// <summary>Most characters of a folder typed.</summary>
    public const int MaxFolderLength = 260;

    /// <summary>The prefix of a section button ("section_time").</summary>
    public const string SectionPrefix = "section_";

    /// <summary>The prefix of a board button ("board_numbers").</summary>
    public const string BoardPrefix = "board_";

    /// <summary>The object the chart marks are made under.</summary>
    public const string ChartRoot = "progress_chart";

    /// <summary>Days of the bar chart.</summary>
    public const int Days = 14;

    /// <summary>Quizzes of the line and the stars.</summary>
    public const int QuizCount = 10;

    /// <summary>The height of the rows of the children's section.</summary>
    public static readonly float[] ChildRows = [0.75f, -0.35f, -1.45f, -2.55f];

    /// <summary>The parts of a child's row, after "child_N_".</summary>
    public static readonly IReadOnlyList<string> RowControls =
        ["picture", "rename", "language", "session_minus", "session_plus", "daily_minus", "daily_plus", "remove"];

    // Where the texts of a child's row go.
    private const float NameLeft = -3.85f;
    private const float LanguageX = 1.45f;
    private const float SessionX = 3.55f;
    private const float DailyX = 5.75f;
    private const float ChooserY = 1.95f;
    private const float ChooserPitch = 0.85f;

    /// <summary>A section button's picture while its section shows.</summary>
    public Sprite? sectionOn;

    /// <summary>The other section buttons' picture.</summary>
    public Sprite? sectionOff;

    /// <summary>The plain block of bars and lines.</summary>
    public Sprite? block;

    /// <summary>A point of a line.</summary>
    public Sprite? dot;

    /// <summary>A board item's cell.</summary>
    public Sprite? cell;

    /// <summary>A card of a thing to try together.</summary>
    public Sprite? card;

    /// <summary>A star earned, in a quiz's row of stars.</summary>
    public Sprite? starOn;

    /// <summary>A star not earned.</summary>
    public Sprite? starOff;

    /// <summary>The pictures of the animals a profile can have ("profile_kucing", ...).</summary>
    public Sprite[] animals = [];

    /// <summary>The rename button's picture.</summary>
    public Sprite? rename;

    /// <summary>The rename button's picture while a name is typed.</summary>
    public Sprite? done;

    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _pool = new();
    private readonly Dictionary<string, string?> _quizPictures = new(StringComparer.Ordinal);
    private readonly StringBuilder _typed = new();
    private SceneObject? _chart;
    private IReadOnlyList<ChildProfile> _profiles = [];
    private IReadOnlyList<BoardItems>? _boards;
    private Scene? _quizScene;
    private string _section = Sections[0].Id;
    private string _board = ProgressNames.BoardTitles[0].Board;
    private int _child;
    private int? _editing;
    private bool _editingFolder;
    private string? _shownLanguage;
    private Note? _message;
    private ChartView _view = new();

    /// <summary>The section shown.</summary>
    public string Section => _section;

    /// <summary>The board shown in the boards section.</summary>
    public string BoardShown => _board;

    /// <summary>The profile whose record is shown.</summary>
    public int Child => _child;

    /// <summary>The profiles as the page last read them, the default one first.</summary>
    public IReadOnlyList<ChildProfile> Children => _profiles;

    /// <summary>The profile whose name is being typed, or null.</summary>
    public int? Editing => _editing;

    /// <summary>Whether the export folder is being typed.</summary>
    public bool EditingFolder => _editingFolder;

    /// <summary>
    /// Where exports go: the folder a grown-up chose, else the run's default (the documents
    /// folder; none in a headless run not told one).
    /// </summary>
    public string? ExportFolder => Game.GetStoredString(FolderKey) is { Length: > 0 } chosen ? chosen : Game.Progress.Book?.ExportFolder;

    /// <summary>
    /// A folder as a grown-up typed it, made a full path: "~" at its start is the home folder;
    /// null for a path that is not a full one (a relative path would land wherever the game
    /// happens to run) or holds a character no path may.
    /// </summary>
    public static string? FolderTyped(string typed, string home)
    {
        var text = typed.Trim();
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal) || text.StartsWith("~\\", StringComparison.Ordinal))
        {
            text = home + text[1..];
        }

        if (text.Length == 0 || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || text.Any(char.IsControl) || !Path.IsPathFullyQualified(text))
        {
            return null;
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>What the page draws now: its marks and texts (also for tests).</summary>
    public ChartView View => _view;

    /// <summary>The last message of an action (an export, a forgetting, a profile that could not be made), or null.</summary>
    public string? Message => _message?.Text;

    /// <summary>What an action said, and on which row of its section: "export", "forget", or the children's note.</summary>
    private sealed record Note(string Text, bool Good, string Row = "");

    /// <summary>Shows a section.</summary>
    public void Show(string section)
    {
        Finish();
        _section = section;
        _message = null;
        Refresh();
    }

    /// <summary>Shows the record of another profile.</summary>
    public void ShowChild(int profile)
    {
        Finish();
        _child = profile;
        _message = null;
        Refresh();
    }

    /// <summary>The name of a folder for an export: the moment and the child ("sorenda-progress-2025-01-06-0900-1-kucing"), nothing typed by anyone.</summary>
    public static string ExportFolderName(DateTime now, ChildProfile child) =>
        string.Create(CultureInfo.InvariantCulture, $"sorenda-progress-{now:yyyy-MM-dd-HHmm}-{child.Id}-{child.Animal}");

    protected override void Awake()
    {
        foreach (var o in Owner.SelfAndDescendants())
        {
            _objects.TryAdd(o.Name, o);
        }

        _chart = new SceneObject(ChartRoot);
        Owner.AddChild(_chart);
    }

    protected override void OnEnable()
    {
        _child = Game.Progress.Profile;
        _message = null;
        Refresh();
    }

    protected override void OnDisable() => Finish();

    protected override void Update()
    {
        if (_shownLanguage != LanguageSetting.language)
        {
            Build();
        }

        if (_editing is not null || _editingFolder)
        {
            Typing();
        }

        if (!Game.Input.PointerReleased || Game.HitTestPointer() is not { } hit || !hit.IsWithin(Owner))
        {
            return;
        }

        var name = hit.Name;
        if (name.StartsWith(SectionPrefix, StringComparison.Ordinal))
        {
            var id = name[SectionPrefix.Length..];
            if (id != _section && Sections.Any(s => s.Id == id))
            {
                Click();
                Show(id);
            }
        }
        else if (name.StartsWith("chooser_", StringComparison.Ordinal) && Index(name, "chooser_") is { } c && c < _profiles.Count)
        {
            Click();
            ShowChild(_profiles[c].Id);
        }
        else if (name.StartsWith(BoardPrefix, StringComparison.Ordinal))
        {
            var board = name[BoardPrefix.Length..];
            if (board != _board)
            {
                Click();
                _board = board;
                Build();
            }
        }
        else if (name.StartsWith("child_", StringComparison.Ordinal))
        {
            Click();
            ChildControl(name);
        }
        else if (name == "progress_export")
        {
            Click();
            Finish();
            Export();
        }
        else if (name == "progress_folder")
        {
            Click();
            if (_editingFolder)
            {
                Finish();
            }
            else
            {
                Finish();
                _editingFolder = true;
                _message = null;
                _typed.Clear().Append(ExportFolder ?? string.Empty);
                Game.TextEntry = true;
                Build();
            }
        }
        else if (name == "progress_forget")
        {
            Click();
            var child = _child;
            Game.AskGrownUp(GateUse.GrownUpsOnly, () => Forget(child));
        }
    }

    protected override void OnGUI()
    {
        foreach (var (id, indonesian, english) in Sections)
        {
            if (_objects.GetValueOrDefault(SectionPrefix + id) is { } button)
            {
                var p = button.Position;
                WorldText.Label(Game, new Vector2(p.X, p.Y + 0.02f), new Vector2(2.8f, 0.7f), WorldText.Say(indonesian, english), 0.3f,
                    TextAlignment.MiddleCenter, id == _section ? Color.White : WorldText.Ink, bold: true);
            }
        }

        foreach (var l in _view.Labels)
        {
            WorldText.Label(Game, l.Centre, l.Size, l.Text, l.Height, l.Alignment, l.Color, l.Bold);
        }
    }

    /// <inheritdoc/>
    public override void CheckNeeds(ContentNeeds needs)
    {
        base.CheckNeeds(needs);
        needs.Need(sectionOn is not null && sectionOff is not null, nameof(sectionOn), "needs the section buttons' two pictures");
        needs.Need(block is not null && dot is not null && cell is not null && card is not null, nameof(block), "needs the charts' block, dot, cell and card");
        needs.Need(rename is not null && done is not null, nameof(rename), "needs the rename button's two pictures");
        foreach (var (id, _, _) in Sections)
        {
            NeedControl(needs, Owner, SectionPrefix + id);
        }

        foreach (var (board, _, _) in ProgressNames.BoardTitles)
        {
            NeedControl(needs, Owner, BoardPrefix + board);
        }

        for (var i = 1; i <= IProgressBook.MaxProfiles; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            NeedControl(needs, Owner, "chooser_" + n);
            foreach (var part in RowControls)
            {
                NeedControl(needs, Owner, $"child_{n}_{part}");
            }

            needs.Need(Find(needs.Scene, $"child_{n}_field")?.Renderer is not null, string.Empty, $"no name field \"child_{n}_field\" with a picture");
        }

        NeedControl(needs, Owner, "child_add");
        NeedControl(needs, Owner, "progress_export");
        NeedControl(needs, Owner, "progress_folder");
        NeedControl(needs, Owner, "progress_forget");
        needs.Need(Find(needs.Scene, "chooser_ring")?.Renderer is not null, string.Empty, "no \"chooser_ring\" with a picture behind the child chosen");
        foreach (var group in new[] { "progress_boards", "progress_children", "progress_data" })
        {
            needs.Need(Find(needs.Scene, group) is not null, string.Empty, $"no group \"{group}\" of the page's controls");
        }

        needs.Need(starOn is not null && starOff is not null, nameof(starOn), "needs the pictures of a star earned and not earned");
        Profiles.NeedPictures(needs, nameof(animals), animals);
    }

    /// <summary>Reads the profiles and the figures of the section shown, and draws them.</summary>
    public void Refresh()
    {
        _profiles = Try(() => Profiles.All(Game)) ?? [];
        if (_profiles.Count > 0 && !_profiles.Any(p => p.Id == _child))
        {
            _child = _profiles[0].Id;
        }

        Build();
    }

    private static SceneObject? Find(Scene scene, string name) => scene.FindAny(name);

    private static int? Index(string name, string prefix) =>
        int.TryParse(name.AsSpan(prefix.Length, Math.Min(1, name.Length - prefix.Length)), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n - 1 : null;

    private ChildProfile? Shown => _profiles.FirstOrDefault(p => p.Id == _child);

    private string ShownName => Shown is { } p ? Profiles.DisplayName(p) : WorldText.Say("anak ini", "this child");

    /// <summary>Lays out the section shown: its controls, its marks and its texts.</summary>
    private void Build()
    {
        _shownLanguage = LanguageSetting.language;
        var english = WorldText.English;
        var book = Game.Progress.Book;
        var view = book is null ? NoRecord(english) : _section switch
        {
            "time" => Try(() => ProgressCharts.Time(book.MinutesPerDay(_child, Today, Days), Today, english)),
            "quiz" => Try(() => ProgressCharts.Quizzes(book.LastQuizzes(_child, QuizCount), english)),
            "boards" => Try(() => BoardView(book, english)),
            "missed" => Try(() => ProgressCharts.Missed(book.MissedQuestions(_child), QuizPicture, english)),
            "try" => Try(() => ProgressCharts.TryTogether(book.TryTogether(_child, Boards(), 3), Describe, english)),
            "children" => ChildrenView(english),
            _ => DataView(book, english),
        };
        _view = view ?? Unreadable(english);
        var title = Sections.First(s => s.Id == _section);
        _view.Text(ProgressCharts.Left, ChooserY, 6f, WorldText.Say(title.Indonesian, title.English), 0.42f, bold: true);
        Controls();
        Realise();
    }

    private DateOnly Today => DateOnly.FromDateTime(Game.LocalNow);

    private IReadOnlyList<BoardItems> Boards() => _boards ??= BoardCatalog.Read(Game);

    private ChartView BoardView(IProgressBook book, bool english)
    {
        var heard = book.HeardPerBoard(_child, Boards());
        var board = heard.FirstOrDefault(b => b.Board == _board) ?? new BoardHeard(_board, []);
        return ProgressCharts.Board(board, item => ProgressNames.Item(Game, _board, item), english);
    }

    private (string Name, string? Picture, string Where) Describe(TryItem item)
    {
        if (item.Question is { } q)
        {
            var n = q.Question.ToString(CultureInfo.InvariantCulture);
            return (WorldText.Say("Soal " + n, "Question " + n), QuizPicture(q), ProgressNames.Board("kuis"));
        }

        var it = item.Item ?? new BoardItem(string.Empty, null);
        return (ProgressNames.Item(Game, item.Board, it), it.Picture, ProgressNames.Board(item.Board));
    }

    /// <summary>The picture of a quiz question's right answer: the choice it names on the question's page.</summary>
    private string? QuizPicture(MissedQuestion q)
    {
        var key = $"{q.Scene}/{q.Question.ToString(CultureInfo.InvariantCulture)}/{q.Answer}";
        if (_quizPictures.TryGetValue(key, out var cached))
        {
            return cached;
        }

        string? picture = null;
        try
        {
            if (_quizScene?.Name != q.Scene && Game.HasScene(q.Scene))
            {
                _quizScene = Game.ReadScene(q.Scene);
            }

            var page = _quizScene?.Name == q.Scene ? _quizScene.FindAny("soal_" + q.Question.ToString(CultureInfo.InvariantCulture)) : null;
            picture = page?.FindChild(q.Answer)?.Renderer?.Sprite?.Path ?? page?.Renderer?.Sprite?.Path;
        }
        catch (SceneLoadException)
        {
            // A quiz that cannot be read shows its questions without pictures.
        }

        _quizPictures[key] = picture;
        return picture;
    }

    private static ChartView NoRecord(bool english)
    {
        var view = new ChartView();
        view.Text(ProgressCharts.Left, ProgressCharts.SummaryY, ProgressCharts.Right - ProgressCharts.Left,
            english ? "This game keeps no record of play." : "Permainan ini tidak menyimpan catatan bermain.", 0.32f);
        return view;
    }

    private static ChartView Unreadable(bool english)
    {
        var view = new ChartView();
        view.Text(ProgressCharts.Left, ProgressCharts.SummaryY, ProgressCharts.Right - ProgressCharts.Left,
            english ? "The record cannot be read just now." : "Catatan tidak bisa dibaca saat ini.", 0.32f);
        return view;
    }

    /// <summary>The children's section: a row of each profile, with what the row's controls set.</summary>
    private ChartView ChildrenView(bool english)
    {
        var view = new ChartView();
        var left = ProgressCharts.Left;
        var quiet = ProgressCharts.Quiet;
        view.Text(left, 1.35f, 3f, english ? "Child" : "Anak", 0.26f, color: quiet, bold: true);
        view.Text(LanguageX, 1.35f, 1.6f, english ? "Language" : "Bahasa", 0.26f, TextAlignment.MiddleCenter, quiet, bold: true);
        view.Text(SessionX, 1.35f, 2.1f, english ? "One session\n(minutes)" : "Sekali main\n(menit)", 0.24f, TextAlignment.MiddleCenter, quiet, bold: true);
        view.Text(DailyX, 1.35f, 2.1f, english ? "Each day\n(minutes)" : "Sehari\n(menit)", 0.24f, TextAlignment.MiddleCenter, quiet, bold: true);
        for (var i = 0; i < _profiles.Count && i < ChildRows.Length; i++)
        {
            var p = _profiles[i];
            var y = ChildRows[i];
            var editing = _editing == p.Id;
            var name = editing ? _typed + "|" : Profiles.DisplayName(p);
            view.Text(NameLeft, y + 0.1f, 3.4f, name, 0.36f, color: editing || p.Name is not null ? WorldText.Ink : quiet, bold: true);
            if (p.Id == Game.Progress.Profile)
            {
                view.Text(NameLeft, y - 0.27f, 3.4f, english ? "playing now" : "sedang bermain", 0.22f, color: ProgressCharts.Amber, bold: true);
            }

            view.Text(LanguageX, y, 1.4f, Language(p.Id) == "Indonesia" ? "Indonesia" : "English", 0.24f, TextAlignment.MiddleCenter, Color.White, bold: true);
            view.Text(SessionX, y, 0.9f, LimitText(GrownUpSettings.Limit(Game, p.Id, GrownUpSettings.SessionLimitKey)), 0.3f, TextAlignment.MiddleCenter, bold: true);
            view.Text(DailyX, y, 0.9f, LimitText(GrownUpSettings.Limit(Game, p.Id, GrownUpSettings.DailyLimitKey)), 0.3f, TextAlignment.MiddleCenter, bold: true);
        }

        var (note, good) = _message is { } said ? (said.Text, said.Good) : (english
            ? ("With two or more children, the game asks “Who's playing?” at the start.", true)
            : ("Dengan dua anak atau lebih, permainan bertanya “Siapa yang bermain?” saat mulai.", true));
        var noteLeft = _profiles.Count < IProgressBook.MaxProfiles && Game.Progress.Book is not null ? -1.25f : left;
        view.Text(noteLeft, -3.55f, ProgressCharts.Right - noteLeft, note, 0.24f, color: good ? quiet : ProgressCharts.Amber, bold: !good);
        view.Text(noteLeft, -3.95f, ProgressCharts.Right - noteLeft,
            english ? "Tap a picture for another animal; — is no limit." : "Ketuk gambar untuk hewan lain; — berarti tanpa batas.", 0.22f, color: quiet);
        return view;
    }

    private static string LimitText(int minutes) => minutes <= 0 ? "—" : minutes.ToString(CultureInfo.InvariantCulture);

    /// <summary>The language a profile hears: its own setting, else the device's (English for an English device, Indonesian otherwise).</summary>
    private string Language(int profile)
    {
        if (profile == Game.Progress.Profile)
        {
            return LanguageSetting.language;
        }

        var stored = Game.GetStoredString(Profiles.Key(Game, profile, LanguageSetting.StoreKey));
        if (stored.Length > 0)
        {
            return stored;
        }

        string device;
        try
        {
            device = Game.GetDeviceLanguage();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            device = string.Empty;
        }

        return device == "en" ? "English" : "Indonesia";
    }

    private ChartView DataView(IProgressBook book, bool english)
    {
        var view = new ChartView();
        var left = ProgressCharts.Left;
        var width = ProgressCharts.Right - left;
        var name = ShownName;
        view.Text(left, 1.2f, width,
            english ? $"Save {name}'s record as CSV files, one for each table, to open in a spreadsheet program."
                : $"Simpan catatan {name} sebagai file CSV, satu per tabel, untuk dibuka di program spreadsheet.", 0.28f);
        var folder = ExportFolder;
        var into = english ? "Into: " : "Ke: ";
        if (_objects.GetValueOrDefault("progress_folder") is { } pencil)
        {
            var p = pencil.Position;
            view.Text(p.X - 0.45f, p.Y, 3f, _editingFolder ? (english ? "Keep" : "Simpan") : english ? "Choose folder" : "Pilih folder", 0.26f,
                TextAlignment.MiddleRight, WorldText.Slate, bold: true);
        }

        if (_editingFolder)
        {
            view.Text(left, 0.75f, width - 3.5f, into + Shorten(_typed + "|"), 0.26f, bold: true);
            view.Text(left, 0.4f, width - 1f,
                english ? "Type a full folder path and press Enter; an empty one is the documents folder." : "Ketik alamat folder lengkap lalu tekan Enter; kosong berarti folder dokumen.", 0.22f,
                color: ProgressCharts.Quiet);
        }
        else
        {
            view.Text(left, 0.75f, width - 3.5f,
                folder is null ? (english ? "This run has no folder for files." : "Tidak ada folder untuk file dalam permainan ini.")
                    : into + Shorten(folder), 0.24f, color: ProgressCharts.Quiet);
        }

        view.Text(left, -1.25f, width,
            english ? $"Forget everything of {name}: play time, boards and quizzes. This cannot be undone."
                : $"Lupakan semua catatan {name}: waktu bermain, papan, dan kuis. Tidak bisa dibatalkan.", 0.28f);
        view.Text(left, -3.6f, width,
            english ? "Every record stays on this computer; nothing is sent anywhere." : "Semua catatan tetap di komputer ini; tidak ada yang dikirim ke mana pun.", 0.24f,
            color: ProgressCharts.Quiet);
        foreach (var (button, indonesian, englishText) in new[] { ("progress_export", "Simpan file", "Save files"), ("progress_forget", "Lupakan", "Forget") })
        {
            if (_objects.GetValueOrDefault(button) is { } b)
            {
                view.Text(b.Position.X, b.Position.Y + 0.02f, 3f, english ? englishText : indonesian, 0.3f, TextAlignment.MiddleCenter, Color.White, bold: true);
            }
        }

        if (_message is { } m)
        {
            view.Text(-1.1f, m.Row == "forget" ? -2.3f : -0.3f, ProgressCharts.Right + 1.1f, m.Text, 0.26f,
                color: m.Good ? new Color(0.15f, 0.5f, 0.3f) : ProgressCharts.Amber, bold: true);
        }

        return view;
    }

    private static string Shorten(string path) => path.Length <= 64 ? path : "…" + path[^63..];

    /// <summary>Switches the section's controls on and the others off, and places the chooser and the children's rows.</summary>
    private void Controls()
    {
        foreach (var (id, _, _) in Sections)
        {
            if (_objects.GetValueOrDefault(SectionPrefix + id)?.Renderer is { } r)
            {
                r.Sprite = id == _section ? sectionOn ?? r.Sprite : sectionOff ?? r.Sprite;
            }
        }

        SetActive("progress_boards", _section == "boards");
        SetActive("progress_children", _section == "children");
        SetActive("progress_data", _section == "data");
        foreach (var (board, indonesian, english) in ProgressNames.BoardTitles)
        {
            if (_objects.GetValueOrDefault(BoardPrefix + board) is not { } button)
            {
                continue;
            }

            if (button.Renderer is { } r)
            {
                r.Sprite = board == _board ? sectionOn ?? r.Sprite : sectionOff ?? r.Sprite;
            }

            if (_section == "boards")
            {
                var p = button.Position;
                _view.Text(p.X, p.Y + 0.02f, 2.4f, WorldText.Say(indonesian, english), 0.26f, TextAlignment.MiddleCenter, board == _board ? Color.White : WorldText.Ink, bold: true);
            }
        }

        var chooser = _profiles.Count >= 2 && _section != "children";
        var count = Math.Min(_profiles.Count, IProgressBook.MaxProfiles);
        SetActive("chooser_ring", false);
        for (var i = 0; i < IProgressBook.MaxProfiles; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var on = chooser && i < count;
            if (_objects.GetValueOrDefault("chooser_" + n) is not { } picture)
            {
                continue;
            }

            picture.SetActive(on);
            if (!on)
            {
                continue;
            }

            var x = ProgressCharts.Right - 0.4f - ((count - 1 - i) * ChooserPitch);
            Place(picture, x, ChooserY);
            if (Profiles.Picture(animals, _profiles[i].Animal) is { } face)
            {
                Picture(picture, face, 0.7f);
            }

            if (_profiles[i].Id == _child && _objects.GetValueOrDefault("chooser_ring") is { } ring)
            {
                ring.SetActive(true);
                Place(ring, x, ChooserY);
            }

            if (_profiles[i].Id == _child)
            {
                _view.Text(ProgressCharts.Right - 0.9f - ((count - 1) * ChooserPitch), ChooserY, 4f, Profiles.DisplayName(_profiles[i]), 0.32f, TextAlignment.MiddleRight, bold: true);
            }
        }

        for (var i = 0; i < IProgressBook.MaxProfiles; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var on = i < _profiles.Count;
            foreach (var part in RowControls)
            {
                SetActive($"child_{n}_{part}", on);
            }

            // The last child cannot be removed: its record can be forgotten instead.
            SetActive($"child_{n}_remove", on && _profiles.Count > 1);
            var editing = on && _editing == _profiles[i].Id;
            SetActive($"child_{n}_field", editing);
            if (_objects.GetValueOrDefault($"child_{n}_rename")?.Renderer is { } r)
            {
                r.Sprite = editing ? done ?? r.Sprite : rename ?? r.Sprite;
            }

            if (on && _objects.GetValueOrDefault($"child_{n}_picture") is { } p && Profiles.Picture(animals, _profiles[i].Animal) is { } face)
            {
                Picture(p, face, 0.86f);
            }
        }

        if (_objects.GetValueOrDefault("progress_folder")?.Renderer is { } folder)
        {
            folder.Sprite = _editingFolder ? done ?? folder.Sprite : rename ?? folder.Sprite;
        }

        SetActive("child_add", Game.Progress.Book is not null && _profiles.Count < IProgressBook.MaxProfiles);
        if (_section == "children" && _objects.GetValueOrDefault("child_add") is { ActiveSelf: true } add)
        {
            var english = WorldText.English;
            _view.Text(add.Position.X, add.Position.Y + 0.02f, 3f, english ? "+ Add a child" : "+ Tambah anak", 0.28f, TextAlignment.MiddleCenter, Color.White, bold: true);
        }
    }

    private void SetActive(string name, bool on) => _objects.GetValueOrDefault(name)?.SetActive(on);

    private static void Place(SceneObject o, float x, float y) => o.Position = new Vector3(x, y, o.Position.Z);

    /// <summary>Shows a sprite on an object at a size (world units of its longer side), its collider fitted to it.</summary>
    private static void Picture(SceneObject o, Sprite sprite, float size)
    {
        if (o.Renderer is { } r)
        {
            r.Sprite = sprite;
        }

        var s = size / MathF.Max(sprite.Size.X, sprite.Size.Y);
        o.LocalScale = new Vector3(s, s, 1);
        if (o.Collider is { } c)
        {
            c.Size = sprite.Size;
        }
    }

    /// <summary>Makes the view's marks into objects under the chart's root, reusing those made before.</summary>
    private void Realise()
    {
        if (_chart is null)
        {
            return;
        }

        var used = 0;
        foreach (var mark in _view.Marks)
        {
            var sprite = mark.Shape switch
            {
                MarkShape.Block => block,
                MarkShape.Dot => dot,
                MarkShape.Cell => cell,
                MarkShape.Card => card,
                _ when mark.Picture == ProgressCharts.StarPicture => starOn,
                _ when mark.Picture == ProgressCharts.StarSlotPicture => starOff,
                _ => PictureSprite(mark.Picture),
            };
            if (sprite is null)
            {
                continue;
            }

            SceneObject o;
            if (used < _pool.Count)
            {
                o = _pool[used];
                o.Name = mark.Name;
            }
            else
            {
                o = new SceneObject(mark.Name);
                o.AddRenderer();
                _chart.AddChild(o);
                _pool.Add(o);
            }

            used++;
            var r = o.Renderer!;
            r.Sprite = sprite;
            r.SortingOrder = mark.Order;
            r.Color = mark.Color;
            var size = sprite.Size;
            var scale = mark.Shape == MarkShape.Picture
                ? new Vector2(MathF.Min(mark.Size.X / size.X, mark.Size.Y / size.Y))
                : new Vector2(mark.Size.X / size.X, mark.Size.Y / size.Y);
            o.LocalPosition = new Vector3(mark.Centre, 0);
            o.LocalScale = new Vector3(scale, 1);
            o.LocalRotation = SceneObject.EulerToQuaternion(new Vector3(0, 0, mark.Angle));
            o.SetActive(true);
        }

        for (var i = used; i < _pool.Count; i++)
        {
            _pool[i].SetActive(false);
        }
    }

    private Sprite? PictureSprite(string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            return Game.Assets.Sprite(path);
        }
        catch (AssetException)
        {
            // A picture the content lacks leaves its place empty; the numbers still show.
            return null;
        }
    }

    /// <summary>Reads the record; a record that cannot be read is logged and shows as such.</summary>
    private T? Try<T>(Func<T> read)
        where T : class
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or ProfileException)
        {
            Game.Log($"The progress page cannot read the record: {e.Message}");
            return null;
        }
    }

    private void ChildControl(string name)
    {
        if (Index(name, "child_") is not { } i || i >= _profiles.Count)
        {
            if (name == "child_add")
            {
                Finish();
                Act(() => Profiles.Create(Game), null);
            }

            return;
        }

        var p = _profiles[i];
        var part = name[("child_1_".Length)..];
        if (part == "rename")
        {
            if (_editing == p.Id)
            {
                Finish();
            }
            else
            {
                Finish();
                _editing = p.Id;
                _typed.Clear().Append(p.Name ?? string.Empty);
                Game.TextEntry = true;
                Build();
            }

            return;
        }

        Finish();
        switch (part)
        {
            case "picture":
                Act(() => Profiles.Change(Game, p.Id, Profiles.NextAnimal(p.Animal, _profiles.Where(o => o.Id != p.Id).Select(o => o.Animal)), p.Name), null);
                break;
            case "language":
                var next = Language(p.Id) == "Indonesia" ? "English" : "Indonesia";
                Game.SetStoredString(Profiles.Key(Game, p.Id, LanguageSetting.StoreKey), next);
                if (p.Id == Game.Progress.Profile)
                {
                    LanguageSetting.language = next;
                }

                Build();
                break;
            case "session_minus" or "session_plus" or "daily_minus" or "daily_plus":
                var key = part.StartsWith("session", StringComparison.Ordinal) ? GrownUpSettings.SessionLimitKey : GrownUpSettings.DailyLimitKey;
                GrownUpSettings.SetLimit(Game, p.Id, key, GrownUpSettings.StepLimit(key, GrownUpSettings.Limit(Game, p.Id, key), part.EndsWith("plus", StringComparison.Ordinal)));
                Build();
                break;
            case "remove":
                var id = p.Id;
                var shown = Profiles.DisplayName(p);
                Game.AskGrownUp(GateUse.GrownUpsOnly, () => Act(() =>
                {
                    Profiles.Remove(Game, id);
                    return p;
                }, WorldText.Say($"{shown} dihapus, dengan catatannya.", $"{shown} was removed, with the record.")));
                break;
        }
    }

    /// <summary>Runs a change of the profiles (and shows it, while the page shows); a change the record refuses says why.</summary>
    private void Act(Func<ChildProfile> change, string? said)
    {
        try
        {
            change();
            _message = said is null ? null : new Note(said, true);
        }
        catch (ProfileException e)
        {
            _message = new Note(WorldText.Say("Tidak bisa: ", "Cannot: ") + e.Message, false);
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            Game.Log($"The progress page cannot change the profiles: {e.Message}");
            _message = new Note(WorldText.Say("Catatan tidak bisa diubah saat ini.", "The record cannot be changed just now."), false);
        }

        if (Owner.ActiveInHierarchy)
        {
            Refresh();
        }
    }

    /// <summary>The name typed so far takes the keys of this frame: letters, Backspace, and Enter to keep it.</summary>
    private void Typing()
    {
        var input = Game.Input;
        var before = _typed.ToString();
        if (_editingFolder)
        {
            foreach (var c in input.TypedText)
            {
                if (_typed.Length < MaxFolderLength && !char.IsControl(c))
                {
                    _typed.Append(c);
                }
            }
        }
        else
        {
            Profiles.TypeInto(_typed, input.TypedText);
        }

        if ((input.KeysPressed & TypedKeys.Backspace) != 0 && _typed.Length > 0)
        {
            _typed.Length--;
        }

        if ((input.KeysPressed & TypedKeys.Enter) != 0)
        {
            Finish();
        }
        else if (_typed.ToString() != before)
        {
            Build();
        }
    }

    /// <summary>Keeps the name being typed, if one is (an empty name is no name).</summary>
    private void Finish()
    {
        if (_editingFolder)
        {
            FinishFolder();
            return;
        }

        if (_editing is not { } id)
        {
            return;
        }

        _editing = null;
        Game.TextEntry = false;
        var p = _profiles.FirstOrDefault(o => o.Id == id);
        var typed = _typed.ToString().Trim();
        if (p is not null && typed != (p.Name ?? string.Empty))
        {
            Act(() => Profiles.Change(Game, id, p.Animal, typed.Length == 0 ? null : typed), null);
        }
        else if (Owner.ActiveInHierarchy)
        {
            Build();
        }
    }

    /// <summary>Keeps the folder typed when it is a full path (an empty one: back to the default); says so when it is not.</summary>
    private void FinishFolder()
    {
        _editingFolder = false;
        Game.TextEntry = false;
        var typed = _typed.ToString().Trim();
        if (typed.Length == 0)
        {
            Game.SetStoredString(FolderKey, string.Empty);
            _message = null;
        }
        else if (FolderTyped(typed, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) is { } folder)
        {
            if (folder != Game.GetStoredString(FolderKey))
            {
                Game.SetStoredString(FolderKey, folder);
            }

            _message = null;
        }
        else
        {
            _message = new Note(WorldText.Say("Bukan folder lengkap (mulai dengan / atau C:\\): ", "Not a full folder path (starting with / or C:\\): ") + typed, false, "export");
        }

        if (Owner.ActiveInHierarchy)
        {
            Build();
        }
    }

    private void Export()
    {
        var book = Game.Progress.Book;
        if (book is null || ExportFolder is not { } folder || Shown is not { } child)
        {
            _message = new Note(WorldText.Say("Tidak ada folder untuk file dalam permainan ini.", "This run has no folder for files."), false, "export");
            Build();
            return;
        }

        var target = Path.Combine(folder, ExportFolderName(Game.LocalNow, child));
        try
        {
            var result = book.Export(target, child.Id);
            var files = result.Files.Count.ToString(CultureInfo.InvariantCulture);
            var rows = result.Rows.ToString(CultureInfo.InvariantCulture);
            _message = new Note(WorldText.Say($"Tersimpan: {files} file, {rows} baris, di\n{Shorten(result.Folder)}", $"Saved: {files} files, {rows} rows, in\n{Shorten(result.Folder)}"), true, "export");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException or InvalidOperationException)
        {
            Game.Log($"The progress page cannot save the record in {target}: {e.Message}");
            _message = new Note(WorldText.Say("Tidak bisa menyimpan: ", "Cannot save: ") + e.Message, false, "export");
        }

        Build();
    }

    private void Forget(int child)
    {
        var name = _profiles.FirstOrDefault(p => p.Id == child) is { } p ? Profiles.DisplayName(p) : string.Empty;
        try
        {
            Game.Progress.Forget(child);
            _message = new Note(WorldText.Say($"Catatan {name} sudah dilupakan.", $"{name}'s record is forgotten."), true, "forget");
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            Game.Log($"The progress page cannot forget the record: {e.Message}");
            _message = new Note(WorldText.Say("Catatan tidak bisa dihapus saat ini.", "The record cannot be deleted just now."), false, "forget");
        }

        Refresh();
    }
}
