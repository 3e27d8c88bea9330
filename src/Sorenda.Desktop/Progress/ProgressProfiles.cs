using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Sorenda.Host;

namespace Sorenda.Desktop.Progress;

/// <summary>
/// The children's profiles in the record: at most four, one of them the default (the one that
/// plays when nobody chose). A record always has one: the first open makes it. A profile's
/// language and time limit are settings, not rows (settings.json holds them).
/// </summary>
internal static class ProgressProfiles
{
    /// <summary>The picture of the profile the record starts with.</summary>
    public const string FirstAnimal = "kucing";

    /// <summary>Longest name, in characters as a reader counts them.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Longest picture name.</summary>
    public const int MaxAnimalLength = 40;

    /// <summary>Makes the first profile when there is none, and a default when none is marked.</summary>
    public static void EnsureOne(SqliteConnection connection, DateTimeOffset now)
    {
        using var transaction = connection.BeginTransaction();
        if (Count(connection, transaction) == 0)
        {
            Insert(connection, transaction, FirstAnimal, null, isDefault: true, now);
        }
        else
        {
            MarkDefaultIfNone(connection, transaction);
        }

        transaction.Commit();
    }

    public static IReadOnlyList<ChildProfile> All(SqliteConnection connection)
    {
        using var command = ProgressQueries.Command(connection, "SELECT id, animal, name, is_default FROM profiles ORDER BY is_default DESC, id");
        using var reader = command.ExecuteReader();
        var result = new List<ChildProfile>();
        while (reader.Read())
        {
            result.Add(new ChildProfile(reader.GetInt32(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) != 0));
        }

        return result;
    }

    public static ChildProfile Create(SqliteConnection connection, string animal, string? name, DateTimeOffset now)
    {
        var (a, n) = (CheckAnimal(animal), CheckName(name));
        using var transaction = connection.BeginTransaction();
        if (Count(connection, transaction) >= IProgressBook.MaxProfiles)
        {
            throw new ProfileException($"there are {IProgressBook.MaxProfiles} profiles already, the most a family can have");
        }

        var id = Insert(connection, transaction, a, n, isDefault: false, now);
        transaction.Commit();
        return Find(connection, (int)id)!;
    }

    public static ChildProfile Change(SqliteConnection connection, int id, string animal, string? name)
    {
        var (a, n) = (CheckAnimal(animal), CheckName(name));
        using var command = ProgressQueries.Command(connection, "UPDATE profiles SET animal = $animal, name = $name WHERE id = $id",
            ("$animal", a), ("$name", n), ("$id", id));
        if (command.ExecuteNonQuery() == 0)
        {
            throw new ProfileException($"there is no profile {id.ToString(CultureInfo.InvariantCulture)}");
        }

        return Find(connection, id)!;
    }

    /// <summary>Removes a profile with its records; when it was the default, the oldest one left becomes it.</summary>
    public static void Remove(SqliteConnection connection, int id)
    {
        using var transaction = connection.BeginTransaction();
        if (Find(connection, id, transaction) is null)
        {
            throw new ProfileException($"there is no profile {id.ToString(CultureInfo.InvariantCulture)}");
        }

        if (Count(connection, transaction) <= 1)
        {
            throw new ProfileException("the last profile cannot be removed; forget its records instead");
        }

        DeleteRecords(connection, transaction, id);
        using (var command = ProgressQueries.Command(connection, "DELETE FROM profiles WHERE id = $id", ("$id", id)))
        {
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }

        MarkDefaultIfNone(connection, transaction);
        transaction.Commit();
    }

    /// <summary>Deletes every record of a profile, the profile itself kept.</summary>
    public static void Forget(SqliteConnection connection, int id)
    {
        using var transaction = connection.BeginTransaction();
        DeleteRecords(connection, transaction, id);
        transaction.Commit();
    }

    public static ChildProfile? Find(SqliteConnection connection, int id, SqliteTransaction? transaction = null)
    {
        using var command = ProgressQueries.Command(connection, "SELECT id, animal, name, is_default FROM profiles WHERE id = $id", ("$id", id));
        command.Transaction = transaction;
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new ChildProfile(reader.GetInt32(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3) != 0)
            : null;
    }

    /// <summary>A picture name: lower-case letters, digits and underscores, starting with a letter (the name of an animal's sprite).</summary>
    public static string CheckAnimal(string animal)
    {
        var ok = animal.Length is > 0 and <= MaxAnimalLength && animal[0] is >= 'a' and <= 'z'
            && animal.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');
        return ok ? animal : throw new ProfileException($"\"{animal}\" is not the name of a picture (lower-case letters, digits and _)");
    }

    /// <summary>A name with its ends trimmed, or null for none; no control characters, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string? CheckName(string? name)
    {
        var trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed))
        {
            return null;
        }

        if (trimmed.Any(char.IsControl) || trimmed.EnumerateRunes().Any(r => Rune.GetUnicodeCategory(r) is UnicodeCategory.Format or UnicodeCategory.PrivateUse))
        {
            throw new ProfileException("a name cannot hold control or invisible characters");
        }

        var length = new StringInfo(trimmed).LengthInTextElements;
        return length <= MaxNameLength ? trimmed
            : throw new ProfileException($"a name has at most {MaxNameLength} characters; this one has {length}");
    }

    private static void DeleteRecords(SqliteConnection connection, SqliteTransaction transaction, int id)
    {
        foreach (var table in ProgressSchema.RecordTables)
        {
            // The table names are the schema's own, never outside input.
            using var command = ProgressQueries.Command(connection, $"DELETE FROM {table} WHERE profile_id = $id", ("$id", id));
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }
    }

    private static long Insert(SqliteConnection connection, SqliteTransaction transaction, string animal, string? name, bool isDefault, DateTimeOffset now)
    {
        using var command = ProgressQueries.Command(connection,
            "INSERT INTO profiles (animal, name, is_default, created_at) VALUES ($animal, $name, $default, $at) RETURNING id",
            ("$animal", animal), ("$name", name), ("$default", isDefault ? 1 : 0), ("$at", ProgressRows.Stamp(now)));
        command.Transaction = transaction;
        return (long)command.ExecuteScalar()!;
    }

    private static long Count(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = ProgressQueries.Command(connection, "SELECT count(*) FROM profiles");
        command.Transaction = transaction;
        return (long)command.ExecuteScalar()!;
    }

    private static void MarkDefaultIfNone(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = ProgressQueries.Command(connection,
            "UPDATE profiles SET is_default = 1 WHERE id = (SELECT min(id) FROM profiles) AND NOT EXISTS (SELECT 1 FROM profiles WHERE is_default = 1)");
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
