using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>What a chart mark is drawn with.</summary>
public enum MarkShape
{
    /// <summary>A plain block, stretched and turned: a bar, a line, a grid line.</summary>
    Block,

    /// <summary>A round dot: a point of a line.</summary>
    Dot,

    /// <summary>A rounded cell or card behind a picture.</summary>
    Cell,

    /// <summary>A card of a thing to try together.</summary>
    Card,

    /// <summary>A picture of the content (<see cref="ChartMark.Picture"/>), fitted into the mark's size.</summary>
    Picture,
}

/// <summary>
/// One drawn thing of a chart, in world units on the corner's panel: its object's name, its
/// shape, its centre and size, its tint, its turn in degrees (a line), a picture for
/// <see cref="MarkShape.Picture"/>, and its drawing order.
/// </summary>
public sealed record ChartMark(string Name, MarkShape Shape, Vector2 Centre, Vector2 Size, Color Color, float Angle = 0, string? Picture = null, int Order = 2);

/// <summary>One text of a chart: centred on a world point in a box of world size, its height in world units.</summary>
public sealed record ChartLabel(Vector2 Centre, Vector2 Size, string Text, float Height, TextAlignment Alignment, Color Color, bool Bold = false);

/// <summary>A section of the progress page as drawn: its marks and its texts.</summary>
public sealed class ChartView
{
    /// <summary>The marks, in drawing order.</summary>
    public List<ChartMark> Marks { get; } = new();

    /// <summary>The texts.</summary>
    public List<ChartLabel> Labels { get; } = new();

    /// <summary>The mark of this name, or null.</summary>
    public ChartMark? Mark(string name) => Marks.Find(m => m.Name == name);

    internal void Text(float x, float y, float width, string text, float height, TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null, bool bold = false)
    {
        // A left-aligned text starts at x; a centred one is centred on it; a right-aligned one ends at it.
        var cx = ((int)alignment % 3) switch { 0 => x + (width / 2f), 1 => x, _ => x - (width / 2f) };
        Labels.Add(new ChartLabel(new Vector2(cx, y), new Vector2(width, height * 2.2f), text, height, alignment, color ?? WorldText.Ink, bold));
    }

    internal void Block(string name, float x, float y, float width, float height, Color color, int order = 2, float angle = 0) =>
        Marks.Add(new ChartMark(name, MarkShape.Block, new Vector2(x, y), new Vector2(width, height), color, angle, Order: order));
}

/// <summary>
/// The charts of the progress page, worked out from the record's figures: where each bar,
/// point, star and cell goes, how high, and every text on them, in both languages. Nothing here
/// reads the record or draws; <see cref="ProgressPage"/> asks for the figures and draws the
/// view, and tests compare a view with the rows of a record.
/// </summary>
public static class ProgressCharts
{
    /// <summary>The left edge of a section's content (the section buttons lie left of it).</summary>
    public const float Left = -4.9f;

    /// <summary>The right edge of a section's content.</summary>
    public const float Right = 8.1f;

    /// <summary>The height of a section's line of figures, under its title.</summary>
    public const float SummaryY = 1.4f;

    /// <summary>The left end of a chart's plot, right of its axis labels.</summary>
    public const float PlotLeft = -4.2f;

    /// <summary>The bottom line of the bars of minutes.</summary>
    public const float TimeBase = -3.25f;

    /// <summary>The top of the bars' scale.</summary>
    public const float TimeTop = 0.75f;

    /// <summary>The width of a bar of minutes.</summary>
    public const float BarWidth = 0.56f;

    /// <summary>Where 0 right answers lie on the quizzes' line.</summary>
    public const float QuizZero = -1.75f;

    /// <summary>Where all answers right lie on the quizzes' line.</summary>
    public const float QuizFull = 0.55f;

    /// <summary>The row of each quiz's stars.</summary>
    public const float StarsY = -2.6f;

    /// <summary>Columns of a board's grid.</summary>
    public const int GridColumns = 7;

    /// <summary>The middle of a board grid's first row.</summary>
    public const float GridTop = 0.1f;

