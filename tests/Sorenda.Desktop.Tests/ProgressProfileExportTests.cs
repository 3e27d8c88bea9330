/*
 * Tests the rules for children's profiles and the CSV export against a real progress record in a
 * temporary directory. xUnit builds the class anew for every test case, so each starts with a
 * fresh record holding just the default profile, and Dispose removes it afterwards. Tests that
 * need history write it through RecordFeeder, which shares the record and the hand-set clock. The
 * export tests read the written files back with the small CSV parser at the end, so quoting is
 * checked by a round trip.
 */
using System.Text;
using Sorenda.App;
using Sorenda.Desktop.Progress;
using Sorenda.Host;

namespace Sorenda.Desktop.Tests;

/// <summary>Siblings' profiles in the record, and the record exported as CSV files a spreadsheet opens safely.</summary>
public sealed class ProgressProfileExportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sorenda-progress-profiles-").FullName;
    /// <summary>
    /// Nine in the morning at +07:00 is 02:00 UTC, the creation time the export test expects.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.FromHours(7)));
    private readonly ProgressRecord _record;

    public ProgressProfileExportTests() => _record = ProgressRecord.Open(Path.Combine(_dir, "data"), _clock);

    public void Dispose()
    {
        // The record is closed before its directory goes, because Windows refuses to delete a file
        // that is still open.
        _record.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_family_has_at_most_four_profiles_the_first_one_the_default()
    {
        var first = _record.DefaultProfile();
        // ToList creates the three profiles once. Left lazy, the query would run again at the
        // second assertion and try to create three more, beyond the limit of four.
        var made = new[] { ("gajah", "Dewi"), ("kelinci", null), ("kura_kura", "Budi") }.Select(p => _record.CreateProfile(p.Item1, p.Item2)).ToList();

        Assert.Equal([first, .. made], _record.Profiles());
        Assert.All(made, p => Assert.False(p.IsDefault));
        var e = Assert.Throws<ProfileException>(() => _record.CreateProfile("sapi", null));
        Assert.Contains("4", e.Message, StringComparison.Ordinal);
        Assert.Equal(4, _record.Profiles().Count);
    }

    [Fact]
    public void Removing_a_profile_takes_its_records_the_oldest_left_becomes_the_default_and_the_last_one_stays()
    {
        var ana = _record.DefaultProfile().Id;
        var dewi = _record.CreateProfile("gajah", "Dewi").Id;
        var budi = _record.CreateProfile("kelinci", "Budi").Id;
        // Ana and Dewi each get a two-minute session, so the test can tell that removing one takes
        // only that child's minutes. Budi stays without records.
        foreach (var id in new[] { ana, dewi })
        {
            var feed = new RecordFeeder(_record, _clock, id);
            feed.Session(2, during: () => feed.Heard(Boards.Letters, "letter_a"));
        }

        _record.RemoveProfile(ana);

        Assert.Equal([new ChildProfile(dewi, "gajah", "Dewi", true), new ChildProfile(budi, "kelinci", "Budi", false)], _record.Profiles());
        // Dewi's two minutes survive, while asking for the removed id yields a day of zero minutes
        // and no exception.
        Assert.Equal(2, _record.MinutesPerDay(dewi, new DateOnly(2026, 3, 2), 1).Single().Minutes, 6);
        Assert.Equal(0, _record.MinutesPerDay(ana, new DateOnly(2026, 3, 2), 1).Single().Minutes);
        // With Budi gone Dewi is the last profile and cannot be removed. An unknown id is refused
        // with the same exception type, and both refusals leave the list as it was.
        _record.RemoveProfile(budi);
        Assert.Throws<ProfileException>(() => _record.RemoveProfile(dewi));
        Assert.Throws<ProfileException>(() => _record.RemoveProfile(999));
        Assert.Single(_record.Profiles());
    }

    [Fact]
    public void A_profile_gets_another_animal_and_name()
    {
        var id = _record.DefaultProfile().Id;
        // The id and the default mark stay as they were, and the name loses its outer spaces. An
        // empty name clears it to null.
        Assert.Equal(new ChildProfile(id, "burung", "Sari", true), _record.ChangeProfile(id, "burung", "  Sari "));
        Assert.Equal(new ChildProfile(id, "burung", null, true), _record.ChangeProfile(id, "burung", ""));
        Assert.Throws<ProfileException>(() => _record.ChangeProfile(42, "burung", null));
    }

    /// <summary>
    /// Blank names become null. A name that looks like a formula is kept unchanged here, since the
    /// apostrophe that disarms it is added on export by ProgressExport.Field.
    /// </summary>
    [Theory]
    [InlineData(" Dewi ", "Dewi")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("Zahrā 'Ali", "Zahrā 'Ali")]
    [InlineData("=HYPERLINK(\"x\")", "=HYPERLINK(\"x\")")]
    public void A_name_is_trimmed_and_kept_as_written(string? name, string? kept) => Assert.Equal(kept, ProgressProfiles.CheckName(name));

    /// <summary>
    /// The cases are a control character, a line break, a zero-width space and a name of 41 digits,
    /// one over the limit of forty.
    /// </summary>
    [Theory]
    [InlineData("a\u0007b")]
    [InlineData("two\nlines")]
    [InlineData("hid\u200Bden")]
    [InlineData("12345678901234567890123456789012345678901")]
    public void A_name_with_hidden_characters_or_too_long_is_refused(string name) => Assert.Throws<ProfileException>(() => ProgressProfiles.CheckName(name));

    [Fact]
    public void A_name_is_counted_in_characters_as_a_reader_sees_them()
    {
        // Each emoji is a woman plus a skin tone, four UTF-16 units seen as one character. Forty
        // of them have a Length of 160 and must still pass, so a check on Length would fail here.
        // One more letter makes 41.
        var forty = string.Concat(Enumerable.Repeat("👩🏽", 40));
        Assert.Equal(forty, ProgressProfiles.CheckName(forty));
        Assert.Throws<ProfileException>(() => ProgressProfiles.CheckName(forty + "a"));
    }

    /// <summary>
    /// Accepted names start with a lower-case letter and may go on with digits and underscores.
    /// Capitals, a leading digit, path characters and the empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("kucing", true)]
    [InlineData("kura_kura", true)]
    [InlineData("kucing2", true)]
    [InlineData("Kucing", false)]
    [InlineData("../kucing", false)]
    [InlineData("2kucing", false)]
    [InlineData("", false)]
    public void An_animal_is_the_name_of_a_picture(string animal, bool ok)
    {
        if (ok)
        {
            Assert.Equal(animal, ProgressProfiles.CheckAnimal(animal));
        }
        else
        {
            Assert.Throws<ProfileException>(() => ProgressProfiles.CheckAnimal(animal));
        }
    }

    /// <summary>
    /// A first character of =, +, -, @ or tab gets an apostrophe in front, so a spreadsheet takes
    /// the field as text. Commas, quotes and line breaks cause quoting, with inner quotes doubled.
    /// When both apply the apostrophe goes inside the quotes, as in the case ending in A0,x. An
    /// equals sign further in, as in a=b, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("=1+1", "'=1+1")]
    [InlineData("+62 812", "'+62 812")]
    [InlineData("-2", "'-2")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("\tx", "'\tx")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\r\nlines", "\"two\r\nlines\"")]
    [InlineData("=cmd|' /C calc'!A0,x", "\"'=cmd|' /C calc'!A0,x\"")]
    [InlineData("a=b", "a=b")]
    [InlineData("", "")]
    public void A_text_field_is_quoted_where_needed_and_never_read_as_a_formula(string text, string field) =>
        Assert.Equal(field, ProgressExport.Field(text));

    [Fact]
    public void Numbers_and_missing_values_are_written_as_they_are()
    {
        Assert.Equal("5", ProgressExport.Field(5L));
        Assert.Equal("12.5", ProgressExport.Field(12.5));
        // A third is rounded to three decimals, while 12.5 above gets no padding zeros.
        Assert.Equal("0.333", ProgressExport.Field(1.0 / 3));
        Assert.Equal(string.Empty, ProgressExport.Field(null));
        Assert.Equal(string.Empty, ProgressExport.Field(DBNull.Value));
    }

    [Fact]
    public void An_export_writes_one_csv_file_per_table_that_reads_back_row_for_row()
    {
        // This name needs the apostrophe, the quoting and the doubled quotes all at once. It is
        // forty characters long, the most CheckName accepts.
        const string Name = "=HYPERLINK(\"http://x\",\"Dewi, \"\"kakak\"\"\")";
        var ana = _record.DefaultProfile().Id;
        var dewi = _record.CreateProfile("gajah", Name).Id;
        var feed = new RecordFeeder(_record, _clock, dewi);
        feed.Session(4, "belajar alfabet", () =>
        {
            feed.Heard(Boards.Letters, "letter_a", times: 2);
            feed.Quiz(right: 2, wrong: 1, stars: 3, wrongTaps: [1, 0]);
        });
        new RecordFeeder(_record, _clock, ana).Session(1);
        var folder = Path.Combine(_dir, "export");

        var result = _record.Export(folder);

        Assert.Equal(ProgressSchema.Tables.Select(t => Path.Combine(folder, t + ".csv")), result.Files);
        // Both sides are sorted because GetFiles promises no order. The comparison also shows that
        // nothing else was written to the folder.
        Assert.Equal(result.Files.Order(), Directory.GetFiles(folder).Order());
        // The byte order mark is checked on raw bytes, since ReadAllText strips it.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "profiles.csv"));
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        var profiles = Csv(Path.Combine(folder, "profiles.csv"));
        Assert.Equal(["id", "animal", "name", "is_default", "created_at"], profiles[0]);
        // Row 0 is the header and row 1 the default profile, so Dewi is row 2. The apostrophe is
        // part of the stored field and is still there after parsing.
        Assert.Equal(["2", "gajah", "'" + Name, "0", "2026-03-02T02:00:00.000Z"], profiles[2]);
        Assert.Equal(3, profiles.Count);
        // One header and two sessions, Dewi's and Ana's.
        Assert.Equal(3, Csv(Path.Combine(folder, "sessions.csv")).Count);
        // Hearing a letter twice gives two rows, not one row with a count.
        Assert.Equal(["2", "2"], Csv(Path.Combine(folder, "items_heard.csv")).Skip(1).Select(r => r[1]));
        // The last column holds the wrong taps per question, in the order fed to Quiz above.
        Assert.Equal(["1", "0"], Csv(Path.Combine(folder, "quiz_questions.csv")).Skip(1).Select(r => r[^1]));
        // Rows counts data rows only, so one header per file is taken off.
        Assert.Equal(result.Rows, ProgressSchema.Tables.Sum(t => Csv(Path.Combine(folder, t + ".csv")).Count - 1));
        Assert.All(result.Files, f => Assert.EndsWith("\r\n", File.ReadAllText(f), StringComparison.Ordinal));
    }

    [Fact]
    public void An_export_of_one_child_holds_only_that_child_s_rows()
    {
        var ana = _record.DefaultProfile().Id;
        var dewi = _record.CreateProfile("gajah", "Dewi").Id;
        // Each child hears a different letter, so a row from the wrong child would show by its
        // item as well as by its profile id.
        foreach (var (id, item) in new[] { (ana, "letter_a"), (dewi, "letter_b") })
        {
            var feed = new RecordFeeder(_record, _clock, id);
            feed.Session(1, during: () => feed.Heard(Boards.Letters, item));
        }

        var folder = Path.Combine(_dir, "dewi");
        _record.Export(folder, dewi);

        Assert.Equal([dewi.ToString(System.Globalization.CultureInfo.InvariantCulture)], Csv(Path.Combine(folder, "profiles.csv")).Skip(1).Select(r => r[0]));
        Assert.Equal(["letter_b"], Csv(Path.Combine(folder, "items_heard.csv")).Skip(1).Select(r => r[7]));
        foreach (var table in ProgressSchema.RecordTables)
        {
            var rows = Csv(Path.Combine(folder, table + ".csv"));
            // The column is found by name, as its place may differ between tables. If it were
            // missing, IndexOf would give -1 and the first data row would throw.
            var column = Array.IndexOf(rows[0], "profile_id");
            Assert.All(rows.Skip(1), r => Assert.Equal(dewi.ToString(System.Globalization.CultureInfo.InvariantCulture), r[column]));
        }
    }

    /// <summary>Reads an RFC 4180 file: fields by commas, records by CR LF, quoted fields with doubled quotes.</summary>
    private static List<string[]> Csv(string file)
    {
        // ReadAllText drops the byte order mark, which would otherwise stick to the first header
        // name.
        var text = File.ReadAllText(file, Encoding.UTF8);
        var records = new List<string[]>();
        var fields = new List<string>();
        var field = new StringBuilder();
        // While this is true, commas and line breaks belong to the field.
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                // The pair must be tested before the single quote, or the first of two quotes
                // would end the field. For example, "say ""hi""" reads back as say "hi".
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    // Closing the quotes does not store the field. The comma or CR LF that follows
                    // does.
                    quoted = false;
                }
                else
                {
                    field.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                // No comma follows the last field of a record, so it is added here.
                fields.Add(field.ToString());
                field.Clear();
                // The spread copies the fields into a new array, so clearing the list does not
                // empty the stored record.
                records.Add([.. fields]);
                fields.Clear();
                // Skips the LF, which would otherwise fail the bare line break check on the next
                // turn.
                i++;
            }
            else
            {
                Assert.False(c is '\r' or '\n', $"{file}: a bare line break outside quotes at {i}");
                field.Append(c);
            }
        }

        // A file cut off before its final CR LF leaves a field, a partial record or an open quote
        // behind, and fails here.
        Assert.True(fields.Count == 0 && field.Length == 0 && !quoted, $"{file} does not end with a whole record");
        return records;
    }
}
