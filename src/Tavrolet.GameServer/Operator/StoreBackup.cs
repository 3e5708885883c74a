using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tavrolet.GameServer.Operator;

/// <summary>
/// backup FILE: SQLite's online backup copies the store page by page from one read snapshot, so
/// the copy is consistent while the server goes on writing. It holds password hashes, so only the
/// owner may read it.
/// </summary>
static class StoreBackup
{
    public static async Task<int> RunAsync(OperatorContext context, FileInfo file, CancellationToken ct)
    {
        var source = context.ExistingSqliteStore("backup");
        var target = file.FullName;
        if (File.Exists(target)) throw new OperatorError($"{target} already exists; give a new file name.");
        if (Directory.Exists(target)) throw new OperatorError($"{target} is a folder; give the name of a new file in it.");
        if (!Directory.Exists(file.DirectoryName)) throw new OperatorError($"The folder {file.DirectoryName} does not exist.");
        var partial = $"{target}.{Guid.NewGuid():N}.partial";
        try
        {
            // Made empty and owner-only first, so the hashes never sit in a file others may read.
            var ownerOnly = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) ownerOnly.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            await using (new FileStream(partial, ownerOnly)) { }
            await Task.Run(() => Copy(source, partial), ct);
            var (integrity, accounts, claims) = Check(partial);
            if (integrity != "ok") throw new OperatorError($"The copy failed its integrity check: {integrity}");
            File.Move(partial, target);
            await context.Output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"Backed up {accounts} accounts and {claims} prize claims to {target}."));
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(partial);
        }
    }

    static string Unpooled(string file) => new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();

    static void Copy(string source, string partial)
    {
        using var from = new SqliteConnection(new SqliteConnectionStringBuilder(source) { Pooling = false, DefaultTimeout = 30 }.ToString());
        from.Open();
        using var to = new SqliteConnection(Unpooled(partial));
        to.Open();
        from.BackupDatabase(to);
        // A single self-contained file: no write-ahead log beside it.
        using var journal = to.CreateCommand();
        journal.CommandText = "PRAGMA journal_mode = DELETE";
        journal.ExecuteNonQuery();
    }

    static (string Integrity, long Accounts, long Claims) Check(string file)
    {
        using var connection = new SqliteConnection(Unpooled(file));
        connection.Open();
        string Scalar(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
        return (Scalar("PRAGMA integrity_check"), long.Parse(Scalar("SELECT COUNT(*) FROM accounts"), CultureInfo.InvariantCulture),
            long.Parse(Scalar("SELECT COUNT(*) FROM prize_claims"), CultureInfo.InvariantCulture));
    }
}