    /// <summary>From one row of a board's grid to the next.</summary>
    public const float GridPitch = 1.05f;

    /// <summary>The ink of the page.</summary>
    public static readonly Color Ink = WorldText.Ink;

    /// <summary>The slate of the grown-ups' side: bars, points.</summary>
    public static readonly Color Slate = WorldText.Slate;

    /// <summary>Today's bar, the bars of wrong taps.</summary>
    public static readonly Color Amber = new(0.94f, 0.63f, 0.16f);

    /// <summary>Grid lines.</summary>
    public static readonly Color Grid = new(0.8f, 0.84f, 0.9f);

    /// <summary>Quiet text.</summary>
    public static readonly Color Quiet = new(0.45f, 0.45f, 0.52f);

    /// <summary>A cell's tint by how often its item was heard: never, once or twice, 3 to 5 times, 6 times or more.</summary>
    public static readonly Color[] HeardTints =
    [
        new(0.93f, 0.93f, 0.95f), new(0.84f, 0.94f, 0.84f), new(0.66f, 0.87f, 0.69f), new(0.47f, 0.78f, 0.54f),
    ];

    /// <summary>How faint the picture of an item never heard is.</summary>
    public const float NotHeardAlpha = 0.35f;

    private static readonly string[] DaysIndonesian = ["Min", "Sen", "Sel", "Rab", "Kam", "Jum", "Sab"];
    private static readonly string[] DaysEnglish = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];
    private static readonly string[] MonthsIndonesian = ["Jan", "Feb", "Mar", "Apr", "Mei", "Jun", "Jul", "Agu", "Sep", "Okt", "Nov", "Des"];
    private static readonly string[] MonthsEnglish = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
    private static readonly int[] NiceMinutes = [15, 30, 45, 60, 90, 120, 180, 240, 300, 360, 480, 600, 720, 960, 1200, 1440];

    /// <summary>The top of the minutes' scale: the least of 15, 30, 45, 60, 90, 120, ... minutes that holds the longest day.</summary>
    public static int ScaleMinutes(double longest)
    {
        foreach (var m in NiceMinutes)
        {
            if (longest <= m)
            {
                return m;
            }
        }

        return NiceMinutes[^1];
    }

    /// <summary>The middle of the bar of day <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static float BarX(int index, int count) => PlotLeft + ((Right - PlotLeft) / count * (index + 0.5f));

    /// <summary>The height of a bar of <paramref name="minutes"/> on a scale up to <paramref name="scale"/> minutes (a day with any play shows a sliver).</summary>
    public static float BarHeight(double minutes, int scale) =>
        minutes <= 0 ? 0 : Math.Max(0.05f, (float)(minutes / scale) * (TimeTop - TimeBase));

    /// <summary>Minutes as a bar's label: whole minutes, "&lt;1" for less than one.</summary>
    public static string MinutesLabel(double minutes) => minutes is > 0 and < 0.5 ? "<1" : Math.Round(minutes).ToString(CultureInfo.InvariantCulture);

    /// <summary>A length of play: "25 menit" / "25 min", "3 jam 20 menit" / "3 h 20 min".</summary>
    public static string Duration(double minutes, bool english)
    {
        var m = (int)Math.Round(minutes);
        var (h, rest) = (m / 60, m % 60);
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (h == 0)
        {
            return english ? $"{N(m)} min" : $"{N(m)} menit";
        }

        return english ? (rest == 0 ? $"{N(h)} h" : $"{N(h)} h {N(rest)} min") : (rest == 0 ? $"{N(h)} jam" : $"{N(h)} jam {N(rest)} menit");
    }

    /// <summary>A date as "6 Jan" / "6 Mei".</summary>
    public static string ShortDate(DateOnly day, bool english) =>
        day.Day.ToString(CultureInfo.InvariantCulture) + " " + (english ? MonthsEnglish : MonthsIndonesian)[day.Month - 1];

    /// <summary>The bar chart of minutes played a day, oldest day on the left, today's bar in amber.</summary>
    public static ChartView Time(IReadOnlyList<DayMinutes> days, DateOnly today, bool english)
    {
        var view = new ChartView();
        var longest = days.Count == 0 ? 0 : days.Max(d => d.Minutes);
        var scale = ScaleMinutes(longest);
        var total = days.Sum(d => d.Minutes);
        var played = days.Count(d => d.Minutes > 0);
        var todays = days.Where(d => d.Day == today).Sum(d => d.Minutes);
        var n = days.Count.ToString(CultureInfo.InvariantCulture);
        var p = played.ToString(CultureInfo.InvariantCulture);
        view.Text(Left, SummaryY, Right - Left,
            english ? $"Last {n} days: {Duration(total, true)} on {p} {(played == 1 ? "day" : "days")} · today: {Duration(todays, true)}"
                : $"{n} hari terakhir: {Duration(total, false)} dalam {p} hari · hari ini: {Duration(todays, false)}", 0.32f);

        var height = TimeTop - TimeBase;
        var mid = (PlotLeft + Right) / 2f;
        foreach (var (value, y) in new[] { (scale, TimeTop), (scale / 2.0, TimeBase + (height / 2f)) })
        {
            // Half of 15 or 45 minutes is written as it is (7.5, in Indonesian 7,5).
            var text = value.ToString("0.#", CultureInfo.InvariantCulture);
            text = english ? text : text.Replace('.', ',');
            view.Block("grid_" + value.ToString("0.#", CultureInfo.InvariantCulture), mid, y, Right - PlotLeft, 0.03f, Grid, order: 1);
            view.Text(PlotLeft - 0.12f, y, 0.8f, text, 0.26f, TextAlignment.MiddleRight, Quiet);
        }

        view.Text(PlotLeft - 0.12f, TimeTop + 0.38f, 1.2f, english ? "min" : "menit", 0.24f, TextAlignment.MiddleRight, Quiet);
        view.Block("axis", mid, TimeBase, Right - PlotLeft, 0.04f, Ink, order: 3);
        for (var i = 0; i < days.Count; i++)
        {
            var d = days[i];
            var x = BarX(i, days.Count);
            var h = BarHeight(d.Minutes, scale);
            var isToday = d.Day == today;
            if (h > 0)
            {
                view.Block("bar_" + d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), x, TimeBase + (h / 2f), BarWidth, h, isToday ? Amber : Slate);
                view.Text(x, TimeBase + h + 0.2f, 0.9f, MinutesLabel(d.Minutes), 0.28f, TextAlignment.MiddleCenter, Ink, bold: true);
            }

            var weekday = (english ? DaysEnglish : DaysIndonesian)[(int)d.Day.DayOfWeek];
            view.Text(x, TimeBase - 0.28f, 0.9f, isToday ? (english ? "Today" : "Hari ini") : weekday, 0.22f, TextAlignment.MiddleCenter, isToday ? Ink : Quiet, bold: isToday);
            var date = i == 0 || d.Day.Day == 1 ? ShortDate(d.Day, english) : d.Day.Day.ToString(CultureInfo.InvariantCulture);
            view.Text(x, TimeBase - 0.56f, 0.9f, date, 0.24f, TextAlignment.MiddleCenter, Ink, bold: isToday);
        }

        if (played == 0)
        {
            view.Text(mid, TimeBase + (height / 2f) + 0.5f, Right - PlotLeft,
                english ? "No play in these days yet." : "Belum ada waktu bermain di hari-hari ini.", 0.34f, TextAlignment.MiddleCenter, Quiet);
        }

        return view;
    }

    /// <summary>The middle of quiz <paramref name="index"/>'s column (ten columns, the oldest quiz on the left).</summary>
    public static float QuizX(int index) => PlotLeft + ((Right - PlotLeft) / 10f * (index + 0.5f));

    /// <summary>The height of a quiz's point: its right answers of its questions between <see cref="QuizZero"/> and <see cref="QuizFull"/>.</summary>
    public static float QuizY(int right, int questions) =>
        QuizZero + ((QuizFull - QuizZero) * (questions <= 0 ? 0 : Math.Clamp(right / (float)questions, 0f, 1f)));

    /// <summary>The last quizzes as a line of right answers over a row of their stars, oldest on the left.</summary>
    public static ChartView Quizzes(IReadOnlyList<QuizSummary> quizzes, bool english)
    {
        var view = new ChartView();
        if (quizzes.Count == 0)
        {
            view.Text(Left, SummaryY, Right - Left, english ? "No quiz finished yet." : "Belum ada kuis yang selesai.", 0.32f);
            return view;
        }

        var most = quizzes.Max(q => q.Questions);
        var average = quizzes.Average(q => q.Right);
        var three = quizzes.Count(q => q.Stars >= 3);
        // Indonesian writes a decimal comma.
        var avg = average.ToString("0.#", CultureInfo.InvariantCulture);
        avg = english ? avg : avg.Replace('.', ',');
        var c = quizzes.Count.ToString(CultureInfo.InvariantCulture);
        var m = most.ToString(CultureInfo.InvariantCulture);
        var t = three.ToString(CultureInfo.InvariantCulture);
        view.Text(Left, SummaryY, Right - Left,
            english ? $"Last {c} {(quizzes.Count == 1 ? "quiz" : "quizzes")}: on average {avg} of {m} right · 3 stars {t} {(three == 1 ? "time" : "times")}"
                : $"{c} kuis terakhir: rata-rata {avg} dari {m} benar · 3 bintang {t} kali", 0.32f);
        view.Text(Left, SummaryY - 0.42f, Right - Left,
            english ? "Line: right answers in each quiz. Stars: each quiz's result." : "Garis: jawaban benar tiap kuis. Bintang: hasil tiap kuis.", 0.26f, color: Quiet);

        var mid = (PlotLeft + Right) / 2f;
        foreach (var value in new[] { most, most / 2, 0 })
        {
            var y = QuizY(value, most);
            view.Block("grid_" + value.ToString(CultureInfo.InvariantCulture), mid, y, Right - PlotLeft, value == 0 ? 0.04f : 0.03f, value == 0 ? Ink : Grid, order: 1);
            view.Text(PlotLeft - 0.12f, y, 0.8f, value.ToString(CultureInfo.InvariantCulture), 0.26f, TextAlignment.MiddleRight, Quiet);
        }

        Vector2? before = null;
        for (var i = 0; i < quizzes.Count; i++)
        {
            var q = quizzes[i];
            var x = QuizX(i);
            var point = new Vector2(x, QuizY(q.Right, q.Questions));
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (before is { } a)
            {
                var along = point - a;
                view.Block("line_" + number, (a.X + point.X) / 2f, (a.Y + point.Y) / 2f, along.Length(), 0.06f, Slate, order: 3,
                    angle: MathF.Atan2(along.Y, along.X) * 180f / MathF.PI);
            }

            before = point;
            view.Marks.Add(new ChartMark("point_" + number, MarkShape.Dot, point, new Vector2(0.24f, 0.24f), Slate, Order: 4));
            view.Text(x, point.Y + 0.3f, 1f, q.Right.ToString(CultureInfo.InvariantCulture), 0.28f, TextAlignment.MiddleCenter, Ink, bold: true);
            for (var s = 0; s < 3; s++)
            {
                view.Marks.Add(new ChartMark($"star_{number}_{(s + 1).ToString(CultureInfo.InvariantCulture)}", MarkShape.Picture,
                    new Vector2(x + ((s - 1) * 0.34f), StarsY), new Vector2(0.34f, 0.34f), Color.White,
                    Picture: s < q.Stars ? StarPicture : StarSlotPicture, Order: 3));
            }

            // The record keeps moments in UTC; the family reads them in the computer's own time, as they were played.
            var local = q.At.ToLocalTime();
            view.Text(x, StarsY - 0.45f, 1.1f, ShortDate(DateOnly.FromDateTime(local.DateTime), english), 0.24f, TextAlignment.MiddleCenter, Ink);
            view.Text(x, StarsY - 0.72f, 1.1f, local.ToString("HH:mm", CultureInfo.InvariantCulture), 0.22f, TextAlignment.MiddleCenter, Quiet);
        }

        return view;
    }

    /// <summary>The mark's picture of a star earned (the page draws its own star picture).</summary>
    public const string StarPicture = "star";

    /// <summary>The mark's picture of a star not earned.</summary>
    public const string StarSlotPicture = "star_slot";

    /// <summary>The tint of a cell heard <paramref name="times"/> times.</summary>
    public static Color HeardTint(int times) => HeardTints[times <= 0 ? 0 : times <= 2 ? 1 : times <= 5 ? 2 : 3];

    /// <summary>The middle of cell <paramref name="index"/> of a board's grid.</summary>
    public static Vector2 CellCentre(int index)
    {
        var pitch = (Right - Left) / GridColumns;
        return new Vector2(Left + (pitch * ((index % GridColumns) + 0.5f)), GridTop - (GridPitch * (index / GridColumns)));
    }

    /// <summary>A board's items as a grid: each a cell tinted by how often it was heard, its picture (faint when never heard) and its count.</summary>
    public static ChartView Board(BoardHeard board, Func<BoardItem, string> name, bool english)
    {
        var view = new ChartView();
        var heard = board.HeardItems;
        var most = board.Items.Where(i => i.Times > 0).OrderByDescending(i => i.Times).FirstOrDefault();
        var h = heard.ToString(CultureInfo.InvariantCulture);
        var all = board.Items.Count.ToString(CultureInfo.InvariantCulture);
        var summary = english ? $"Heard: {h} of {all}" : $"Sudah didengar: {h} dari {all}";
        if (most is not null)
        {
            var times = most.Times.ToString(CultureInfo.InvariantCulture);
            summary += english ? $" · most often: {name(most.Item)} ({times} {(most.Times == 1 ? "time" : "times")})" : $" · paling sering: {name(most.Item)} ({times} kali)";
        }

        view.Text(Left, SummaryY - 0.62f, Right - Left, summary, 0.3f);
        var cell = new Vector2(((Right - Left) / GridColumns) - 0.12f, GridPitch - 0.1f);
        for (var i = 0; i < board.Items.Count; i++)
        {
            var item = board.Items[i];
            var at = CellCentre(i);
            view.Marks.Add(new ChartMark("cell_" + item.Item.Name, MarkShape.Cell, at, cell, HeardTint(item.Times), Order: 2));
            if (item.Item.Picture is { } picture)
            {
                view.Marks.Add(new ChartMark("item_" + item.Item.Name, MarkShape.Picture, at with { X = at.X - 0.4f }, new Vector2(0.8f, 0.8f),
                    item.Times > 0 ? Color.White : new Color(1, 1, 1, NotHeardAlpha), Picture: picture, Order: 3));
            }

            view.Text(at.X + 0.42f, at.Y, 0.8f, item.Times > 0 ? "×" + item.Times.ToString(CultureInfo.InvariantCulture) : "–", 0.32f,
                TextAlignment.MiddleCenter, item.Times > 0 ? Ink : Quiet, bold: item.Times > 0);
        }

        var rows = (board.Items.Count + GridColumns - 1) / GridColumns;
        view.Text(Left, GridTop - (GridPitch * rows) + 0.4f, Right - Left,
            english ? "Darker: heard more often. Faint: not heard yet." : "Makin tua warnanya, makin sering didengar. Pudar: belum pernah.", 0.24f, color: Quiet);
        return view;
    }

    /// <summary>The quiz questions with the most wrong taps, each with the picture of its answer and a bar of its wrong taps.</summary>
    public static ChartView Missed(IReadOnlyList<MissedQuestion> missed, Func<MissedQuestion, string?> picture, bool english)
    {
        var view = new ChartView();
        view.Text(Left, SummaryY, Right - Left,
            missed.Count == 0
                ? (english ? "No wrong taps in a quiz yet." : "Belum ada ketukan yang salah di kuis.")
                : (english ? "The quiz questions with the most wrong taps, over every quiz played:" : "Soal kuis yang paling sering salah diketuk, dari semua kuis:"), 0.32f);
        var most = missed.Count == 0 ? 1 : Math.Max(1, missed.Max(m => m.WrongTaps));
        for (var i = 0; i < missed.Count; i++)
        {
            var q = missed[i];
            var y = 0.6f - i;
            var number = q.Question.ToString(CultureInfo.InvariantCulture);
            view.Marks.Add(new ChartMark($"missed_cell_{number}", MarkShape.Cell, new Vector2(Left + 0.45f, y), new Vector2(0.9f, 0.86f), HeardTints[0], Order: 2));
            if (picture(q) is { } p)
            {
                view.Marks.Add(new ChartMark($"missed_{number}", MarkShape.Picture, new Vector2(Left + 0.45f, y), new Vector2(0.72f, 0.72f), Color.White, Picture: p, Order: 3));
            }

            view.Text(Left + 1.1f, y + 0.16f, 3.2f, english ? $"Question {number}" : $"Soal {number}", 0.32f, bold: true);
            var asked = q.TimesAsked.ToString(CultureInfo.InvariantCulture);
            view.Text(Left + 1.1f, y - 0.2f, 3.2f, english ? $"asked {asked} {(q.TimesAsked == 1 ? "time" : "times")}" : $"ditanya {asked} kali", 0.24f, color: Quiet);
            var length = 5.2f * q.WrongTaps / most;
            const float barLeft = -0.6f;
            view.Block($"missed_bar_{number}", barLeft + (length / 2f), y, length, 0.38f, Amber);
            var taps = q.WrongTaps.ToString(CultureInfo.InvariantCulture);
            view.Text(barLeft + length + 0.15f, y, 3.2f, english ? $"{taps} wrong {(q.WrongTaps == 1 ? "tap" : "taps")}" : $"{taps} kali salah", 0.3f, bold: true);
        }

        return view;
    }

    /// <summary>The middle of card <paramref name="index"/> of the things to try together.</summary>
    public static float CardX(int index) => -2.6f + (4.2f * index);

    /// <summary>Up to three things to try together, each on a card with its picture, its name, where it is and why it is suggested.</summary>
    public static ChartView TryTogether(IReadOnlyList<TryItem> items, Func<TryItem, (string Name, string? Picture, string Where)> describe, bool english)
    {
        var view = new ChartView();
        view.Text(Left, SummaryY, Right - Left,
            items.Count == 0 ? (english ? "Nothing to suggest yet." : "Belum ada saran.")
                : english ? "To try together: point at the picture, say its name, play it again." : "Coba bersama: tunjuk gambarnya, sebut namanya, mainkan lagi.", 0.32f);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var (name, picture, where) = describe(item);
            var x = CardX(i);
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            view.Marks.Add(new ChartMark("try_card_" + n, MarkShape.Card, new Vector2(x, -1.35f), new Vector2(3.6f, 4.4f), Color.White, Order: 2));
            if (picture is not null)
            {
                view.Marks.Add(new ChartMark("try_" + n, MarkShape.Picture, new Vector2(x, -0.05f), new Vector2(2.0f, 1.9f), Color.White, Picture: picture, Order: 3));
            }

            view.Text(x, -1.65f, 3.4f, name, 0.42f, TextAlignment.MiddleCenter, Ink, bold: true);
            view.Text(x, -2.2f, 3.4f, where, 0.28f, TextAlignment.MiddleCenter, Ink);
            var why = item.Reason switch
            {
                TryReason.NotHeard => english ? "Not heard yet" : "Belum pernah didengar",
                TryReason.MissedInQuiz => english ? "Often missed in the quiz" : "Sering salah di kuis",
                _ => english ? "Heard least often" : "Paling jarang didengar",
            };
            view.Text(x, -2.75f, 3.4f, why, 0.28f, TextAlignment.MiddleCenter, new Color(0.72f, 0.45f, 0.08f), bold: true);
        }

        return view;
    }
}
