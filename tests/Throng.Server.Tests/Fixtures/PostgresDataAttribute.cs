using System.Reflection;
using Xunit.Sdk;

namespace Throng.Server.Tests.Fixtures;

/// <summary>The PostgreSQL row of a storage theory; skipped, saying why, when no server was given.</summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public const string Variable = "THRONG_TEST_POSTGRES";

    private readonly object[] _rest;

    /// <summary>The row is <see cref="StoreKind.Postgres"/> followed by <paramref name="rest"/>.</summary>
    public PostgresDataAttribute(params object[] rest)
    {
        _rest = rest;
        if (string.IsNullOrEmpty(ConnectionString))
        {
            Skip = $"PostgreSQL tests skipped: {Variable} is not set (.ci/run starts a local server and sets it)";
        }
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres, .. _rest]];
}
