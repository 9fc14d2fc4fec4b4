namespace Zentaro.Server.Storage;

/// <summary>
/// The tables of one feature as an ordered list of numbered steps. Each database records the highest step it has
/// applied per module (table "schema_versions"), and at start the missing steps run in order, each in the same
/// transaction as its version update. A feature that needs a new column or index adds a step; it never edits a
/// step that has shipped.
/// </summary>
/// <param name="Name">A short unique name, stored in "schema_versions".</param>
/// <param name="Steps">The steps, versions 1, 2, 3, ... in order.</param>
public sealed record SchemaModule(string Name, IReadOnlyList<SchemaStep> Steps);

/// <summary>One schema change, written once for each engine (the dialects differ in types and identity columns).</summary>
public sealed record SchemaStep(int Version, string Sqlite, string Postgres)
{
    /// <summary>The text of this step for <paramref name="engine"/>.</summary>
    public string For(DatabaseEngine engine) => engine == DatabaseEngine.Sqlite ? Sqlite : Postgres;
}
