/*
 * Opens SQLite connections and turns the store's table rows into typed values. A connection comes
 * from Connect and goes through PrepareSchema before statements that name the table are prepared
 * on it. Rows are then decoded one at a time by TryReadValue, which reports a bad row by returning
 * false, whereas a table of the wrong shape throws. No state is kept here, so the caller owns and
 * disposes each connection.
 */
using Microsoft.Data.Sqlite;

namespace Velocrag.Engine.Storage;

/// <summary>The SQL of the key-value store: connections, statements, its table and how its rows decode.</summary>
internal static class StoreSql
{
    internal const string TableName = "entries";

    internal static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        // Without pooling, disposing a connection really closes its file handles, which moving a
        // damaged file aside depends on.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
        }
        catch
        {
            // The caller never receives a connection that failed to open, so it has to be released
            // here.
            connection.Dispose();
            throw;
        }

        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    internal static void PrepareSchema(SqliteConnection connection, string table)
    {
        Execute(connection, "CREATE TABLE IF NOT EXISTS " + table
            + " (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, num INTEGER, txt TEXT) WITHOUT ROWID");
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('" + table + "')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }
        }

        // CREATE TABLE IF NOT EXISTS leaves an existing table as it is, so its columns are
        // compared by name. Their order is free because the upsert names them; a missing or fifth
        // column throws, which IsDamage counts as damage.
        string[] expected = ["key", "kind", "num", "txt"];
        if (columns.Count != expected.Length || !expected.All(c => columns.Contains(c, StringComparer.Ordinal)))
        {
            throw new DamagedStoreException("the table " + table + " has the columns (" + string.Join(", ", columns) + ")");
        }
    }

    /// <summary>
    /// Expects the row's columns in the order key, kind, num, txt, and leaves value at its default
    /// on false.
    /// </summary>
    internal static bool TryReadValue(SqliteDataReader reader, out StoredValue value)
    {
        value = default;
        if (!IsColumn(reader, 1, typeof(long)))
        {
            return false;
        }

        var kind = reader.GetInt64(1);
        if (kind is (long)StoredValueKind.Int or (long)StoredValueKind.Float)
        {
            if (!IsColumn(reader, 2, typeof(long)))
            {
                return false;
            }

            var number = reader.GetInt64(2);
            // Rejected rather than truncated: 4294967297 cast to int would silently become 1.
            if (number is < int.MinValue or > int.MaxValue)
            {
                return false;
            }

            // For a float, num holds the bit pattern: kind 2 with 1065353216 gives 1f.
            value = kind == (long)StoredValueKind.Int
                ? StoredValue.FromInt((int)number)
                : StoredValue.FromFloat(BitConverter.Int32BitsToSingle((int)number));
            return true;
        }

        if (kind == (long)StoredValueKind.String && IsColumn(reader, 3, typeof(string)))
        {
            value = StoredValue.FromString(reader.GetString(3));
            return true;
        }

        return false;
    }

    /// <summary>
    /// SQLite types each value rather than the column, so the check is repeated for every row.
    /// </summary>
    private static bool IsColumn(SqliteDataReader reader, int ordinal, Type type) =>
        !reader.IsDBNull(ordinal) && reader.GetFieldType(ordinal) == type;
}
