namespace Sorenda.Desktop.Progress;

/// <summary>
/// The tables of progress.db, as migrations from the first version on. A file's version is its
/// <c>PRAGMA user_version</c>; opening a file runs every migration above it, each in a
/// transaction of its own that also sets the version, so a file is always at one version or the
/// next, never between. A migration, once released, is never changed: a change is a new one.
/// </summary>
internal static class ProgressSchema
{
    /// <summary>The <c>PRAGMA application_id</c> of the game's record ("SRND"): a file without it is not one.</summary>
    public const int ApplicationId = 0x53524E44;

    /// <summary>The migrations; entry v - 1 brings a file from version v - 1 to version v.</summary>
    public static readonly string[] Migrations =
    [
        // 1: profiles, sessions, scene visits, items heard, runs finished, quizzes and their questions.
        // Every row carries its profile; rows of a session carry it too (no foreign keys: a
        // profile's rows are deleted together, and a write must never fail on a forgotten session).
        $"""
        PRAGMA application_id = {ApplicationId};
        CREATE TABLE profiles (
            id INTEGER PRIMARY KEY,
            animal TEXT NOT NULL,
            name TEXT,
            is_default INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL
        );
        CREATE TABLE sessions (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            day TEXT NOT NULL,
            started_at TEXT NOT NULL,
            ended_at TEXT NOT NULL,
            seconds_shown REAL NOT NULL DEFAULT 0,
            seconds_focused REAL NOT NULL DEFAULT 0
        );
        CREATE TABLE scene_visits (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            session_id INTEGER,
            day TEXT NOT NULL,
            started_at TEXT NOT NULL,
            scene TEXT NOT NULL,
            seconds REAL NOT NULL DEFAULT 0
        );
        CREATE TABLE items_heard (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            session_id INTEGER,
            day TEXT NOT NULL,
            at TEXT NOT NULL,
            scene TEXT NOT NULL,
            board TEXT NOT NULL,
            item TEXT NOT NULL,
            language TEXT NOT NULL
        );
        CREATE TABLE runs (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            session_id INTEGER,
            day TEXT NOT NULL,
            at TEXT NOT NULL,
            scene TEXT NOT NULL,
            game TEXT NOT NULL,
            language TEXT NOT NULL,
            first INTEGER NOT NULL,
            second INTEGER NOT NULL,
            result INTEGER NOT NULL,
            item TEXT
        );
        CREATE TABLE quizzes (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            session_id INTEGER,
            day TEXT NOT NULL,
            at TEXT NOT NULL,
            scene TEXT NOT NULL,
            language TEXT NOT NULL,
            questions INTEGER NOT NULL,
            right_answers INTEGER NOT NULL,
            wrong_answers INTEGER NOT NULL,
            stars INTEGER NOT NULL
        );
        CREATE TABLE quiz_questions (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            quiz_id INTEGER NOT NULL,
            position INTEGER NOT NULL,
            question INTEGER NOT NULL,
            answer TEXT NOT NULL,
            wrong_taps INTEGER NOT NULL
        );
        """,

        // 2: the rest screens of the play-time limit, and the indexes the progress page reads by.
        """
        CREATE TABLE rests (
            id INTEGER PRIMARY KEY,
            profile_id INTEGER NOT NULL,
            session_id INTEGER,
            day TEXT NOT NULL,
            at TEXT NOT NULL,
            scene TEXT NOT NULL
        );
        CREATE INDEX sessions_by_profile ON sessions (profile_id, day);
        CREATE INDEX items_heard_by_profile ON items_heard (profile_id, board, item);
        CREATE INDEX quizzes_by_profile ON quizzes (profile_id, at);
        CREATE INDEX quiz_questions_by_quiz ON quiz_questions (quiz_id);
        """,
    ];

    /// <summary>The version a file has after every migration.</summary>
    public static int Version => Migrations.Length;

    /// <summary>The tables of the record, in the order an export writes them.</summary>
    public static readonly string[] Tables = ["profiles", "sessions", "scene_visits", "items_heard", "runs", "quizzes", "quiz_questions", "rests"];

    /// <summary>The tables that hold a profile's records (every table but the profiles).</summary>
    public static IEnumerable<string> RecordTables => Tables.Where(t => t != "profiles");
}
