namespace Zentaro.Server.Storage;

/// <summary>The database engines the services can keep their rows in.</summary>
public enum DatabaseEngine
{
    /// <summary>One SQLite file: the embedded default and a single standalone instance.</summary>
    Sqlite,

    /// <summary>PostgreSQL through Npgsql: any number of instances sharing one database.</summary>
    Postgres,
}
