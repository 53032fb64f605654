/*
 * Decides which setting SettingsCheck demands: a data folder for Sqlite, a connection string for
 * Postgres.
 */
namespace Throng.Server.Hosting;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
