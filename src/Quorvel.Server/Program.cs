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
var app = await QuorvelServer.BuildAsync(builder, settings);
await app.RunAsync();
return 0;
