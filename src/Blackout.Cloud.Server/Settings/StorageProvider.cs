/*
 * Selects the backend Database.Create builds; a value outside these throws SettingsException.
 */
namespace Blackout.Cloud.Server.Settings;

public enum StorageProvider
{
    Sqlite,
    Postgres,
}
