using Stackyard.Services;

var commandLine = new ServicesCommandLine();
var command = commandLine.CreateCommand();
command.SetAction(async (result, cancellation) =>
{
    var settings = commandLine.Read(result, out var problem);
    if (settings is null)
    {
        Console.Error.WriteLine($"stackyard-services: {problem}.");
        return 2;
    }
    if (!System.Net.IPAddress.IsLoopback(settings.Bind))
    {
        Console.Error.WriteLine($"stackyard-services: listening on {settings.Bind}: the service speaks plain HTTP, so put it behind a " +
            "TLS proxy before it leaves a trusted network.");
    }
    WebApplication app;
    try
    {
        app = await ServicesApp.BuildAsync(settings);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException
        or Npgsql.NpgsqlException or Stackyard.Services.Storage.StoreException)
    {
        Console.Error.WriteLine($"stackyard-services: the store {StoreName(settings.Store)} cannot be opened: {e.Message}");
        return 1;
    }
    await using var running = app;
    try
    {
        await app.StartAsync(cancellation);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"stackyard-services: cannot listen on {settings.Bind}:{settings.Port}: {e.Message}");
        return 1;
    }
    var address = ServicesApp.Address(app);
    var store = app.Services.GetRequiredService<Stackyard.Services.Storage.IServicesStore>();
    Console.WriteLine($"stackyard-services: listening on {address}; console at {new Uri(address, "/console")}; data in {store.Description}");
    await app.WaitForShutdownAsync(cancellation);
    return 0;
});
// No response files: "@NAME" is an argument like any other, never the text of a file read in its place.
return await command.Parse(args, new System.CommandLine.ParserConfiguration { ResponseFileTokenReplacer = null }).InvokeAsync();

// A PostgreSQL address without its password, which must never reach a log.
static string StoreName(string store) =>
    Stackyard.Services.Storage.PostgresAddress.IsPostgres(store)
        ? Stackyard.Services.Storage.PostgresAddress.Parse(store, out _)?.Description ?? "postgres://..."
        : store;
