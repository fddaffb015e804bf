using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Splinerush.Server;

/// <summary>A queued run as a verifier takes it.</summary>
/// <param name="Setup">a level-loop run's race set-up as JSON; null for a ranked run.</param>
public sealed record RunJob(string RunId, string LevelHash, int Seed, int ClaimedSteps, byte[] Replay, string Setup = null);

/// <summary>A run as stored, for its status.</summary>
public sealed record StoredRun(string RunId, string InstallId, string LevelHash, string Status, string Reason, int Steps, long SubmittedAt);

public sealed record BestRow(string InstallId, string Name, int Steps, string RunId);

/// <summary>
/// The leaderboard's tables on SQLite or PostgreSQL, through one set of parameterised statements (only the column
/// types and the queue's row lock differ). The API and the verifiers keep nothing between calls, so several of
/// each can share one PostgreSQL.
/// </summary>
public sealed class Store
{
    public enum Engine { Sqlite, Postgres }

    public Engine Kind { get; }
    readonly string connectionString;
    readonly NpgsqlDataSource postgres;

    Store(Engine kind, string connectionString)
    {
        Kind = kind;
        this.connectionString = connectionString;
        if (kind == Engine.Postgres) postgres = NpgsqlDataSource.Create(connectionString);
    }

    public static Store Open(ServerOptions options)
    {
        if (options.Database != null) return new Store(Engine.Postgres, options.Database);
        Directory.CreateDirectory(options.DataDir);
        var b = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(options.DataDir, "leaderboard.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new Store(Engine.Sqlite, b.ToString());
    }

    public string Describe() => Kind == Engine.Sqlite ? "sqlite" : "postgresql";

    async Task<DbConnection> OpenAsync()
    {
        if (Kind == Engine.Postgres) return await postgres.OpenConnectionAsync();
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await pragma.ExecuteNonQueryAsync();
        return c;
    }

    static DbCommand Command(DbConnection c, string sql, DbTransaction tx = null, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    // ---- schema ----

    string Blob => Kind == Engine.Sqlite ? "BLOB" : "BYTEA";

    /// <summary>The migrations, oldest first; a database is brought up to the last one at start.</summary>
    string[] Migrations() => new[]
    {
        $@"CREATE TABLE installs (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, name TEXT NOT NULL, created_at BIGINT NOT NULL);
           CREATE TABLE runs (id TEXT PRIMARY KEY, install_id TEXT NOT NULL REFERENCES installs(id), level_hash TEXT NOT NULL,
             build_id TEXT NOT NULL, seed INTEGER NOT NULL, claimed_steps INTEGER NOT NULL, replay {Blob} NOT NULL,
             status TEXT NOT NULL, reason TEXT, steps INTEGER, ghost {Blob}, submitted_at BIGINT NOT NULL, claimed_at BIGINT);
           CREATE INDEX runs_queue ON runs (status, submitted_at);",
        @"CREATE TABLE bests (level_hash TEXT NOT NULL, install_id TEXT NOT NULL REFERENCES installs(id), steps INTEGER NOT NULL,
             run_id TEXT NOT NULL REFERENCES runs(id), at BIGINT NOT NULL, PRIMARY KEY (level_hash, install_id));
           CREATE INDEX bests_rank ON bests (level_hash, steps, at, install_id);",
        // Level-loop runs carry their race set-up; ranked runs (and every run stored before) have none.
        "ALTER TABLE runs ADD COLUMN setup TEXT;",
    };

    public int SchemaVersion => Migrations().Length;

    public async Task MigrateAsync()
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // One server migrates at a time; the others wait here and then find nothing to do.
        if (Kind == Engine.Postgres) await Command(c, "SELECT pg_advisory_xact_lock(7301)", tx).ExecuteNonQueryAsync();
        await Command(c, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", tx).ExecuteNonQueryAsync();
        var current = await Command(c, "SELECT MAX(version) FROM schema_version", tx).ExecuteScalarAsync();
        int version = current is DBNull or null ? 0 : Convert.ToInt32(current);
        var all = Migrations();
        for (int v = version; v < all.Length; v++)
        {
            await Command(c, all[v], tx).ExecuteNonQueryAsync();
            await Command(c, "INSERT INTO schema_version (version) VALUES (@v)", tx, ("@v", v + 1)).ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    // ---- installs ----

    public async Task CreateInstallAsync(string id, string secretHash, string name, long now)
    {
        await using var c = await OpenAsync();
        await Command(c, "INSERT INTO installs (id, secret_hash, name, created_at) VALUES (@id, @s, @n, @t)", null,
            ("@id", id), ("@s", secretHash), ("@n", name), ("@t", now)).ExecuteNonQueryAsync();
    }

    /// <summary>The install's stored secret hash, or null when there is no such install.</summary>
    public async Task<string> SecretHashOfAsync(string id)
    {
        await using var c = await OpenAsync();
        return await Command(c, "SELECT secret_hash FROM installs WHERE id = @id", null, ("@id", id)).ExecuteScalarAsync() as string;
    }

    public async Task SetNameAsync(string id, string name)
    {
        await using var c = await OpenAsync();
        await Command(c, "UPDATE installs SET name = @n WHERE id = @id", null, ("@n", name), ("@id", id)).ExecuteNonQueryAsync();
    }

    // ---- runs ----

    /// <summary>Queues a run; false when a run with this id (its content hash) is already stored.</summary>
    public async Task<bool> InsertRunAsync(string runId, string installId, string levelHash, string buildId, int seed, int claimedSteps, byte[] replay, long now,
        string setup = null)
    {
        await using var c = await OpenAsync();
        int n = await Command(c,
            @"INSERT INTO runs (id, install_id, level_hash, build_id, seed, claimed_steps, replay, status, submitted_at, setup)
              VALUES (@id, @i, @h, @b, @seed, @claim, @replay, 'queued', @t, @setup) ON CONFLICT (id) DO NOTHING", null,
            ("@id", runId), ("@i", installId), ("@h", levelHash), ("@b", buildId), ("@seed", seed), ("@claim", claimedSteps),
            ("@replay", replay), ("@t", now), ("@setup", setup)).ExecuteNonQueryAsync();
        return n == 1;
    }

    /// <summary>Takes the oldest queued run (or one whose verifier vanished before <paramref name="staleBefore"/>) for verifying.</summary>
    public async Task<RunJob> ClaimNextAsync(long now, long staleBefore)
    {
        await using var c = await OpenAsync();
        string pick = "SELECT id FROM runs WHERE status = 'queued' OR (status = 'verifying' AND claimed_at < @stale) ORDER BY submitted_at LIMIT 1"
                      + (Kind == Engine.Postgres ? " FOR UPDATE SKIP LOCKED" : "");
        await using var cmd = Command(c,
            $"UPDATE runs SET status = 'verifying', claimed_at = @now WHERE id = ({pick}) RETURNING id, level_hash, seed, claimed_steps, replay, setup",
            null, ("@now", now), ("@stale", staleBefore));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new RunJob(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), (byte[])r.GetValue(4), r.IsDBNull(5) ? null : r.GetString(5));
    }

    /// <summary>A verified run: stored with its ghost, and the install's best on the level when it beats it.</summary>
    public async Task VerifiedAsync(RunJob job, int steps, byte[] ghost, long now)
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        int n = await Command(c, "UPDATE runs SET status = 'verified', steps = @s, ghost = @g, reason = NULL WHERE id = @id AND status = 'verifying'", tx,
            ("@s", steps), ("@g", ghost), ("@id", job.RunId)).ExecuteNonQueryAsync();
        if (n == 1)
        {
            await Command(c,
                @"INSERT INTO bests (level_hash, install_id, steps, run_id, at)
                  SELECT level_hash, install_id, steps, id, submitted_at FROM runs WHERE id = @id
                  ON CONFLICT (level_hash, install_id) DO UPDATE SET steps = excluded.steps, run_id = excluded.run_id, at = excluded.at
                  WHERE excluded.steps < bests.steps", tx, ("@id", job.RunId)).ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    /// <summary>A run refused (it does not reproduce its claim) or failed (its verifier crashed or ran too long).</summary>
    public async Task RejectedAsync(string runId, string status, string reason)
    {
        await using var c = await OpenAsync();
        await Command(c, "UPDATE runs SET status = @st, reason = @r WHERE id = @id AND status = 'verifying'", null,
            ("@st", status), ("@r", reason), ("@id", runId)).ExecuteNonQueryAsync();
    }

    public async Task<StoredRun> RunAsync(string runId)
    {
        await using var c = await OpenAsync();
        await using var r = await Command(c, "SELECT id, install_id, level_hash, status, reason, steps, submitted_at FROM runs WHERE id = @id", null,
            ("@id", runId)).ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new StoredRun(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4),
            r.IsDBNull(5) ? 0 : r.GetInt32(5), r.GetInt64(6));
    }

    public async Task<byte[]> GhostAsync(string runId)
    {
        await using var c = await OpenAsync();
        return await Command(c, "SELECT ghost FROM runs WHERE id = @id AND status = 'verified'", null, ("@id", runId)).ExecuteScalarAsync() as byte[];
    }

    public async Task<long> CountAsync(string table)
    {
        if (table is not ("runs" or "installs" or "bests")) throw new ArgumentException("no such table", nameof(table));
        await using var c = await OpenAsync();
        return Convert.ToInt64(await Command(c, $"SELECT COUNT(*) FROM {table}").ExecuteScalarAsync());
    }

    public async Task<long> CountByStatusAsync(string status)
    {
        await using var c = await OpenAsync();
        return Convert.ToInt64(await Command(c, "SELECT COUNT(*) FROM runs WHERE status = @s", null, ("@s", status)).ExecuteScalarAsync());
    }

    // ---- boards ----

    public async Task<int> TotalAsync(string levelHash)
    {
        await using var c = await OpenAsync();
        return Convert.ToInt32(await Command(c, "SELECT COUNT(*) FROM bests WHERE level_hash = @h", null, ("@h", levelHash)).ExecuteScalarAsync());
    }

    /// <summary>The best of each install on the level, fastest first (ties: the earlier run).</summary>
    public async Task<List<BestRow>> BestsAsync(string levelHash, int offset, int count)
    {
        await using var c = await OpenAsync();
        await using var r = await Command(c,
            @"SELECT b.install_id, i.name, b.steps, b.run_id FROM bests b JOIN installs i ON i.id = b.install_id
              WHERE b.level_hash = @h ORDER BY b.steps, b.at, b.install_id LIMIT @n OFFSET @o", null,
            ("@h", levelHash), ("@n", count), ("@o", offset)).ExecuteReaderAsync();
        var rows = new List<BestRow>();
        while (await r.ReadAsync()) rows.Add(new BestRow(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3)));
        return rows;
    }

    /// <summary>The place a time of <paramref name="steps"/> set at <paramref name="at"/> by an install holds among the others' bests.</summary>
    public async Task<int> RankOfAsync(string levelHash, string installId, int steps, long at)
    {
        await using var c = await OpenAsync();
        var ahead = await Command(c,
            @"SELECT COUNT(*) FROM bests WHERE level_hash = @h AND install_id <> @i AND (steps < @s OR (steps = @s AND at < @a))", null,
            ("@h", levelHash), ("@i", installId), ("@s", steps), ("@a", at)).ExecuteScalarAsync();
        return Convert.ToInt32(ahead) + 1;
    }

    /// <summary>The install's best on the level: steps and when; null when it has none.</summary>
    public async Task<(int steps, long at)?> BestOfAsync(string levelHash, string installId)
    {
        await using var c = await OpenAsync();
        await using var r = await Command(c, "SELECT steps, at FROM bests WHERE level_hash = @h AND install_id = @i", null,
            ("@h", levelHash), ("@i", installId)).ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return (r.GetInt32(0), r.GetInt64(1));
    }
}
