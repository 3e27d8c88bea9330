namespace Sorenda.Host;

/// <summary>A question of a finished quiz: its number, its right answer, and the wrong taps before the right one.</summary>
public readonly record struct QuizAnswer(int Question, string Answer, int WrongTaps);

/// <summary>
/// The host's operations that keep a record of what the child plays (<see cref="Game.Progress"/>).
/// Components call one operation for each thing they know: an item heard, a run or a quiz
/// finished, the rest screen reached; the host itself records the sessions and the scene visits.
/// Each call stamps the record with the profile playing and the time and hands it to the
/// platform's record, which writes it off the frame loop: a call allocates nothing.
/// </summary>
public sealed class PlayRecorder
{
    /// <summary>The profile of a game that was given none: the first one.</summary>
    public const int DefaultProfile = 1;

    /// <summary>
    /// How often a session's running figures are recorded while nothing else records them, in
    /// seconds of play: a scene change, the window hidden, shown, left or focused again and the
    /// session's end record them at once, so only a game killed loses the seconds since.
    /// </summary>
    public const double FiguresSeconds = 10.0;

    /// <summary>How often the record's notices and the day are looked at, in seconds of play.</summary>
    public const double TickSeconds = 1.0;

    private readonly Game _game;
    private readonly IPlayRecord _record;
    private bool _inSession;
    private DateTime _sessionDay;
    private double _shown;
    private double _focused;
    private double _sceneSince;
    private double _nextTick;
    private double _nextFigures;
    private (bool Shown, bool Focused) _window;
    private bool _refusalLogged;

    internal PlayRecorder(Game game, IPlayRecord record)
    {
        _game = game;
        _record = record;
    }

    /// <summary>The profile playing; every record carries it.</summary>
    public int Profile { get; private set; } = DefaultProfile;

    /// <summary>Whether a session is being recorded.</summary>
    public bool InSession => _inSession;

    /// <summary>
    /// The record's book of figures, profiles, export and forgetting, when the platform's record
    /// keeps one (the desktop's database); null otherwise.
    /// </summary>
    public IProgressBook? Book => _record as IProgressBook;

    /// <summary>Records that could not be kept (the record fell behind); the first is logged.</summary>
    public long Refused { get; private set; }

    /// <summary>Another child plays from now on: the session so far ends and a new one starts.</summary>
    public void ChangeProfile(int profile)
    {
        if (profile == Profile)
        {
            return;
        }

        var playing = _inSession;
        if (playing)
        {
            EndSession();
        }

        Profile = profile;
        if (playing)
        {
            StartSessionHere();
        }
    }

    /// <summary>
    /// Deletes every record of a child through the <see cref="Book"/> (none: nothing to forget).
    /// When that child is playing, the session so far is forgotten too and a new one starts now,
    /// so the time played before does not come back with the next figures.
    /// </summary>
    public void Forget(int profile)
    {
        if (Book is not { } book)
        {
            return;
        }

        var playing = _inSession && profile == Profile;
        if (playing)
        {
            EndSession();
        }

        book.Forget(profile);
        if (playing)
        {
            StartSessionHere();
        }
    }

    /// <summary>
    /// Removes a child's profile and records through the <see cref="Book"/>; when that child is
    /// playing, the default profile plays on from now. Throws <see cref="ProfileException"/> for the last profile.
    /// </summary>
    public void RemoveProfile(int profile)
    {
        if (Book is not { } book)
        {
            return;
        }

        var playing = _inSession && profile == Profile;
        if (playing)
        {
            EndSession();
        }

        try
        {
            book.RemoveProfile(profile);
        }
        finally
        {
            if (profile == Profile)
            {
                Profile = book.DefaultProfile().Id;
            }

            if (playing)
            {
                StartSessionHere();
            }
        }
    }

    /// <summary>An item's name was spoken on a board: <paramref name="language"/> is "id", "en", "ar" or "id+en".</summary>
    public void Heard(string board, string item, string language) =>
        Add(new PlayEvent { Kind = PlayEventKind.ItemHeard, Scene = _game.SceneName, Name = board, Item = item, Language = language });

    /// <summary>
    /// A counting, addition or subtraction run played to its end, with its numbers (the first and
    /// second group and the result; 0 where a game has none) and what it counted, if it says.
    /// </summary>
    public void RunFinished(string gameName, string language, int first, int second, int result, string? item = null) =>
        Add(new PlayEvent
        {
            Kind = PlayEventKind.RunFinished, Scene = _game.SceneName, Name = gameName, Language = language,
            First = first, Second = second, Third = result, Item = item,
        });

