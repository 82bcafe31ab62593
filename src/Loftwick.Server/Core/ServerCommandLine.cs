/*
 * Answers a lone version or help argument by writing text to the given writer and returning exit
 * code 0. Null is the other result and means nothing was printed, so the caller still has to act
 * on the arguments. The code reads only its arguments and the version text, so it needs no
 * settings or store.
 */
namespace Loftwick.Server.Core;

/// <summary>The options answered without starting the server.</summary>
public static class ServerCommandLine
{
    /// <summary>The command that runs only the store's proof verifiers, for machines that add verification.</summary>
    public const string VerifyWorker = "verify-worker";

    /// <summary>The exit code when the arguments asked only for the version or help (printed), else null.</summary>
    public static int? Answer(string[] args, TextWriter output)
    {
        // Only a single argument is looked at: an empty list gives null, and so does "--version"
        // followed by anything else.
        if (args.Length != 1) return null;
        switch (args[0])
        {
            case "--version":
                output.WriteLine(ServerVersion.Text);
                return 0;
            // In this interpolated raw string single braces insert a value, and the closing
            // quotes' indentation is stripped from each line, so added text must be indented at
            // least as far.
            case "--help" or "-h" or "-?":
                output.WriteLine($"""
                    {ServerVersion.Text}: the score and ad-configuration server of the game.

                    Usage:
                      Loftwick.Server                               run the server
                      Loftwick.Server copy-store --from-sqlite PATH copy a SQLite score file into the configured store
                      Loftwick.Server verify-worker                 only replay saved proofs from the configured store (no HTTP)
                      Loftwick.Server hide-record ID [--undo]       take a record off every board (or put it back)
                      Loftwick.Server hide-player DEVICE-ID [--undo] take a player off every board (or put them back)
                      Loftwick.Server --version                     print the version and exit
                      Loftwick.Server --help                        print this and exit

                    Settings come from appsettings.json beside the program, the environment (ScoreServer__NAME=VALUE,
                    e.g. ScoreServer__Store=Postgres) and the command line (--ScoreServer:NAME=VALUE). The listening
                    address is ASPNETCORE_URLS (default http://localhost:5000). Exit codes: 0 stopped, 1 the store
                    could not be opened, 2 a setting was refused. The operator's guide is docs/server.md.
                    """);
                return 0;
            // Matching is exact and case-sensitive, so "--Version" ends here, as does
            // "verify-worker" given alone.
            default:
                return null;
        }
    }
}
