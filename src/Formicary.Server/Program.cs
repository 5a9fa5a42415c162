using Formicary.Server;

// Standalone: `dotnet run --project src/Formicary.Server -- --urls http://127.0.0.1:5080`.
var builder = WebApplication.CreateBuilder(args);
// On its own, the server says where it listens and when it stops.
builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
var settings = ServerSettings.From(builder.Configuration);
var problems = settings.Problems().ToList();
if (problems.Count > 0)
{
    foreach (var problem in problems) Console.Error.WriteLine("formicary-server: " + problem);
    return 2;
}
if (ServerApp.ContentFolderProblem(settings) is { } folderProblem)
{
    Console.Error.WriteLine("formicary-server: " + folderProblem);
    return 1;
}
var app = ServerApp.Build(builder, settings);
try
{
    await ServerApp.PrepareAsync(app, CancellationToken.None);
}
catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or IOException or UnauthorizedAccessException)
{
    // The connection string may carry a password: name the store, never the string.
    Console.Error.WriteLine($"formicary-server: the database cannot be opened: {e.Message}");
    return 1;
}
await app.RunAsync();
return 0;
