/*
 * Builds a version 2 SQLite database by hand, with one install and one queued run, then starts the
 * test server on its folder. The server has to bring the schema up to date, pick up the waiting
 * run and verify it against the replay. The order is fixed: the file must be written and closed
 * before the server starts, and the server must be gone before the folder is deleted.
 */
using Microsoft.Data.Sqlite;
using Splinerush.Game.Services.Leaderboard;
using Xunit;

namespace Splinerush.Server.Tests;

/// <summary>A database as the build before level-loop runs left it: migrated in place, its queued ranked run still verified.</summary>
public sealed class OldDatabaseTests
{
    // The schema of that build, as it stood (version 2): no set-up column.
    const string SchemaTwo = @"
        CREATE TABLE schema_version (version INTEGER NOT NULL);
        INSERT INTO schema_version (version) VALUES (1), (2);
        CREATE TABLE installs (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, name TEXT NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE runs (id TEXT PRIMARY KEY, install_id TEXT NOT NULL REFERENCES installs(id), level_hash TEXT NOT NULL,
          build_id TEXT NOT NULL, seed INTEGER NOT NULL, claimed_steps INTEGER NOT NULL, replay BLOB NOT NULL,
          status TEXT NOT NULL, reason TEXT, steps INTEGER, ghost BLOB, submitted_at BIGINT NOT NULL, claimed_at BIGINT);
        CREATE INDEX runs_queue ON runs (status, submitted_at);
        CREATE TABLE bests (level_hash TEXT NOT NULL, install_id TEXT NOT NULL REFERENCES installs(id), steps INTEGER NOT NULL,
          run_id TEXT NOT NULL REFERENCES runs(id), at BIGINT NOT NULL, PRIMARY KEY (level_hash, install_id));
        CREATE INDEX bests_rank ON bests (level_hash, steps, at, install_id);";

    [Fact]
    public async Task AQueuedRankedRunOfTheOldSchemaIsMigratedAndVerified()
    {
        string folder = Path.Combine(Path.GetTempPath(), "srv-old-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string runId = new('c', 32), installId = new('d', 32);
        // Pooling is off so that disposing the connection really closes the file before the server
        // opens it.
        await using (var c = new SqliteConnection($"Data Source={Path.Combine(folder, "leaderboard.db")};Pooling=False"))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // Tables and rows go in as one batch. The install comes before the run, whose
            // install_id refers to it.
            cmd.CommandText = SchemaTwo + @"
                INSERT INTO installs (id, secret_hash, name, created_at) VALUES (@i, 'x', 'Old', 1);
                INSERT INTO runs (id, install_id, level_hash, build_id, seed, claimed_steps, replay, status, submitted_at)
                  VALUES (@r, @i, @h, @b, @seed, @claim, @replay, 'queued', 2);";
            cmd.Parameters.AddWithValue("@i", installId);
            cmd.Parameters.AddWithValue("@r", runId);
            cmd.Parameters.AddWithValue("@h", Runs.LevelHash);
            cmd.Parameters.AddWithValue("@b", LeaderboardRules.BuildId);
            // Seed, claimed steps and replay must all come from the same recorded race, or the
            // replay would not reproduce the claim.
            cmd.Parameters.AddWithValue("@seed", Runs.SeedA);
            cmd.Parameters.AddWithValue("@claim", Runs.A.playerSteps);
            cmd.Parameters.AddWithValue("@replay", Runs.A.replay.ToBytes());
            await cmd.ExecuteNonQueryAsync();
        }
        try
        {
            // Declared inside the try, so the server is disposed before the finally block removes
            // its folder.
            await using var server = await TestServer.StartAsync(Store.Engine.Sqlite, o => o.DataDir = folder);
            var done = await server.SettledAsync(runId);
            // Assert.True is used so that a failure prints the status and the server's reason.
            Assert.True(done.status == "verified", $"{done.status}: {done.reason}");
            // The database holds no other run, so a verified one must be first of one.
            Assert.Equal((Runs.A.playerSteps, 1, 1), (done.steps, done.rank, done.of));
        }
        finally
        {
            // Pooled connections can keep the database file open after they are closed, which on
            // Windows would block the delete.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
    }
}
