namespace Loftwick.Server.Tests;

/// <summary>PostgreSQL tests run when LOFTWICK_TEST_PG is set; in CI its absence is a failure, not a skip.</summary>
public static class PostgresAvailability
{
    public static string ConnectionStringOrSkip()
    {
        var value = Environment.GetEnvironmentVariable("LOFTWICK_TEST_PG");
        if (!string.IsNullOrWhiteSpace(value)) return value;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but LOFTWICK_TEST_PG is not set: .ci/postgres.sh did not start PostgreSQL");
        Skip.If(true, "LOFTWICK_TEST_PG is not set (source .ci/postgres.sh to run the PostgreSQL store tests)");
        return "";
    }
}
