/*
 * Runs the role setup from docs/server.md on a PostgreSQL cluster and checks what the resulting
 * role can and cannot do. GuideLines reads the statements, and the test swaps in unique names and
 * executes them, starting from the administrator's connection. It then connects as the new role,
 * migrates a PostgresScoreStore, and tries actions that must be refused, with ErrorOfAsync turning
 * a refusal into its SQLSTATE. Cleanup drops the database and role even when a step fails.
 */
using Loftwick.Server.Store;
using Npgsql;

namespace Loftwick.Server.Tests;

/// <summary>The guide's least-rights role, made by the guide's own lines on the test cluster.</summary>
public sealed class PostgresRoleTests
{
    /// <summary>The superuser block of the guide's PostgreSQL section: its indented lines, as written.</summary>
    private static List<string> GuideLines()
    {
        var lines = File.ReadAllLines(Repository.PathOf("docs", "server.md"));
        var start = Array.FindIndex(lines, l => l.TrimStart().StartsWith("CREATE ROLE loftwick_server", StringComparison.Ordinal));
        Assert.True(start >= 0, "docs/server.md has no CREATE ROLE loftwick_server line");
        // The block ends at the first line without four leading spaces. Each line is later run
        // alone, so a statement must fit on one line.
        return lines.Skip(start).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
    }

    private static string Admin()
    {
        // Unset or blank means failure in CI and a skip elsewhere; Skip.If throws, so the value is
        // not null past it.
        var value = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG_ADMIN");
        if (string.IsNullOrWhiteSpace(value) && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but LOFTWICK_TEST_PG_ADMIN is not set: .ci/postgres.sh did not start PostgreSQL");
        Skip.If(string.IsNullOrWhiteSpace(value), "LOFTWICK_TEST_PG_ADMIN is not set (source .ci/postgres.sh)");
        return value!;
    }

    /// <summary>
    /// Null means the action succeeded. Exceptions other than PostgresException pass through and
    /// fail the test.
    /// </summary>
    private static async Task<string?> ErrorOfAsync(Func<Task> action)
    {
        try
        {
            await action();
            return null;
        }
        catch (PostgresException ex)
        {
            return ex.SqlState;
        }
    }

    [SkippableFact]
    public async Task The_guide_s_role_reaches_its_own_database_and_schema_only_and_makes_no_temporary_tables()
    {
        var admin = Admin();
        var tag = Guid.NewGuid().ToString("N")[..10];
        var (role, database, password) = ($"lw_role_{tag}", $"lw_db_{tag}", $"pw-{Guid.NewGuid():N}");
        var current = admin;
        try
        {
            foreach (var line in GuideLines())
            {
                // The longer name goes first: replacing loftwick before loftwick_server would turn
                // the role into the database name followed by _server.
                var sql = line.Replace("loftwick_server", role).Replace("loftwick", database).Replace("choose-a-long-random-password", password);
                // \c is a psql command that the server does not understand, so the switch of
                // database is made in the connection string used for the lines after it.
                if (sql.StartsWith(@"\c ", StringComparison.Ordinal))
                {
                    current = new NpgsqlConnectionStringBuilder(admin) { Database = sql[3..].Trim() }.ConnectionString;
                    continue;
                }
                await using var connection = new NpgsqlConnection(current);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand(sql, connection);
                await command.ExecuteNonQueryAsync();
            }

            string As(string db) => new NpgsqlConnectionStringBuilder(admin) { Database = db, Username = role, Password = password }.ConnectionString;
            async Task<string?> ConnectAsync(string db) => await ErrorOfAsync(async () =>
            {
                await using var c = new NpgsqlConnection(As(db));
                await c.OpenAsync();
            });
            async Task<string?> RunAsync(string db, string sql) => await ErrorOfAsync(async () =>
            {
                await using var c = new NpgsqlConnection(As(db));
                await c.OpenAsync();
                await using var command = new NpgsqlCommand(sql, c);
                await command.ExecuteNonQueryAsync();
            });

            // The server's own start (schema, upgrades) works with these rights, and its tables land in the role's schema.
            var store = new PostgresScoreStore(As(database)) { DeviceKey = StoreUnderTest.Ids };
            await using (store) await store.MigrateAsync();
            // Null here shows that the migration put scores in the schema named after the role.
            Assert.Null(await RunAsync(database, $"SELECT 1 FROM {role}.scores LIMIT 1"));

            // SQLSTATE 42501 is insufficient_privilege, so a failure for another reason, such as a
            // missing database, does not pass.
            const string noConnect = "42501";
            Assert.Equal(noConnect, await ConnectAsync("postgres"));
            Assert.Equal(noConnect, await ConnectAsync("template1"));
            Assert.Equal("42501", await RunAsync(database, "CREATE TEMPORARY TABLE t (x INTEGER)"));
            Assert.Equal("42501", await RunAsync(database, "CREATE TABLE public.t (x INTEGER)"));
            Assert.Equal("42501", await RunAsync(database, "CREATE DATABASE lw_other"));
            Assert.Equal("42501", await RunAsync(database, "CREATE ROLE lw_other"));
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            // The database goes first because a role that still owns objects cannot be dropped.
            // FORCE ends connections still open to it, and IF EXISTS covers a setup that failed
            // early.
            foreach (var sql in new[] { $"DROP DATABASE IF EXISTS {database} WITH (FORCE)", $"DROP ROLE IF EXISTS {role}" })
            {
                await using var command = new NpgsqlCommand(sql, connection);
                await command.ExecuteNonQueryAsync();
            }
        }
    }
}
