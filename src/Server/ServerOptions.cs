namespace Splinerush.Server;

/// <summary>How a server runs: where its data lives, which database, which parts (API, verifiers) and how many verifiers.</summary>
public sealed class ServerOptions
{
    public const string DatabaseVariable = "SPLINERUSH_DATABASE";

    public string DataDir = Path.Combine(AppContext.BaseDirectory, "server-data");
    /// <summary>A PostgreSQL connection string ("Host=…;Database=…"); null for SQLite in the data folder.</summary>
    public string Database = Environment.GetEnvironmentVariable(DatabaseVariable);
    public string Urls = "http://127.0.0.1:5080";
    public bool Api = true;
    public int Verifiers = Math.Max(1, Environment.ProcessorCount / 2);
    public TimeSpan VerifyTimeout = TimeSpan.FromSeconds(10);
    public int SubmissionsPerMinute = Game.Services.Leaderboard.LeaderboardRules.SubmissionsPerMinute;
    /// <summary>Tests put a verifier of their own here; null runs each re-drive in a child process.</summary>
    public IRunVerifier Verifier;
    /// <summary>Benches: re-drives build the levels' render meshes as well, for the figure before they were dropped.</summary>
    public bool VerifyWithLooks;
    public bool Help;

    public const string Usage =
        "usage: Splinerush.Server [--data-dir DIR] [--database \"Host=…;Database=…\"] [--urls http://HOST:PORT]\n" +
        "                         [--verifiers N] [--verifier-only] [--no-verifier]\n" +
        "  SQLite in the data folder unless --database (or " + DatabaseVariable + ") names a PostgreSQL database.\n" +
        "  --verifier-only runs the verifiers alone (no API): start as many as you like against one PostgreSQL.";

    public static ServerOptions Parse(string[] args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--database": o.Database = Value(); break;
                case "--urls": o.Urls = Value(); break;
                case "--verifiers":
                    if (!int.TryParse(Value(), out o.Verifiers) || o.Verifiers < 0 || o.Verifiers > 256) throw new ArgumentException("--verifiers takes 0 to 256");
                    break;
                case "--verifier-only": o.Api = false; if (o.Verifiers == 0) o.Verifiers = 1; break;
                case "--no-verifier": o.Verifiers = 0; break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (string.IsNullOrWhiteSpace(o.Database)) o.Database = null;
        return o;
    }
}
