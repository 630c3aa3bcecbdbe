using System.CommandLine;
using System.Net;
using Stackyard.Services.Security;
using Stackyard.Services.Storage;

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

    public Option<string?> Store { get; } = new("--store")
    {
        Description = "A PostgreSQL database shared by several instances, as postgres://USER:PASSWORD@HOST:PORT/DATABASE " +
            $"(or the environment variable {ServicesSettings.StoreVariable}, which keeps the password out of the process list). " +
            "Without it the service keeps its data in the SQLite file of --data.",
        HelpName = "ADDRESS",
    };

    public Option<double> StorePoll { get; } = new("--store-poll")
    {
        Description = "Seconds between two looks at the store for what other instances published or sent, " +
            "in case a notification was missed (PostgreSQL notifies at once).",
        DefaultValueFactory = _ => 0.5,
        HelpName = "SECONDS",
    };

    public Option<string> Bind { get; } = new("--bind")
    {
        Description = "Address to listen on. The default serves this machine only; anything else serves plain HTTP to the network.",
        DefaultValueFactory = _ => "127.0.0.1",
        HelpName = "ADDRESS",
    };

    /// <summary>
    /// Port 0 lets the system pick a free port, which ServicesApp.Address reports after the start.
    /// </summary>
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
            Data, Store, StorePoll, Bind, Port, OperatorToken, FetchesPerMinute, BatchesPerMinute, PushPerMinute, MaxConnections,
            MaxConnectionsPerAddress,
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
        StorePoll.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double>() is not (>= 0.05 and <= 3600))
            {
                r.AddError("--store-poll must be 0.05 to 3600 seconds.");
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

    /// <summary>The settings, or null with the reason when the operator token is missing or too short, or the store wrong.</summary>
    public ServicesSettings? Read(ParseResult result, out string problem)
    {
        var token = result.GetValue(OperatorToken) ?? Environment.GetEnvironmentVariable(ServicesSettings.TokenVariable);
        var key = OperatorKey.FromToken(token, out problem);
        if (key is null)
        {
            return null;
        }
        var store = StoreOf(result, out problem);
        if (store is null)
        {
            return null;
        }
        return new ServicesSettings
        {
            Store = store,
            StorePoll = TimeSpan.FromSeconds(result.GetValue(StorePoll)),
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

    /// <summary>--store, else the environment's store, else the SQLite file; a PostgreSQL address is checked here.</summary>
    private string? StoreOf(ParseResult result, out string problem)
    {
        problem = "";
        var shared = result.GetValue(Store);
        if (string.IsNullOrEmpty(shared))
        {
            shared = Environment.GetEnvironmentVariable(ServicesSettings.StoreVariable);
        }
        var file = result.GetValue(Data);
        if (string.IsNullOrEmpty(shared))
        {
            return file ?? DefaultDatabasePath();
        }
        if (file is not null)
        {
            problem = "--data names a SQLite file and --store (or " + ServicesSettings.StoreVariable + ") a PostgreSQL database: give one";
            return null;
        }
        return PostgresAddress.Parse(shared, out problem) is null ? null : shared;
    }

    private static string DefaultDatabasePath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset; combining an empty folder would otherwise give a path
        // relative to the working directory.
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(dataHome, "Velmor", "Stackyard.Services", "services.db");
    }
}
