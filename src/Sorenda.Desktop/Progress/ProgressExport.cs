using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Sorenda.Host;

namespace Sorenda.Desktop.Progress;

/// <summary>
/// The record as spreadsheets: one CSV file per table (RFC 4180: fields separated by commas,
/// lines by CR LF, a field with a comma, quote or line break in quotes, quotes doubled), UTF-8
/// with a byte-order mark so that spreadsheet programs read names in any script. A text cell
/// that a spreadsheet would take for a formula (starting with = + - @, a tab or a carriage
/// return) starts with an apostrophe instead, so a child's name never runs as one.
/// </summary>
internal static class ProgressExport
{
    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>Writes the CSV files into <paramref name="folder"/> (made if missing), each replaced whole or not at all.</summary>
    public static ExportResult Write(SqliteConnection connection, string folder, int? profile)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        var rows = 0;
        foreach (var table in ProgressSchema.Tables)
        {
            var file = Path.Combine(folder, table + ".csv");
            var temp = Path.Combine(folder, $".{table}.csv.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp");
            try
            {
                using (var writer = new StreamWriter(temp, append: false, Utf8WithMark))
                {
                    rows += WriteTable(connection, table, profile, writer);
                }

                File.Move(temp, file, overwrite: true);
            }
            finally
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }

            files.Add(file);
        }

        return new ExportResult(folder, files, rows);
    }

    /// <summary>One field as CSV: numbers as they are, text neutralised and quoted where needed, nothing for no value.</summary>
    public static string Field(object? value) => value switch
    {
        null or DBNull => string.Empty,
        string text => Quote(Neutralise(text)),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Quote(Neutralise(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty)),
    };

    /// <summary>Text that a spreadsheet would read as a formula gets a leading apostrophe.</summary>
    public static string Neutralise(string text) =>
        text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + text : text;

    private static string Quote(string text) =>
        text.AsSpan().IndexOfAny(",\"\r\n") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static int WriteTable(SqliteConnection connection, string table, int? profile, TextWriter writer)
    {
        // The table names are the schema's own, never outside input.
        var filter = profile is null ? string.Empty : table == "profiles" ? " WHERE id = $profile" : " WHERE profile_id = $profile";
        using var command = ProgressQueries.Command(connection, $"SELECT * FROM {table}{filter} ORDER BY id", ("$profile", profile));
        using var reader = command.ExecuteReader();
        var line = new StringBuilder();
        for (var i = 0; i < reader.FieldCount; i++)
        {
            line.Append(i == 0 ? string.Empty : ",").Append(Field(reader.GetName(i)));
        }

        writer.Write(line.Append("\r\n"));
        var rows = 0;
        while (reader.Read())
        {
            line.Clear();
            for (var i = 0; i < reader.FieldCount; i++)
            {
                line.Append(i == 0 ? string.Empty : ",").Append(Field(reader.IsDBNull(i) ? null : reader.GetValue(i)));
            }

            writer.Write(line.Append("\r\n"));
            rows++;
        }

        return rows;
    }
}
