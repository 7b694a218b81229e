namespace Velmora.Server.Store.Migrations;

/// <summary>
/// One step of the schema. <see cref="Sql"/> runs on both databases; a step that needs a
/// database's own syntax gives that one in <see cref="PostgresSql"/> or <see cref="SqliteSql"/>.
/// Applied steps are never edited: a change is a new step.
/// </summary>
internal sealed record Migration(int Version, string Name, string Sql)
{
    public string? PostgresSql { get; init; }
    public string? SqliteSql { get; init; }

    public string SqlFor(string kind) => kind switch
    {
        "postgres" => PostgresSql ?? Sql,
        "sqlite" => SqliteSql ?? Sql,
        _ => Sql,
    };
}
