using System.Data.Common;
using Npgsql;

namespace Zorbex.Server.Store;

/// <summary>
/// The back end's store on PostgreSQL, for several nodes on one database. The schema is brought up to
/// date once when the store is opened, under a lock, so nodes starting together run each step once.
/// </summary>
public sealed class PostgresStore : DataStore
{
    private readonly NpgsqlDataSource _source;

    /// <exception cref="InvalidOperationException">The database cannot be reached, or holds a newer schema.</exception>
    public PostgresStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException exception)
        {
            throw new InvalidOperationException($"The store's connection string is not valid ({exception.Message}).", exception);
        }
        // The operator's connection string carries a password: it is never echoed, only where it points.
        Description = $"{settings.Host}:{settings.Port}/{settings.Database}";
        _source = NpgsqlDataSource.Create(settings);
        try
        {
            using var connection = _source.OpenConnection();
            SchemaVersion = Migrations.Apply(connection);
        }
        catch (Exception exception) when (exception is NpgsqlException or System.Net.Sockets.SocketException or TimeoutException)
        {
            _source.Dispose();
            throw new InvalidOperationException($"The store at {Description} cannot be opened ({exception.Message}).", exception);
        }
        catch (InvalidOperationException)
        {
            _source.Dispose(); // a schema from a newer server
            throw;
        }
    }

    public override string Kind => "PostgreSQL";

    public override string Location => Description;

    /// <summary>Host, port and database, without the credentials.</summary>
    public string Description { get; }

    public override int SchemaVersion { get; }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    public override DbConnection OpenConnection() => _source.OpenConnection();

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
}
