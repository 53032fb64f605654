/*
 * Chooses which database a TestStore creates for a test.
 */
namespace Throng.Server.Tests.Fixtures;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
