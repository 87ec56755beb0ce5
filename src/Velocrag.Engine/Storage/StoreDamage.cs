using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velocrag.Engine.Storage;

/// <summary>Tells damage to a store file from SQLite refusing to work with a good one, and describes failures.</summary>
internal static class StoreDamage
{
    private const int SqliteError = 1;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFormat = 24;
    private const int SqliteIoErrRead = 266;
    private const int SqliteIoErrShortRead = 522;

    /// <summary>
    /// Whether a failure means the file itself is bad. Conservative: a busy or locked file, a full disk, missing
    /// permissions and other I/O errors are not, since moving a good file aside would lose it for the run.
    /// </summary>
    internal static bool IsDamage(Exception e, string? path) => e switch
    {
        DamagedStoreException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat
            || s.SqliteExtendedErrorCode is SqliteIoErrRead or SqliteIoErrShortRead
            || (s.SqliteErrorCode == SqliteError && s.Message.Contains("unsupported file format", StringComparison.OrdinalIgnoreCase))
            || (s.SqliteExtendedErrorCode == SqliteReadOnly && path != null && HeaderDamage(path) != null),
        _ => false,
    };

    /// <summary>Throws <see cref="DamagedStoreException"/> when the file's header has version bytes SQLite does not write.</summary>
    internal static void CheckHeader(string path)
    {
        if (HeaderDamage(path) is { } damage)
        {
            throw new DamagedStoreException(damage, readable: damage.StartsWith("write", StringComparison.Ordinal));
        }
    }

    /// <summary>What is wrong with the version bytes of an SQLite header (offsets 18 and 19), or null.</summary>
    private static string? HeaderDamage(string path)
    {
        Span<byte> header = stackalloc byte[20];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < 100 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            return null;
        }

        return header[19] is not (1 or 2) ? "unsupported file format: read version byte " + header[19].ToString(CultureInfo.InvariantCulture)
            : header[18] is not (1 or 2) ? "write version byte " + header[18].ToString(CultureInfo.InvariantCulture) + " makes it read-only"
            : null;
    }

    internal static string Describe(Exception e) => e is SqliteException s
        ? "SQLite error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": " + s.Message
        : e.Message;
}
