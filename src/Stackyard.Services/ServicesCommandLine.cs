using System.CommandLine;
using System.Net;
using Stackyard.Services.Security;

namespace Stackyard.Services;

/// <summary>The program's options and how they become <see cref="ServicesSettings"/>.</summary>
internal sealed class ServicesCommandLine
{
    public Option<string?> Data { get; } = new("--data")
    {
        Description = "SQLite file holding configuration versions, events and push registrations " +
            "(default: $XDG_DATA_HOME/Velmor/Stackyard.Services/services.db).",
        HelpName = "FILE",
    };

    public Option<string> Bind { get; } = new("--bind")
    {
        Description = "Address to listen on. The default serves this machine only; anything else serves plain HTTP to the network.",
        DefaultValueFactory = _ => "127.0.0.1",
        HelpName = "ADDRESS",
    };

    public Option<int> Port { get; } = new("--port") { Description = "Port to listen on.", DefaultValueFactory = _ => 5080 };

    public Option<string?> OperatorToken { get; } = new("--operator-token")
    {
        Description = $"Token for the console and every write (at least {OperatorKey.MinimumLength} characters). " +
            $"Prefer the environment variable {ServicesSettings.TokenVariable}: an option is visible to other users of the machine.",
        HelpName = "TOKEN",
    };

    public Option<int> FetchesPerMinute { get; } = new("--fetches-per-minute")
    {
        Description = "Configuration fetches one address may make per minute; more get 429 with Retry-After.",
        DefaultValueFactory = _ => 60,
    };

    public Option<int> BatchesPerMinute { get; } = new("--batches-per-minute")
    {
        Description = "Analytics batches one address may send per minute.",
        DefaultValueFactory = _ => 120,
    };

    public Option<int> PushPerMinute { get; } = new("--push-per-minute")
    {
        Description = "Push registrations and stream openings one address may make per minute.",
        DefaultValueFactory = _ => 30,
    };

    public Option<int> MaxConnections { get; } = new("--max-connections")
    {
        Description = "Connections held at once (lowered to what the process's file limit allows); more are closed as they arrive.",
        DefaultValueFactory = _ => 12_000,
    };

    public Option<int> MaxConnectionsPerAddress { get; } = new("--max-connections-per-address")
    {
        Description = "Connections one address may hold at once; raise it when many players share an address.",
        DefaultValueFactory = _ => 64,
    };

    public RootCommand CreateCommand()
    {
        var command = new RootCommand("Stackyard services: remote configuration, analytics, push messages and the operator console.")
        {
            Data, Bind, Port, OperatorToken, FetchesPerMinute, BatchesPerMinute, PushPerMinute, MaxConnections, MaxConnectionsPerAddress,
        };
        Port.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 65535)
            {
                r.AddError("--port must be 0 to 65535.");
            }
        });
        Bind.Validators.Add(r =>
        {
            if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _))
            {
                r.AddError("--bind takes an IP address, such as 127.0.0.1 or 0.0.0.0.");
            }
        });
        foreach (var limit in new[] { FetchesPerMinute, BatchesPerMinute, PushPerMinute, MaxConnections, MaxConnectionsPerAddress })
        {
            limit.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int>() < 1)
                {
                    r.AddError($"{limit.Name} must be at least 1.");
                }
            });
        }
        return command;
    }

    /// <summary>The settings, or null with the reason when the operator token is missing or too short.</summary>
    public ServicesSettings? Read(ParseResult result, out string problem)
    {
        var token = result.GetValue(OperatorToken) ?? Environment.GetEnvironmentVariable(ServicesSettings.TokenVariable);
        var key = OperatorKey.FromToken(token, out problem);
        if (key is null)
        {
            return null;
        }
        return new ServicesSettings
        {
            DatabasePath = result.GetValue(Data) ?? DefaultDatabasePath(),
            OperatorKey = key,
            Bind = IPAddress.Parse(result.GetValue(Bind)!),
            Port = result.GetValue(Port),
            FetchesPerMinute = result.GetValue(FetchesPerMinute),
            BatchesPerMinute = result.GetValue(BatchesPerMinute),
            PushCallsPerMinute = result.GetValue(PushPerMinute),
            MaxConnections = result.GetValue(MaxConnections),
            MaxConnectionsPerAddress = result.GetValue(MaxConnectionsPerAddress),
        };
    }

    private static string DefaultDatabasePath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(dataHome, "Velmor", "Stackyard.Services", "services.db");
    }
}