    /// <summary>A quiz was finished: the figures the result screen shows, and each question in the order asked.</summary>
    public void QuizFinished(string language, int right, int wrong, int stars, ReadOnlySpan<QuizAnswer> questions)
    {
        var scene = _game.SceneName;
        Add(new PlayEvent
        {
            Kind = PlayEventKind.QuizFinished, Scene = scene, Language = language,
            First = questions.Length, Second = right, Third = wrong, Fourth = stars,
        });
        for (var i = 0; i < questions.Length; i++)
        {
            var q = questions[i];
            Add(new PlayEvent
            {
                Kind = PlayEventKind.QuizQuestion, Scene = scene, Item = q.Answer,
                First = i + 1, Second = q.Question, Third = q.WrongTaps,
            });
        }
    }

    /// <summary>The rest screen of the play-time limit was reached.</summary>
    public void RestReached() => Add(new PlayEvent { Kind = PlayEventKind.RestReached, Scene = _game.SceneName });

    /// <summary>Ends the session (the game closes); the next scene loaded starts a new one.</summary>
    public void EndSession()
    {
        if (!_inSession)
        {
            return;
        }

        Add(Figures(PlayEventKind.SessionEnded));
        _inSession = false;
    }

    /// <summary>A scene was loaded: its visit starts, and a session if none runs (else the running figures go on record first).</summary>
    internal void SceneEntered(string scene)
    {
        if (!_inSession)
        {
            StartSession();
        }
        else
        {
            // The time played in the scene left is on record before the next one starts.
            AddFigures();
        }

        var now = _game.Time.TimeExact;
        Add(new PlayEvent { Kind = PlayEventKind.SceneEntered, Scene = scene, Lasted = now - _sceneSince });
        _sceneSince = now;
    }

    /// <summary>
    /// Counts a frame's time as shown and as played (shown with the focus), and records the
    /// session's figures every <see cref="FiguresSeconds"/> of play and whenever the window is
    /// hidden, shown, left or focused again; a session that reaches local midnight ends there and
    /// the new day's begins, so that each day's minutes are its own.
    /// </summary>
    internal void Frame(double delta, bool shown, bool focused)
    {
        if (!_inSession)
        {
            return;
        }

        if ((shown, focused) != _window)
        {
            // The figures up to the frame before: this frame's time counts in the new state.
            _window = (shown, focused);
            AddFigures();
        }

        if (shown)
        {
            _shown += delta;
            if (focused)
            {
                _focused += delta;
            }
        }

        if (_game.Time.Reached(_nextTick))
        {
            _nextTick += TickSeconds;
            if (_record.TakeNotice() is { } notice)
            {
                _game.Log(notice);
            }

            if (_game.LocalNow.Date != _sessionDay)
            {
                EndSession();
                StartSessionHere();
                return;
            }
        }

        if (_game.Time.Reached(_nextFigures))
        {
            AddFigures();
        }
    }

    /// <summary>Records the session's figures so far; the next are due <see cref="FiguresSeconds"/> from now.</summary>
    private void AddFigures()
    {
        _nextFigures = _game.Time.TimeExact + FiguresSeconds;
        Add(Figures(PlayEventKind.SessionGoesOn));
    }

    /// <summary>A new session in the scene on show: its visit starts with it.</summary>
    private void StartSessionHere()
    {
        StartSession();
        Add(new PlayEvent { Kind = PlayEventKind.SceneEntered, Scene = _game.SceneName });
    }

    private void StartSession()
    {
        _inSession = true;
        _shown = 0;
        _focused = 0;
        _sceneSince = _game.Time.TimeExact;
        _nextTick = _game.Time.TimeExact + TickSeconds;
        _nextFigures = _game.Time.TimeExact + FiguresSeconds;
        _window = (_game.WindowShown, _game.WindowActive);
        var at = Now();
        _sessionDay = at.Date;
        Add(new PlayEvent { Kind = PlayEventKind.SessionStarted, At = at });
    }

    /// <summary>The game's local time with the computer's offset from UTC at that moment.</summary>
    private DateTimeOffset Now() => new(DateTime.SpecifyKind(_game.LocalNow, DateTimeKind.Local));

    private PlayEvent Figures(PlayEventKind kind) => new()
    {
        Kind = kind, Scene = _game.SceneName, Shown = _shown, Focused = _focused, Lasted = _game.Time.TimeExact - _sceneSince,
    };

    private void Add(PlayEvent record)
    {
        if (record.At == default)
        {
            record = record with { At = Now() };
        }

        if (_record.Add(record with { Profile = Profile }))
        {
            return;
        }

        Refused++;
        if (!_refusalLogged)
        {
            _refusalLogged = true;
            _game.Log("The play record cannot keep up: some records of this session are not kept.");
        }
    }
}
