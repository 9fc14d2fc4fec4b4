using System.Data.Common;

namespace Zentaro.Server.Storage;

/// <summary>Builds parameterised commands the same way on both engines.</summary>
public static class DbCommands
{
    /// <summary>A command with its parameters bound by name ("@name" in the text); a null value binds SQL NULL.
    /// Every value from outside goes in as a parameter, never into the text.</summary>
    public static DbCommand Command(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>Date text stored with every row: UTC, "yyyy-MM-dd HH:mm:ss".</summary>
    public static string Now() =>
        DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
