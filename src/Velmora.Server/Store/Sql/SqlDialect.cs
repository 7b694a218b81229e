namespace Velmora.Server.Store.Sql;

/// <summary>What differs between the databases beyond the shared SQL: how they report their failures.</summary>
internal abstract class SqlDialect
{
    public abstract string Kind { get; }
    public abstract bool IsUniqueViolation(Exception e);
    /// <summary>A failure that running the same transaction again may not meet (busy, serialisation, deadlock).</summary>
    public abstract bool IsTransient(Exception e);

    /// <summary>"column is one of the list parameter": SQLite has Dapper expand the list, PostgreSQL takes an array.</summary>
    public abstract string IsOneOf(string column, string listParameter);
}
