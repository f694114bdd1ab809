using System.Data.Common;
using Quorvel.Server;

var builder = WebApplication.CreateBuilder(args);
ServerSettings settings;
try { settings = ServerSettings.From(builder.Configuration); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("Quorvel server: " + e.Message);
    return 2;
}
if (string.IsNullOrEmpty(builder.Configuration["urls"]) && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") == null)
    builder.WebHost.UseUrls("http://127.0.0.1:5080");
WebApplication app;
try { app = await QuorvelServer.BuildAsync(builder, settings); }
catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or ArgumentException or TimeoutException)
{
    // a wrong password, an unknown host, a file that cannot be opened: one line, not a stack trace
    var where = settings.storage == "postgres" ? "the PostgreSQL database" : "the SQLite file " + Path.GetFullPath(settings.sqlitePath);
    var reason = e.Message.ReplaceLineEndings(" ").Trim();
    Console.Error.WriteLine($"Quorvel server: cannot open {where}: {reason}");
    return 1;
}
try { await app.StartAsync(); }
catch (IOException e)   // the address is taken or cannot be bound
{
    Console.Error.WriteLine("Quorvel server: cannot listen: " + e.Message.ReplaceLineEndings(" ").Trim());
    return 1;
}
await app.WaitForShutdownAsync();
return 0;
