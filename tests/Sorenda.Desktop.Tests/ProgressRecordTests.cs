/*
 * Drives ProgressRecord against real files in a temporary folder and judges the outcome from two
 * sides: through the record's own queries, and through a separate read-only SQLite connection or
 * the raw bytes. Most tests open a record, add events directly or through RecordFeeder, close or
 * flush it, and then look at the file, so the order of closing, flushing and reading matters.
 * Damage, Script and RawBytes prepare or read the files that the tests need. The kill test goes
 * further: it runs the game as a child process on the same folder, round after round, and carries
 * the row count from one round to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Desktop.Startup;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>progress.db as a file: how it is made, written off the frame loop, set aside when damaged, migrated, and kept whole when the game is killed.</summary>
public sealed class ProgressRecordTests : IDisposable
{
    /// <summary>
    /// 09:00 at +7 is 02:00 UTC, so the local and the UTC date are both 2 March and the expected
    /// day does not hang on the time zone.
    /// </summary>
    private static readonly DateTimeOffset March = new(2026, 3, 2, 9, 0, 0, TimeSpan.FromHours(7));

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case finds a
    /// progress.db left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its `using` records and connections have let
    /// go of the files.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Built from the folder handed to ProgressRecord.Open and the shared file name, so tests can
    /// place or inspect the file without asking a record for its path.
    /// </summary>
    private string DbFile => Path.Combine(_dir, ProgressDatabase.FileName);

    [Fact]
    public void A_new_record_is_a_file_in_write_ahead_mode_at_the_last_version_with_one_default_profile()
    {
        // The block closes the record before the second half reads the file, so the checks below
        // see what stays on disk and not what an open record holds.
        using (var record = ProgressRecord.Open(_dir, new ManualClock(March)))
        {
            Assert.Equal(DbFile, record.FilePath);
            Assert.Null(record.TakeNotice());
            var profile = Assert.Single(record.Profiles());
            // The expected profile borrows the id of the one found, so this checks its animal,
            // missing name and default flag but leaves the id open.
            Assert.Equal(new ChildProfile(profile.Id, ProgressProfiles.FirstAnimal, null, IsDefault: true), profile);
            Assert.Equal(profile, record.DefaultProfile());
        }

        using var file = RecordFiles.ReadOnly(DbFile);
        // SQLite stores write-ahead mode in the file itself, which is why a fresh connection can
        // see what the closed record chose.
        Assert.Equal("wal", RecordFiles.Text(file, "PRAGMA journal_mode"));
        Assert.Equal(ProgressSchema.Version, RecordFiles.Count(file, "PRAGMA user_version"));
        Assert.Equal(ProgressSchema.ApplicationId, RecordFiles.Count(file, "PRAGMA application_id"));
        // Both sides are sorted, so the order of creation is free, but a missing table fails the
        // test and so does an extra one.
        Assert.Equal(ProgressSchema.Tables.Order(), RecordFiles.Rows(file, "SELECT name FROM sqlite_schema WHERE type = 'table'").Order());
    }

    [Fact]
    public void Records_reach_the_file_without_a_flush_and_a_reopened_record_keeps_them()
    {
        var clock = new ManualClock(March);
        using (var record = ProgressRecord.Open(_dir, clock))
        {
            // The feeder shares the manual clock with the record, so the five minutes of the
            // session pass without real waiting.
            var feed = new RecordFeeder(record, clock, record.DefaultProfile().Id);
            feed.Session(5, during: () => feed.Heard(Boards.Letters, "letter_a", times: 3));

            // Written by the writer thread on its own: another connection sees them while the game goes on.
            using var reader = RecordFiles.ReadOnly(DbFile);
            var watch = Stopwatch.StartNew();
            // Polls for at most ten seconds. The limit turns a writer that does nothing into a
            // failed check below instead of a test that hangs.
            while (RecordFiles.Count(reader, "SELECT count(*) FROM items_heard") < 3 && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            Assert.Equal(3, RecordFiles.Count(reader, "SELECT count(*) FROM items_heard"));
            // Five minutes of session are 5 × 60 = 300 focused seconds, filed under the local day
            // of the clock.
            Assert.Equal(["2026-03-02|300"], RecordFiles.Rows(reader, "SELECT day, seconds_focused FROM sessions"));

            // After a quiet spell the writer sleeps; the next record wakes it.
            Thread.Sleep(3 * ProgressRecord.WriteInterval);
            Assert.True(record.Add(new PlayEvent { Kind = PlayEventKind.ItemHeard, Profile = 1, At = March, Scene = "s", Name = "letters", Item = "letter_b", Language = "id" }));
            // Gives the second wait a full ten seconds of its own; otherwise the first wait and
            // the sleep would count against it.
            watch.Restart();
            while (RecordFiles.Count(reader, "SELECT count(*) FROM items_heard") < 4 && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            Assert.Equal(4, RecordFiles.Count(reader, "SELECT count(*) FROM items_heard"));
        }

        using var again = ProgressRecord.Open(_dir, clock);
        Assert.Null(again.SetAsidePath);
        // The stored 300 seconds come back as 300 / 60 = 5 minutes, and the missing set-aside path
        // shows that the file was taken up again and not replaced.
        Assert.Equal(5, again.MinutesPerDay(again.DefaultProfile().Id, new DateOnly(2026, 3, 2), days: 1).Single().Minutes, 6);
    }

    [Fact]
    public void A_record_opened_beside_keeps_what_is_added_before_its_file_is_open()
    {
        var clock = new ManualClock(March);
        using (var record = ProgressRecord.Open(_dir, beside: true, clock))
        {
            // Queued at once, whether or not the writer thread has the file open yet.
            Assert.True(record.Add(new PlayEvent { Kind = PlayEventKind.ItemHeard, Profile = 1, At = March, Scene = "s", Name = "letters", Item = "letter_a", Language = "id" }));
            // Nothing here waits for the writer thread first, so these answers must come out the
            // same as for a record opened at once, however far the opening has got.
            Assert.Equal(DbFile, record.FilePath);
            Assert.Null(record.TakeNotice());
            Assert.Single(record.Profiles());
        }

        // No Flush was called above, so the single letter_a can be found here only if closing the
        // first record wrote out what was still queued.
        using var again = ProgressRecord.Open(_dir, clock);
        Assert.Equal(1, again.HeardPerBoard(1, [new BoardItems("letters", [new BoardItem("letter_a", null)])]).Single().Items.Single().Times);
    }

    [Fact]
    public void A_run_without_a_data_folder_writes_no_file()
    {
        // A null folder means a record held in memory: it has no path, yet it takes events and has
        // its default profile like one on disk.
        using var record = ProgressRecord.Open(null);
        Assert.Null(record.FilePath);
        Assert.True(record.Add(new PlayEvent { Kind = PlayEventKind.SessionStarted, Profile = 1, At = March }));
        Assert.Single(record.Profiles());

        // The program, headless without --data-dir, leaves the user's folders alone.
        var (code, stderr) = ProgramProcess.Run(_dir, new Dictionary<string, string?>(), TimeSpan.FromMinutes(1),
            "--headless", "--scene", "belajar alfabet", "--script", Script("touch letter_a\nwait 1\n"));
        // The child's error output is the failure message, so a crash in the program can be read
        // from the test report.
        Assert.True(code == 0, stderr);
        Assert.False(Directory.Exists(Path.Combine(_dir, "xdg")), "a headless run without --data-dir made the configuration folder");
    }

    // Beside: opened on the writer thread while the window opens (a window run), as at once.
    public static TheoryData<string, bool> Damages
    {
        get
        {
            var data = new TheoryData<string, bool>();
            // Damage switches on these same strings; a name added here without a case there falls
            // through to its default branch. Five kinds, each opened both ways, make ten cases.
            foreach (var damage in new[] { "text", "truncated", "zeroed header", "folder", "another program's database" })
            {
                data.Add(damage, false);
                data.Add(damage, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_record_is_set_aside_with_a_log_line_and_a_new_one_starts(string damage, bool beside)
    {
        Damage(damage);
        // A folder has no bytes to read, so null marks that case and picks the directory check
        // further down.
        var before = damage == "folder" ? null : File.ReadAllBytes(DbFile);

        using var record = ProgressRecord.Open(_dir, beside, new ManualClock(March));

        Assert.Equal(DbFile, record.FilePath);
        var aside = record.SetAsidePath;
        Assert.NotNull(aside);
        // The damaged file stays in the same folder under a longer name. Only the start of that
        // name is fixed here, as the rest differs from run to run.
        Assert.StartsWith(DbFile + ".damaged-", aside, StringComparison.Ordinal);
        if (before is not null)
        {
            // Byte for byte equality shows that the damaged file was moved as it was, so whatever
            // can still be rescued from it is kept.
            Assert.Equal(before, File.ReadAllBytes(aside));
        }
        else
        {
            Assert.True(Directory.Exists(aside));
        }

        var notice = record.TakeNotice();
        Assert.NotNull(notice);
        // The notice must name both paths: where the record belongs and where the unreadable one
        // went.
        Assert.Contains(DbFile, notice, StringComparison.Ordinal);
        Assert.Contains(aside, notice, StringComparison.Ordinal);
        Assert.Single(record.Profiles());
        Assert.True(record.Add(new PlayEvent { Kind = PlayEventKind.ItemHeard, Profile = 1, At = March, Scene = "s", Name = "letters", Item = "letter_a", Language = "id" }));
        record.Flush();
        // Just 1, although the truncated and zeroed files were made from a record with 200 × 20 =
        // 4000 letter_a rows: nothing is carried over from the damaged file.
        Assert.Equal(1, record.HeardPerBoard(1, [new BoardItems("letters", [new BoardItem("letter_a", null)])]).Single().Items.Single().Times);
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_record()
    {
        // SQLite reads a file of zero length as a valid empty database, so this counts as a new
        // record and not as damage.
        File.WriteAllBytes(DbFile, []);
        using var record = ProgressRecord.Open(_dir, new ManualClock(March));
        Assert.Null(record.SetAsidePath);
        Assert.Null(record.TakeNotice());
        Assert.Single(record.Profiles());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_of_a_newer_game_is_left_alone_and_the_run_is_recorded_in_memory(bool beside)
    {
        // Opening and closing at once makes a complete current file, whose version is then raised
        // by hand.
        using (ProgressRecord.Open(_dir, new ManualClock(March)))
        {
        }

        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would keep its handle while the record opens.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbFile, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = FormattableString.Invariant($"PRAGMA user_version = {ProgressSchema.Version + 1}");
            command.ExecuteNonQuery();
        }

        // Taken after the version change and once that connection is closed, so the comparison
        // below covers only what the record does.
        var bytes = File.ReadAllBytes(DbFile);
        using (var record = ProgressRecord.Open(_dir, beside, new ManualClock(March)))
        {
            Assert.Null(record.FilePath);
            Assert.Null(record.SetAsidePath);
            Assert.Contains("newer", record.TakeNotice(), StringComparison.Ordinal);
            // The event is still accepted, so the game need not know that this run will not be
            // kept.
            Assert.True(record.Add(new PlayEvent { Kind = PlayEventKind.SessionStarted, Profile = 1, At = March }));
            record.Flush();
        }

        // Compared after the record is closed, so a write made on closing would be caught too.
        Assert.Equal(bytes, File.ReadAllBytes(DbFile));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void A_record_of_the_first_version_is_migrated_and_keeps_every_row()
    {
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbFile, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            // The fixture is a script of SQL text, read from beside the test assembly, that builds
            // a file as the first version laid it out.
            command.CommandText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "progress-v1.sql"));
            command.ExecuteNonQuery();
        }

        var clock = new ManualClock(March);
        using (var record = ProgressRecord.Open(_dir, clock))
        {
            Assert.Null(record.SetAsidePath);
            Assert.Equal([new ChildProfile(1, "kucing", null, true), new ChildProfile(2, "gajah", "Dewi", false)], record.Profiles());
            Assert.Equal(10, record.MinutesPerDay(1, new DateOnly(2026, 3, 2), days: 1).Single().Minutes, 6);
            // 02:08 UTC is 09:08 at +7, so the quiz falls on the same local day as the minutes
            // checked above.
            Assert.Equal(new QuizSummary(new DateTimeOffset(2026, 3, 2, 2, 8, 0, TimeSpan.Zero), "kuis", 2, 2, 1, 3), record.LastQuizzes(1).Single());
            Assert.Equal([new MissedQuestion("kuis", 7, "b", 1, 1)], record.MissedQuestions(1));

            // What the second version brought works on the old file: the rest screens.
            new RecordFeeder(record, clock, 2).Add(new PlayEvent { Kind = PlayEventKind.RestReached, Scene = "istirahat" });
            record.Flush();
        }

        using var file = RecordFiles.ReadOnly(DbFile);
        Assert.Equal(ProgressSchema.Version, RecordFiles.Count(file, "PRAGMA user_version"));
        // The same letter twice for one child must stay two rows: a migration that merged equal
        // rows would lose how often it was heard.
        Assert.Equal(["1|letters|letter_a", "1|letters|letter_a", "2|numbers|3"], RecordFiles.Rows(file, "SELECT profile_id, board, item FROM items_heard ORDER BY id"));
        Assert.Equal(["2|addition|2|3|5"], RecordFiles.Rows(file, "SELECT profile_id, game, first, second, result FROM runs"));
        Assert.Equal(["2|istirahat"], RecordFiles.Rows(file, "SELECT profile_id, scene FROM rests"));
        Assert.Equal("ok", RecordFiles.Text(file, "PRAGMA integrity_check"));
    }

    /// <summary>
    /// The program killed (SIGKILL) at random moments while it records a long run of touches: the
    /// file always opens whole, with every round's records added to the ones before.
    /// SORENDA_KILL_ROUNDS sets the number of rounds (default 4).
    /// </summary>
    [LinuxFact]
    public void A_game_killed_while_it_writes_leaves_a_whole_record_that_keeps_growing()
    {
        // Falls back to 4 when the variable is unset or no number. A value of 0 or less runs no
        // round, and the last check on `heard` then fails.
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("SORENDA_KILL_ROUNDS"), out var r) ? r : 4;
        var script = new StringBuilder();
        // 10000 touches with 0.7 seconds between them make 7000 seconds of game time, so that the
        // script outlasts the kill. The letters go round: i = 27 gives 27 % 26 = 1, letter_b.
        for (var i = 0; i < 10000; i++)
        {
            script.Append(CultureInfo.InvariantCulture, $"touch letter_{(char)('a' + (i % 26))}\nwait 0.7\n");
        }

        var file = Script(script.ToString());
        // A fixed seed repeats the same delays, though the point in the writing that a kill hits
        // still varies with the machine.
        var random = new Random(22);
        long heard = 0;
        for (var round = 0; round < rounds; round++)
        {
            // Each round uses the same data folder, so a later run has to pick up the file that
            // the killed one left.
            using (var process = ProgramProcess.Start(_dir, new Dictionary<string, string?>(), "--headless", "--scene", "belajar alfabet", "--script", file, "--data-dir", _dir))
            {
                // Both pipes are drained in the background; if one filled up, the child would
                // block on its output and stop writing records.
                _ = process.StandardOutput.ReadToEndAsync();
                var errors = process.StandardError.ReadToEndAsync();

                // The first round may die while the file is being made; later ones once this run
                // has written rows of its own, at a random moment while more go in.
                if (round > 0)
                {
                    WaitForRowsBeyond(heard, process);
                }

                // The upper bounds are exclusive: 150 to 399 ms after the start in round 0, 0 to
                // 799 ms after fresh rows were seen in later ones.
                Thread.Sleep(round == 0 ? random.Next(150, 400) : random.Next(0, 800));
                // An early exit means that the script ran out or the program failed, and the round
                // would no longer test a kill.
                if (process.HasExited)
                {
                    Assert.Fail($"round {round}: the writer ended (exit {process.ExitCode}) before it was killed: {errors.Result}");
                }

                // Kill gives the program no chance to close its record. WaitForExit then makes
                // sure its handles are gone before the file is examined.
                process.Kill();
                process.WaitForExit();
            }

            if (!File.Exists(DbFile))
            {
                // Killed before the file was made: nothing to check yet.
                Assert.Equal(0, round);
                continue;
            }

            // Looked at before ProgressRecord.Open touches the file, so the verdict is on what the
            // kill left behind.
            using (var check = RecordFiles.ReadOnly(DbFile))
            {
                Assert.Equal("ok", RecordFiles.Text(check, "PRAGMA integrity_check"));
                // Killed before its first migration was committed, a file holds no tables yet, and is a new record.
                var made = RecordFiles.Count(check, "SELECT count(*) FROM sqlite_schema WHERE name = 'items_heard'") == 1;
                // Counting rows in a table that does not exist would throw, so a file without
                // tables counts as 0.
                var now = made ? RecordFiles.Count(check, "SELECT count(*) FROM items_heard") : 0;
                // Rows seen after an earlier round were committed, so the count may stand still
                // but must not drop.
                Assert.True(now >= heard, $"round {round}: {now} items heard after {heard}");
                heard = now;
            }

            // Closed at the end of the round, before the next process starts. Opening must neither
            // set the file aside nor report anything.
            using var record = ProgressRecord.Open(_dir, new ManualClock(March));
            Assert.Null(record.SetAsidePath);
            Assert.Null(record.TakeNotice());
        }

        // Without this the test could pass with no row ever written, since 0 >= 0 holds in each
        // round.
        Assert.True(heard > 0, "no round lived long enough to write a row");
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    /// <summary>Waits (a minute at most) until the record holds more items heard than <paramref name="count"/>, or the writer ended.</summary>
    private void WaitForRowsBeyond(long count, Process writer)
    {
        // Returns without a word whichever way it ends. The caller notices an ended writer through
        // HasExited, and after a timeout it simply goes on to the kill.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromMinutes(1) && !writer.HasExited)
        {
            try
            {
                // A new connection for each try, since the file may not exist yet when the first
                // one is made.
                using var check = RecordFiles.ReadOnly(DbFile);
                if (RecordFiles.Count(check, "SELECT count(*) FROM items_heard") > count)
                {
                    return;
                }
            }
            catch (SqliteException)
            {
                // Not made yet, or its first migration not committed yet.
            }

            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Forgetting_a_child_leaves_none_of_its_records_in_the_file_or_its_log()
    {
        // A text found nowhere else in the file. SQLite can leave deleted content in free pages
        // and in its log, where a query would miss it but a search of the raw bytes does not.
        const string Marker = "scene-only-dewi-played";
        var clock = new ManualClock(March);
        using (var record = ProgressRecord.Open(_dir, clock))
        {
            var dewi = record.CreateProfile("gajah", "Dewi");
            var feed = new RecordFeeder(record, clock, dewi.Id);
            // The marker is the scene of both the session and the item heard, so traces of either
            // kind of row would show up.
            feed.Session(3, Marker, () => feed.Heard(Boards.Letters, "letter_b", scene: Marker));
            new RecordFeeder(record, clock, record.DefaultProfile().Id).Heard(Boards.Letters, "letter_c");
            record.Flush();
            // Proves that the marker can be found this way at all; otherwise its absence after
            // Forget would mean nothing.
            Assert.Contains(Marker, Encoding.UTF8.GetString(RawBytes()), StringComparison.Ordinal);

            record.Forget(dewi.Id);

            // No Flush comes between, so Forget must have cleared the file and its log by the time
            // it returns.
            Assert.DoesNotContain(Marker, Encoding.UTF8.GetString(RawBytes()), StringComparison.Ordinal);
            Assert.Equal(0, record.MinutesPerDay(dewi.Id, DateOnly.FromDateTime(clock.LocalNow.DateTime), 1).Single().Minutes);
            // Forgetting removes what the child did, not the child: the profile is still listed.
            Assert.Contains(record.Profiles(), p => p.Id == dewi.Id);
        }

        using var file = RecordFiles.ReadOnly(DbFile);
        Assert.Equal(["letter_c"], RecordFiles.Rows(file, "SELECT item FROM items_heard"));
    }

    [Fact]
    public void Forgetting_or_removing_the_child_who_plays_starts_a_new_session_that_counts_only_from_then()
    {
        var clock = new ManualClock(March);
        using var record = ProgressRecord.Open(_dir, clock);
        var dewi = record.CreateProfile("gajah", "Dewi").Id;
        var game = new Game(new GameSetup { Seed = 1, Platform = new Platform { Progress = record, LocalClock = new FixedLocalClock(March.DateTime) } });
        game.RegisterScene("a", () => new Scene("a"));
        // Set before Start, so the play that follows is Dewi's and not the default child's.
        game.Progress.ChangeProfile(dewi);
        game.Start("a");
        Frames(game, 600);

        // The new session's figures go on record after ten seconds of play.
        game.Progress.Forget(dewi);
        Frames(game, 600);
        record.Flush();
        var day = DateOnly.FromDateTime(March.DateTime);
        // 600 frames at 60 a second are 10 seconds, or 10 / 60 minutes. Had the 600 frames before
        // Forget been kept, this would be 20 / 60.
        Assert.Equal(10.0 / 60, record.MinutesPerDay(dewi, day, 1).Single().Minutes, 6);

        game.Progress.RemoveProfile(dewi);
        Frames(game, 60);
        // One second of play is short of the ten after which figures are recorded, so ending the
        // session is what puts this 1 / 60 minute on record.
        game.Progress.EndSession();
        var ana = record.DefaultProfile().Id;
        Assert.Equal(ana, game.Progress.Profile);
        Assert.Equal(1.0 / 60, record.MinutesPerDay(ana, day, 1).Single().Minutes, 6);
        Assert.Equal(0, record.MinutesPerDay(dewi, day, 1).Single().Minutes);
    }

    private static void Frames(Game game, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // FrameAt takes a time since the start, not a step, so it is worked out from the
            // game's own frame count: after frame 600 the next is 601 / 60. Repeated calls thus
            // carry on without a jump.
            game.FrameAt((game.Time.Frame + 1) / 60.0);
        }
    }

    /// <summary>The file and its write-ahead log as they lie on disk.</summary>
    private byte[] RawBytes()
    {
        using var stream = new MemoryStream();
        // The log exists only at times, so a missing file is passed over.
        foreach (var f in new[] { DbFile, DbFile + "-wal" }.Where(File.Exists))
        {
            // The record under test still has these files open, so the sharing flags must allow
            // its reading, writing and deleting.
            using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            s.CopyTo(stream);
        }

        return stream.ToArray();
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(DbFile, "this is no database\n");
                break;
            case "folder":
                Directory.CreateDirectory(DbFile);
                break;
            case "another program's database":
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbFile, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var command = c.CreateCommand();
                    // A perfectly sound database, but without the game's tables and application
                    // id, so an integrity check alone would not turn it away.
                    command.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('shopping');";
                    command.ExecuteNonQuery();
                }

                break;
            // Serves "truncated" and "zeroed header", which both need a real record first; any
            // other name would end up with a zeroed header.
            default:
                using (var record = ProgressRecord.Open(_dir, new ManualClock(March)))
                {
                    var clock = new ManualClock(March);
                    var feed = new RecordFeeder(record, clock, 1);
                    // 200 sessions of 20 items give the file enough content for half of it to be a
                    // real loss.
                    for (var i = 0; i < 200; i++)
                    {
                        feed.Session(1, during: () => feed.Heard(Boards.Letters, "letter_a", times: 20));
                        record.Flush();
                    }
                }

                // Read after the record is closed, when SQLite has folded the write-ahead log back
                // into the main file.
                var bytes = File.ReadAllBytes(DbFile);
                if (damage == "truncated")
                {
                    File.WriteAllBytes(DbFile, bytes[..(bytes.Length / 2)]);
                }
                else
                {
                    // The first 100 bytes are SQLite's file header. The pages behind it stay
                    // whole, but without it the file no longer counts as a database.
                    Array.Clear(bytes, 0, 100);
                    File.WriteAllBytes(DbFile, bytes);
                }

                break;
        }
    }

    private string Script(string text)
    {
        // The random part keeps two scripts of one test apart, and the folder's deletion takes
        // them along.
        var file = Path.Combine(_dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, text);
        return file;
    }
}
