/*
 * Builds and runs the command line for operators. Handles decides from the first argument whether
 * a command is wanted; RunAsync then splits off the setting switches, builds the configuration,
 * wraps it with the two writers in an OperatorContext and hands that to every command builder.
 * Each builder ties its options and arguments to an action that does the work, mostly in another
 * class. Actions report a refusal by throwing OperatorError, and RunAsync turns that and the
 * expected input/output and database failures into one line on the error writer and exit code 1.
 */
using System.CommandLine;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Tavrolet.GameServer.Accounts;
using Tavrolet.GameServer.Storage;

namespace Tavrolet.GameServer.Operator;

/// <summary>
/// The operator's commands on the server program: prize claims, account support, backup and the
/// move to PostgreSQL. They read the same settings as the server (appsettings.json, environment,
/// "--Key=Value" switches), so they find the same store.
/// </summary>
public static class OperatorCommands
{
    /// <summary>
    /// Has to list every command added to the root in RunAsync, since a name missing here is not
    /// recognised by Handles. The match is exact and looks at the first argument only, so a setting
    /// switch has to come after the command.
    /// </summary>
    static readonly string[] Names = ["claims", "accounts", "backup", "migrate", "cluster", "--help", "-h"];

    /// <summary>Whether these arguments ask for an operator command rather than the server.</summary>
    public static bool Handles(string[] args) => args.Length > 0 && Names.Contains(args[0]);

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken ct = default)
    {
        var (commandArgs, settings) = SettingSwitches.Split(args);
        // Later sources win: a switch overrides the environment, which overrides appsettings.json.
        // The file is looked for beside the program, not in the current directory, and may be
        // absent.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(settings)
            .Build();
        var context = new OperatorContext(config, output, error);
        var root = new RootCommand("Tavrolet game server: operator commands. Without a command the program runs the server.")
        {
            ClaimsCommands(context),
            AccountsCommands(context),
            BackupCommand(context),
            MigrateCommand(context),
            ClusterCommand(context),
        };
        try
        {
            // The library's own exception handler is switched off so that exceptions thrown by the
            // actions reach the catch blocks below. Exceptions that neither block names,
            // cancellation among them, go on to the caller.
            return await root.Parse(commandArgs).InvokeAsync(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false }, ct);
        }
        catch (OperatorError refusal)
        {
            await error.WriteLineAsync(refusal.Message);
            return 1;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or System.Data.Common.DbException
            or System.Net.Sockets.SocketException or ArgumentException or TimeoutException)
        {
            // A file, folder or database that is not what the command needs: one line for the operator, not a stack trace.
            await error.WriteLineAsync($"{commandArgs.FirstOrDefault()} failed: {failure.Message}");
            return 1;
        }
    }

    static Command ClaimsCommands(OperatorContext context)
    {
        var unpaid = new Option<bool>("--unpaid") { Description = "Only the claims not paid out yet." };
        var list = new Command("list", "Every prize claim: who won, when, from which country, paid or not.") { unpaid };
        // The action runs only after parsing, so the value is read from the parse result through
        // the same option object that was added to the command. An absent --unpaid gives false,
        // which lists all claims.
        list.SetAction((parse, ct) => ClaimCommands.ListAsync(context, parse.GetValue(unpaid), ct));

        var id = new Argument<long>("ID") { Description = "The claim's number, as the list shows it." };
        var markPaid = new Command("mark-paid", "Records that a claim's prize has been paid out.") { id };
        markPaid.SetAction((parse, ct) => ClaimCommands.MarkPaidAsync(context, parse.GetValue(id), ct));

        return new Command("claims", "Prize claims (not public; the winners page shows masked e-mails only).") { list, markPaid };
    }

    static Command AccountsCommands(OperatorContext context)
    {
        // Makes a new argument on each call, so that show and clear-hack each own theirs and read
        // their value through it.
        Argument<string> Email() => new("EMAIL") { Description = "The account's e-mail, in any case." };

        var showEmail = Email();
        var show = new Command("show", "An account's progress, lives, promo code, hack flag and prize claims.") { showEmail };
        show.SetAction((parse, ct) => AccountCommands.ShowAsync(context, parse.GetRequiredValue(showEmail), ct));

        var clearEmail = Email();
        var clearHack = new Command("clear-hack", "Sets an account's hack flag back to 0, so the game lets the player in again.") { clearEmail };
        clearHack.SetAction((parse, ct) => AccountCommands.ClearHackAsync(context, parse.GetRequiredValue(clearEmail), ct));

        return new Command("accounts", "What a support request needs.") { show, clearHack };
    }

    static Command BackupCommand(OperatorContext context)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The copy to write; it must not exist yet." };
        var backup = new Command("backup", "A consistent copy of the SQLite store, also while the server runs.") { file };
        backup.SetAction((parse, ct) => StoreBackup.RunAsync(context, parse.GetRequiredValue(file), ct));
        return backup;
    }

    static Command MigrateCommand(OperatorContext context)
    {
        var to = new Option<string>("--to") { Description = "The kind of database to move to.", Required = true };
        // Any other value is refused while parsing, so the action does not need to read --to: by
        // the time it runs, the target can only be postgres.
        to.AcceptOnlyFromAmong("postgres");
        var connection = new Option<string>("--connection") { Description = "The PostgreSQL connection string of the empty target.", Required = true };
        var migrate = new Command("migrate", "Moves every account and prize claim from the SQLite store into an empty PostgreSQL database and checks the copy.")
        {
            to, connection,
        };
        migrate.SetAction((parse, ct) => StoreMigration.RunAsync(context, parse.GetRequiredValue(connection), ct));
        return migrate;
    }

    static Command ClusterCommand(OperatorContext context)
    {
        var forget = new Command("forget-secret",
            "Forgets the shared verifier secret the instances agreed on, and every player verified under it, so that they can start with a new one (or none). Stop every instance first.");
        forget.SetAction(async (_, ct) =>
        {
            // Checked before anything is opened. The exception ends in RunAsync as a message and
            // exit code 1.
            if (!GameStores.IsPostgres(context.Storage)) throw new OperatorError("cluster works on PostgreSQL, where instances share one database; this server is set up for SQLite.");
            // Brings the schema up to date before ForgetSecretAsync uses the database. The store
            // is disposed at the end of this statement, before the separate data source below is
            // created.
            await using (var store = GameStores.Create(context.Storage, context.DataDir, NullLogger.Instance)) await store.MigrateAsync(ct);
            await using var database = NpgsqlDataSource.Create(context.Storage.ConnectionString!);
            var forgotten = await SharedCredentialCache.ForgetSecretAsync(database, ct);
            await context.Output.WriteLineAsync($"Forgot the shared verifier secret and {forgotten} verified players; the next instance to start with a secret sets it.");
            return 0;
        });
        // The group does nothing by itself; the work hangs on its subcommand, as with claims and
        // accounts.
        return new Command("cluster", "What the instances on one PostgreSQL agree on.") { forget };
    }
}

/// <summary>A command that cannot do what it was asked; the message is for the operator.</summary>
sealed class OperatorError(string message) : Exception(message);
