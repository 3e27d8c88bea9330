/*
 * Plays the progress page inside a running game and compares what it draws with SQL run on the
 * record's own file. PageRun opens the page over a month of play by two children, Ana and Budi. A
 * test then picks a section, sends taps or keys as script lines, lets a frame pass and reads the
 * marks and labels of the page's view. The expected figures come from a separate read-only
 * connection, so the page's own queries are not used to check themselves. Tests that delete flush
 * the record before they read the file.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>
/// The progress page in the corner over a month of play: its figures against the rows of the
/// record they come from, the child shown, a record saved as CSV files and forgotten past the
/// gate again.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class ProgressPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-page-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private string Exports => Path.Combine(_dir, "exports");

    /// <summary>
    /// The connection is unpooled, so disposing it closes the file. Each test must dispose it
    /// before Dispose deletes the folder, since an open file can block the deletion on some
    /// systems.
    /// </summary>
    private SqliteConnection Db() => RecordFiles.ReadOnly(Path.Combine(Data, ProgressDatabase.FileName));

    /// <summary>
    /// Runs a query whose first column is a text key and whose second is a number, with the profile
    /// bound to $p. A repeated key would overwrite the earlier value, so the callers group by the
    /// key. A key without rows is missing, not zero, which is why callers use GetValueOrDefault
    /// where that can happen.
    /// </summary>
    private static Dictionary<string, double> Pairs(SqliteConnection db, string sql, int profile)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$p", profile);
        using var reader = command.ExecuteReader();
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        while (reader.Read())
        {
            result[reader.GetString(0)] = reader.GetDouble(1);
        }

        return result;
    }

    private static IEnumerable<string> Texts(ChartView view) => view.Labels.Select(l => l.Text);

    /// <summary>The text drawn nearest above a point (the figure over a bar or a point).</summary>
    private static string TextAbove(ChartView view, float x, float y) =>
        view.Labels.Where(l => MathF.Abs(l.Centre.X - x) < 0.01f && l.Centre.Y > y && l.Centre.Y < y + 0.5f).Single().Text;

    [Fact]
    public void The_bars_are_the_minutes_of_each_of_the_last_14_days_as_the_sessions_hold_them()
    {
        using var run = PageRun.AtPage(Data);
        var ana = run.Children!.Ana;
        var view = run.Section("time");
        using var db = Db();
        var minutes = Pairs(db, "SELECT day, sum(seconds_focused) / 60.0 FROM sessions WHERE profile_id = $p GROUP BY day", ana);

        // With 14 days, i - 13 runs from -13 to 0, so the list goes from 13 days before LastDay up
        // to LastDay itself, oldest first.
        var days = Enumerable.Range(0, ProgressPage.Days).Select(i => PageRun.LastDay.AddDays(i - 13)).ToList();
        // Days without play are dropped because the page draws no bar for them. The comparison of
        // names below therefore checks the order of the bars and the absence of empty ones as
        // well.
        var played = days.Where(d => minutes.GetValueOrDefault(d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)) > 0).ToList();
        Assert.InRange(played.Count, 8, 14);
        var bars = view.Marks.Where(m => m.Name.StartsWith("bar_", StringComparison.Ordinal)).ToList();
        Assert.Equal(played.Select(d => "bar_" + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), bars.Select(b => b.Name));

        // Each bar stands on the axis, as high as its minutes on one scale, its minutes written over it.
        var scale = bars[0].Size.Y / minutes[bars[0].Name[4..]];
        // The scale is measured from the first bar, so the loop shows that the others share it: if
        // 20 minutes are drawn 1 unit high, 30 minutes must be 1.5 high.
        foreach (var bar in bars)
        {
            // Cutting the four characters of "bar_" leaves the day as the sessions table writes
            // it, which is the key into minutes.
            var m = minutes[bar.Name[4..]];
            Assert.Equal(ProgressCharts.TimeBase, bar.Centre.Y - (bar.Size.Y / 2), 3);
            Assert.Equal(m * scale, bar.Size.Y, 3);
            // Math.Round takes a half to the even number, so 12.5 minutes are expected to read 12.
            // The page has to round the same way.
            Assert.Equal(Math.Round(m).ToString(CultureInfo.InvariantCulture), TextAbove(view, bar.Centre.X, bar.Centre.Y + (bar.Size.Y / 2)));
        }

        // The longest day fits under the top of the scale, which is no more than twice as high.
        var top = ProgressCharts.TimeTop - ProgressCharts.TimeBase;
        Assert.InRange(bars.Max(b => b.Size.Y), top / 2, top);
        Assert.Equal(ProgressCharts.Amber, bars[^1].Color);
        Assert.All(bars.SkipLast(1), b => Assert.Equal(ProgressCharts.Slate, b.Color));

        // The total adds unrounded minutes. Three days of 10.4 make 31.2, while adding the figures
        // written over the bars would make 30.
        var total = played.Sum(d => minutes[d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)]);
        var summary = Texts(view).Single(t => t.StartsWith("Last 14 days", StringComparison.Ordinal));
        Assert.Contains($"on {played.Count} days", summary, StringComparison.Ordinal);
        Assert.Contains(ProgressCharts.Duration(total, english: true), summary, StringComparison.Ordinal);
    }

    [Fact]
    public void Letters_touched_on_the_board_show_on_the_page_as_often_as_they_were_heard()
    {
        // The record starts without the month of play, so the exact counts below come from these
        // three touches alone.
        using var run = PageRun.Start(Data, "belajar alfabet", month: false);
        run.Do("touch letter_b\nwait 1.2\ntouch letter_q\nwait 1.2\ntouch letter_b\nwait 1.2");
        run.Game.LoadScene(PlayTimeLimit.CornerScene);
        run.Do("frames 2\ntap tab_progress\nframes 1");
        run.Section("boards");
        // Choosing a board changes the view, so the view is read from the page after this tap and
        // not taken from what Section returned.
        run.Do($"tap board_{Boards.Letters}\nframes 1");

        // Every letter the board spoke is a cell's count: what the trace shows, the page shows.
        var spoken = run.Of("play").Select(e => e.GetProperty("clip").GetString()!).Where(c => c.StartsWith("id_letter_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["id_letter_b", "id_letter_q", "id_letter_b"], spoken);
        var view = run.Page.View;
        // Finds the figure belonging to a cell by position: on the cell's row, right of its centre
        // and inside its right edge. For a cell centred at 2 and 1 wide, that is between 2 and
        // 2.5. Single fails if no label or a second one lies there.
        string Count(string item)
        {
            var cell = view.Mark("cell_" + item)!;
            return view.Labels.Single(l => MathF.Abs(l.Centre.Y - cell.Centre.Y) < 0.01f && l.Centre.X > cell.Centre.X && l.Centre.X < cell.Centre.X + (cell.Size.X / 2)).Text;
        }

        Assert.Equal(("×2", "×1", "–"), (Count("letter_b"), Count("letter_q"), Count("letter_a")));
        // The summary counts different letters, not touches: three touches of two letters give 2.
        Assert.StartsWith("Heard: 2 of 26", Texts(view).Single(t => t.StartsWith("Heard:", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_line_and_the_stars_are_the_last_ten_quizzes_oldest_first()
    {
        using var run = PageRun.AtPage(Data);
        var view = run.Section("quiz");
        using var db = Db();
        using var command = db.CreateCommand();
        // Descending order with the limit picks the latest ten, with the id settling quizzes of
        // the same moment. Inserting each row at the front then turns them oldest first, the order
        // in which the page draws them.
        command.CommandText = "SELECT right_answers, questions, stars FROM quizzes WHERE profile_id = $p ORDER BY at DESC, id DESC LIMIT 10";
        command.Parameters.AddWithValue("$p", run.Children!.Ana);
        var quizzes = new List<(int Right, int Questions, int Stars)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                quizzes.Insert(0, (reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
            }
        }

        Assert.Equal(10, quizzes.Count);
        var points = view.Marks.Where(m => m.Name.StartsWith("point_", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, points.Count);
        for (var i = 0; i < 10; i++)
        {
            var (right, questions, stars) = quizzes[i];
            var point = points[i];
            Assert.Equal("point_" + (i + 1).ToString(CultureInfo.InvariantCulture), point.Name);
            // Left to right, and as high as its share of right answers.
            Assert.True(i == 0 || point.Centre.X > points[i - 1].Centre.X);
            // Turns the height back into a share: 0 at QuizZero and 1 at QuizFull, so a quiz with
            // 8 of 10 right must lie at 0.8 of the way up.
            var share = (point.Centre.Y - ProgressCharts.QuizZero) / (ProgressCharts.QuizFull - ProgressCharts.QuizZero);
            Assert.Equal(right / (double)questions, share, 3);
            Assert.Equal(right.ToString(CultureInfo.InvariantCulture), TextAbove(view, point.Centre.X, point.Centre.Y));
            // Holds the pictures of all three star places, earned or not; only the earned ones use
            // StarPicture. The underscore after the number keeps quiz 1 from also matching the
            // stars of quiz 10.
            var earned = view.Marks.Where(m => m.Name.StartsWith($"star_{i + 1}_", StringComparison.Ordinal)).Select(m => m.Picture).ToList();
            Assert.Equal(3, earned.Count);
            Assert.Equal(stars, earned.Count(p => p == ProgressCharts.StarPicture));
        }

        // Ten points are joined by nine lines, one between each pair of neighbours.
        Assert.Equal(9, view.Marks.Count(m => m.Name.StartsWith("line_", StringComparison.Ordinal)));

        // Each quiz under its stars at the local day and time it was played (the fixture plays in
        // the mornings, local time), whatever the computer's time zone (TZ=Asia/Jakarta shows it).
        using var at = db.CreateCommand();
        at.CommandText = "SELECT at FROM quizzes WHERE profile_id = $p ORDER BY at DESC, id DESC LIMIT 10";
        at.Parameters.AddWithValue("$p", run.Children!.Ana);
        var moments = new List<DateTimeOffset>();
        using (var reader = at.ExecuteReader())
        {
            while (reader.Read())
            {
                moments.Insert(0, TimeZoneInfo.ConvertTime(DateTimeOffset.Parse(reader.GetString(0), CultureInfo.InvariantCulture), TimeZoneInfo.Local));
            }
        }

        for (var i = 0; i < 10; i++)
        {
            var x = points[i].Centre.X;
            // Takes the labels in the point's column that lie below the stars. They keep the order
            // of the view's list, so the date has to come before the time for the comparison to
            // hold.
            var under = view.Labels.Where(l => MathF.Abs(l.Centre.X - x) < 0.01f && l.Centre.Y < ProgressCharts.StarsY).Select(l => l.Text).ToList();
            Assert.Equal([ProgressCharts.ShortDate(DateOnly.FromDateTime(moments[i].DateTime), english: true), moments[i].ToString("HH:mm", CultureInfo.InvariantCulture)], under);
            Assert.InRange(moments[i].Hour, 8, 12);
        }
    }

    [Theory]
    [InlineData(Boards.ArabicLetters, 28)]
    [InlineData(Boards.Numbers, 20)]
    [InlineData(Boards.Letters, 26)]
    [InlineData(Boards.ArabicWords, 14)]
    [InlineData(Boards.Family, 7)]
    public void Each_boards_grid_has_a_cell_of_every_item_with_how_often_it_was_heard(string board, int items)
    {
        using var run = PageRun.AtPage(Data);
        run.Section("boards");
        run.Do($"tap board_{board}\nframes 1");
        var view = run.Page.View;
        using var db = Db();
        // Only the board is put into the text of the query, and it comes from the constants in the
        // test's data; the profile is bound by Pairs.
        var heard = Pairs(db, $"SELECT item, count(*) FROM items_heard WHERE profile_id = $p AND board = '{board}' GROUP BY item", run.Children!.Ana);

        var cells = view.Marks.Where(m => m.Name.StartsWith("cell_", StringComparison.Ordinal)).ToList();
        Assert.Equal(items, cells.Count);
        // The count alone would pass if one item were drawn twice and another left out.
        Assert.Equal(items, cells.Select(c => c.Name).Distinct().Count());
        foreach (var cell in cells)
        {
            // An item never heard has no row and becomes 0, which still has a tint of its own and
            // the dash in place of a number.
            var times = (int)heard.GetValueOrDefault(cell.Name[5..]);
            Assert.Equal(ProgressCharts.HeardTint(times), cell.Color);
            var count = view.Labels.Single(l => MathF.Abs(l.Centre.Y - cell.Centre.Y) < 0.01f && l.Centre.X > cell.Centre.X && l.Centre.X < cell.Centre.X + (cell.Size.X / 2));
            Assert.Equal(times > 0 ? "×" + times.ToString(CultureInfo.InvariantCulture) : "–", count.Text);
        }

        // Every item heard is one of the board's, and the summary counts them.
        Assert.All(heard.Keys, item => Assert.Contains("cell_" + item, cells.Select(c => c.Name)));
        Assert.Contains($"Heard: {heard.Count} of {items}", Texts(view).Single(t => t.StartsWith("Heard:", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Try_together_shows_three_things_never_heard_each_with_its_picture()
    {
        using var run = PageRun.AtPage(Data);
        var view = run.Section("try");

        var cards = view.Marks.Where(m => m.Name.StartsWith("try_card_", StringComparison.Ordinal)).ToList();
        // The cards share the "try_" prefix, so the shape is what separates the pictures from
        // them.
        var pictures = view.Marks.Where(m => m.Shape == MarkShape.Picture && m.Name.StartsWith("try_", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, cards.Count);
        Assert.Equal(3, pictures.Count);
        Assert.All(pictures, p => Assert.True(File.Exists(Path.Combine(QuizPlan.Content, p.Picture!)), p.Picture));
        Assert.Equal(3, Texts(view).Count(t => t == "Not heard yet"));

        // The page's objects show them: a picture each, drawn.
        var shown = run.Game.Scene!.FindAny(ProgressPage.ChartRoot)!.Children.Where(o => o.ActiveSelf && o.Name.StartsWith("try_", StringComparison.Ordinal)).ToList();
        // Three cards and three pictures. Inactive objects are left out, so only what the page is
        // showing now is counted.
        Assert.Equal(6, shown.Count);
        Assert.All(shown, o => Assert.NotNull(o.Renderer!.Sprite));
    }

    [Fact]
    public void The_hardest_questions_are_those_with_the_most_wrong_taps_over_every_quiz()
    {
        using var run = PageRun.AtPage(Data);
        var view = run.Section("missed");
        using var db = Db();
        // Sums over all of the child's quizzes, not just the last ten. The cast gives the question
        // as text, to match the end of the bar's name.
        var taps = Pairs(db, "SELECT CAST(question AS TEXT), sum(wrong_taps) FROM quiz_questions WHERE profile_id = $p GROUP BY question", run.Children!.Ana);

        var bars = view.Marks.Where(m => m.Name.StartsWith("missed_bar_", StringComparison.Ordinal)).ToList();
        Assert.InRange(bars.Count, 1, 5);
        var shown = bars.Select(b => taps[b.Name["missed_bar_".Length..]]).ToList();
        Assert.Equal(shown.OrderByDescending(t => t), shown);
        // Compares the numbers of taps and not the questions, so a tie may go either way: with 4,
        // 3 and 3 taps and two bars, 4 and 3 is right whichever question is second.
        Assert.Equal(taps.Values.OrderByDescending(t => t).Take(bars.Count), shown);
        foreach (var bar in bars)
        {
            var n = (int)taps[bar.Name["missed_bar_".Length..]];
            // The whole label has to match, including the singular: "1 wrong tap" but "2 wrong
            // taps".
            Assert.Contains($"{n} wrong tap{(n == 1 ? string.Empty : "s")}", Texts(view));
        }
    }

    [Fact]
    public void The_chooser_shows_the_second_childs_record_and_only_theirs()
    {
        using var run = PageRun.AtPage(Data);
        var (ana, budi) = (run.Children!.Ana, run.Children.Budi);
        // The page opens on Ana, so the tap on the second entry below is a real change of child.
        Assert.Equal(ana, run.Page.Child);
        Assert.True(run.Game.Scene!.FindAny("chooser_2")!.ActiveSelf);

        run.Do("tap chooser_2\nframes 1");
        Assert.Equal(budi, run.Page.Child);
        Assert.Contains("Budi", Texts(run.Page.View));
        var view = run.Section("boards");
        run.Do($"tap board_{Boards.Letters}\nframes 1");
        Assert.Contains("Heard: 0 of 26", Texts(run.Page.View).Single(t => t.StartsWith("Heard:", StringComparison.Ordinal)), StringComparison.Ordinal);
        run.Do($"tap board_{Boards.Family}\nframes 1");
        using var db = Db();
        // This counts all the items Budi heard, with no filter on the board. It equals the Family
        // figure only while the fixture gives him nothing from other boards.
        var family = Pairs(db, "SELECT item, count(*) FROM items_heard WHERE profile_id = $p GROUP BY item", budi);
        Assert.Contains($"Heard: {family.Count} of 7", Texts(run.Page.View).Single(t => t.StartsWith("Heard:", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains("No quiz finished yet.", Texts(run.Section("quiz")));
    }

    [Theory]
    [InlineData("time", "14 hari terakhir:")]
    [InlineData("quiz", "10 kuis terakhir: rata-rata")]
    [InlineData("try", "Belum pernah didengar")]
    [InlineData("data", "Simpan catatan Ana sebagai file CSV, satu per tabel, untuk dibuka di program spreadsheet.")]
    public void In_Indonesian_every_section_speaks_Indonesian(string section, string text)
    {
        using var run = PageRun.AtPage(Data, device: "in");
        var view = run.Section(section);
        Assert.Contains(Texts(view), t => t.StartsWith(text, StringComparison.Ordinal));
        // Both words occur in the page's English labels, such as "Last 14 days" and "Not heard
        // yet", so finding one would mean a text was left untranslated.
        Assert.DoesNotContain(Texts(view), t => t.Contains("days", StringComparison.Ordinal) || t.Contains("heard", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_files_writes_a_csv_of_every_table_of_the_child_shown_into_the_export_folder()
    {
        using var run = PageRun.AtPage(Data, exportFolder: Exports);
        // Switching to Budi first shows that the export follows the child on the page and not the
        // one it opened with.
        run.Do("tap chooser_2\nframes 1");
        run.Section("data");
        run.Do("tap progress_export\nframes 1");

        var folder = Assert.Single(Directory.GetDirectories(Exports));
        // Children is counted from 0, so index 1 is the child behind chooser_2. The name is built
        // again from the game's clock after the export, so it must still come out the same a frame
        // later.
        Assert.Equal(ProgressPage.ExportFolderName(run.Game.LocalNow, run.Page.Children[1]), Path.GetFileName(folder));
        var files = Directory.GetFiles(folder, "*.csv").Select(Path.GetFileName).Order().ToList();
        Assert.Contains("sessions.csv", files);
        Assert.Contains("items_heard.csv", files);
        Assert.Contains("quizzes.csv", files);
        Assert.StartsWith($"Saved: {files.Count} files", run.Page.Message, StringComparison.Ordinal);

        // Only Budi's rows: his sessions, and no quiz (Ana's are hers).
        var budi = run.Children!.Budi.ToString(CultureInfo.InvariantCulture);
        var sessions = File.ReadAllLines(Path.Combine(folder, "sessions.csv")).Skip(1).ToList();
        Assert.NotEmpty(sessions);
        // The header line alone: a table without rows for this child still gets its file.
        Assert.Single(File.ReadAllLines(Path.Combine(folder, "quizzes.csv")));
        var header = File.ReadAllLines(Path.Combine(folder, "sessions.csv"))[0].Split(',');
        // The column is looked up by name, so the order of the table's columns may change. The
        // plain split on commas needs the fields up to profile_id to contain none.
        var column = Array.IndexOf(header, "profile_id");
        Assert.True(column >= 0, string.Join(",", header));
        Assert.All(sessions, l => Assert.Equal(budi, l.Split(',')[column]));
    }

    [Fact]
    public void A_folder_typed_and_kept_with_Enter_is_where_the_files_go_from_then_on()
    {
        // The folder doesn't exist yet and has a space in its name, so both the typing and the
        // creation of the folder are tested.
        var chosen = Path.Combine(_dir, "chosen folder", "sorenda");
        using var run = PageRun.AtPage(Data, exportFolder: Exports);
        run.Section("data");
        run.Do("tap progress_folder\nframes 1");
        Assert.True(run.Page.EditingFolder);
        Assert.True(run.Game.TextEntry);
        // The typing starts from the folder in use.
        for (var i = 0; i < Exports.Length; i++)
        {
            // One Backspace for each character empties the field. Without this the new path would
            // be added to the end of the old one.
            run.Keys(TypedKeys.Backspace);
        }

        run.Do($"type {chosen}\nkey Enter\nframes 1");
        Assert.False(run.Page.EditingFolder);
        Assert.Equal(chosen, run.Store.Get(ProgressPage.FolderKey));
        Assert.Contains("Into: " + chosen, run.Page.View.Labels.Select(l => l.Text));

        run.Do("tap progress_export\nframes 1");
        Assert.Single(Directory.GetDirectories(chosen));
        // The former folder was never used, so it was never created: the export went to the new
        // place only.
        Assert.False(Directory.Exists(Exports));
    }

    [Fact]
    public void A_folder_that_is_no_full_path_is_refused_and_the_one_before_stays()
    {
        using var run = PageRun.AtPage(Data, exportFolder: Exports);
        run.Section("data");
        run.Do("tap progress_folder\nframes 1");
        for (var i = 0; i < Exports.Length; i++)
        {
            run.Keys(TypedKeys.Backspace);
        }

        run.Do("type my files\nkey Enter\nframes 1");
        // A refused folder is not stored either, so the setting stays unset and ExportFolder keeps
        // the one the run was given.
        Assert.Null(run.Store.Get(ProgressPage.FolderKey));
        Assert.StartsWith("Not a full folder path", run.Page.Message, StringComparison.Ordinal);
        Assert.Equal(Exports, run.Page.ExportFolder);
    }

    /// <summary>
    /// The cases rest on paths with forward slashes, hence Linux only. Outer spaces are trimmed and
    /// ".." is resolved, so "/media/usb/a/../b" becomes "/media/usb/b". A "~" means the home folder
    /// only when alone or followed by a slash. Relative paths, a tab inside and empty text give
    /// null. The home folder is passed in, so the result doesn't depend on who runs the test.
    /// </summary>
    [LinuxTheory]
    [InlineData("/media/usb/sorenda", "/media/usb/sorenda")]
    [InlineData("  /media/usb/a/../b  ", "/media/usb/b")]
    [InlineData("~/Dokumen", "/home/ana/Dokumen")]
    [InlineData("~", "/home/ana")]
    [InlineData("Dokumen", null)]
    [InlineData("./Dokumen", null)]
    [InlineData("~ana/Dokumen", null)]
    [InlineData("C:\\Users", null)]
    [InlineData("/a\tb", null)]
    [InlineData("", null)]
    public void A_typed_folder_is_taken_only_as_a_full_path(string typed, string? folder) =>
        Assert.Equal(folder, ProgressPage.FolderTyped(typed, "/home/ana"));

    [Fact]
    public void The_sections_and_the_chooser_are_reached_with_Tab_and_chosen_with_Enter()
    {
        using var run = PageRun.AtPage(Data);
        foreach (var target in new[] { "section_boards", "chooser_2" })
        {
            // Tab moves on from wherever the focus is. The limit of 40 makes a target that can't
            // be reached fail at the check below instead of looping forever.
            for (var i = 0; i < 40 && run.Game.Overlay.Focus?.Object?.Name != target; i++)
            {
                run.Do("key Tab\nframes 1");
            }

            Assert.Equal(target, run.Game.Overlay.Focus?.Object?.Name);
            run.Do("key Enter\nframes 2");
        }

        // The section was chosen first, so this also shows that changing the child leaves the
        // section as it was.
        Assert.Equal("boards", run.Page.Section);
        Assert.Equal(run.Children!.Budi, run.Page.Child);
    }

    [Fact]
    public void Without_an_export_folder_save_files_says_so_and_writes_nothing()
    {
        using var run = PageRun.AtPage(Data);
        run.Section("data");
        run.Do("tap progress_export\nframes 1");
        Assert.Equal("This run has no folder for files.", run.Page.Message);
        Assert.False(Directory.Exists(Exports));
    }

    [Fact]
    public void Forget_asks_the_gate_again_and_then_deletes_only_the_childs_records()
    {
        using var run = PageRun.AtPage(Data);
        var (ana, budi) = (run.Children!.Ana, run.Children.Budi);
        run.Section("data");
        run.Do("tap progress_forget\nframes 2");
        Assert.True(run.Game.Scene!.FindAny("gate_ok")!.ActiveInHierarchy, "the gate is not shown");
        // Waiting records must be in the file before another connection counts them. The count
        // then shows that opening the gate has deleted nothing, and that there is something to
        // delete.
        run.Record.Flush();
        using (var db = Db())
        {
            Assert.True(RecordFiles.Count(db, $"SELECT count(*) FROM items_heard WHERE profile_id = {ana}") > 0);
        }

        run.SolveGate();
        run.Record.Flush();
        using (var db = Db())
        {
            // What she played before is gone; the corner she is in now is a visit of a new session.
            foreach (var table in new[] { "items_heard", "quizzes", "quiz_questions", "runs" })
            {
                Assert.Equal(0, RecordFiles.Count(db, $"SELECT count(*) FROM {table} WHERE profile_id = {ana}"));
            }

            // Budi's rows and both profiles remain: forgetting removes what a child played, not
            // the child.
            Assert.True(RecordFiles.Count(db, $"SELECT count(*) FROM items_heard WHERE profile_id = {budi}") > 0);
            Assert.Equal(2, RecordFiles.Count(db, "SELECT count(*) FROM profiles"));
        }

        Assert.Equal("Ana's record is forgotten.", run.Page.Message);
        Assert.Contains("No quiz finished yet.", Texts(run.Section("quiz")));
    }

    [Fact]
    public void A_wrong_answer_at_the_gate_forgets_nothing()
    {
        using var run = PageRun.AtPage(Data);
        run.Section("data");
        run.Do("tap progress_forget\nframes 2");
        // The trace may hold earlier openings of the gate, so the answer is taken from the last
        // one.
        var answer = run.Of("gate").Last(e => e.GetProperty("action").GetString() == "open").GetProperty("answer").GetString()!;
        // Any digit but the answer will do: 9, or 8 when the answer is 9 itself.
        var wrong = answer == "9" ? "8" : "9";
        run.Do($"tap gate_digit_{wrong}\ntap gate_ok\nframes 2");
        run.Record.Flush();
        using var db = Db();
        Assert.True(RecordFiles.Count(db, $"SELECT count(*) FROM quizzes WHERE profile_id = {run.Children!.Ana}") > 0);
        // No message appears, so the page doesn't report a deletion that never happened.
        Assert.Null(run.Page.Message);
    }
}
