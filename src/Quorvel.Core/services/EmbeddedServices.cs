namespace Quorvel.Core;

/// <summary>The default account and database services: one SQLite file in the data directory.</summary>
public sealed class EmbeddedServices : IDisposable
{
    public readonly SqliteStore store;
    public readonly LocalAuthService auth;
    public readonly EmbeddedDatabase database;

    EmbeddedServices(SqliteStore store, LocalAuthService auth, EmbeddedDatabase database)
    {
        this.store = store;
        this.auth = auth;
        this.database = database;
    }

    /// <summary>Opens (or creates) the services' file in a directory; the device key lives beside it.</summary>
    public static EmbeddedServices Open(string directory, TimeProvider? time = null) => Open(directory, time, PasswordHashing.MIN_ITERATIONS);

    internal static EmbeddedServices Open(string directory, TimeProvider? time, int iterations)
    {
        var store = new SqliteStore(System.IO.Path.Combine(directory, SqliteStore.FILE_NAME));
        DeviceSecret? secret = null;
        DeviceSecret? Secret()
        {
            try { return secret ??= DeviceSecret.LoadOrCreate(directory); }
            catch (Exception e) { Log.Write("EmbeddedServices: device key unavailable: " + e.Message); return null; }
        }
        var auth = new LocalAuthService(store, Secret, time, iterations);
        var database = new EmbeddedDatabase(store, () => auth.CurrentUser?.uid, time);
        return new EmbeddedServices(store, auth, database);
    }

    public void Dispose() => store.Dispose();
}
