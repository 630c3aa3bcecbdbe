using System.Reflection;
using Mono.Cecil;
using NetArchTest.Rules;
using Stackyard.Engine;
using Stackyard.Sdk;

namespace Stackyard.Desktop.Tests.Architecture;

/// <summary>
/// The arrows of the design: the engine knows no window library and no game, the SDK stand-ins know no game, the
/// service shares nothing with the program, the puzzle and the meta features know nothing of ads or remote services
/// beyond the framework's shared helpers, and the window library stays inside the program's own classes. Every rule
/// first checks that it has something to check, so an emptied list or a renamed folder fails instead of passing.
/// </summary>
public sealed class LayerTests
{
    private const string AdNamespace = "VelmorAdScripts";
    private const string RemoteServicesNamespace = "VelmorScripts";
    private const string Raylib = "Raylib_cs";

    private static readonly Assembly EngineAssembly = typeof(GameWorld).Assembly;
    private static readonly Assembly SdkAssembly = typeof(SdkCanvasLayers).Assembly;
    private static readonly Assembly GameAssembly = typeof(StackyardGame).Assembly;
    private static readonly Assembly DesktopAssembly = Assembly.Load("stackyard");
    private const string ServicesName = "stackyard-services";
    private static readonly Assembly ContractAssembly = typeof(Stackyard.Services.Contract.ServicesWire).Assembly;

    private static readonly string[] RemoteConfigurationRecord = ["SO_Firebase", "ClsDB"];

    private static readonly string[] GameNamespaces = ["Stackyard.Game", "Stackyard.Desktop", AdNamespace, RemoteServicesNamespace];

    // What every layer may use of the framework: the runtime, collections, threads, text and JSON. A name ending in
    // '*' stands for every assembly it starts.
    private static readonly string[] Runtime =
    [
        "netstandard", "System.Runtime", "System.Runtime.InteropServices", "System.Collections*", "System.Linq", "System.Memory",
        "System.Numerics.Vectors", "System.Threading*", "System.Text.*",
    ];

    // Beyond the runtime, each layer's own needs: the engine writes its log with Serilog and checks the disk and the
    // processes it opens links with; the SDK's services client speaks HTTP through Polly; the game needs nothing more
    // than a hash of its state (the replays' digest); the program adds the window, the command line, the socket that
    // finds a running copy, the replay files' checksums and the reports' charts; the service is ASP.NET Core over
    // SQLite or PostgreSQL, writing its files through the engine's safe writer. The wire contract the client and the
    // service share needs the runtime alone.
    public static TheoryData<string, string[]> AllowedReferences => new()
    {
        { ContractAssembly.GetName().Name!, Runtime },
        {
            EngineAssembly.GetName().Name!,
            [.. Runtime, "Serilog", "Serilog.Sinks.File", "System.Console", "System.Diagnostics.Process", "System.IO.FileSystem.DriveInfo",
                "System.ComponentModel.Primitives", "System.Net.Primitives", "Microsoft.Win32.Primitives"]
        },
        {
            SdkAssembly.GetName().Name!,
            [.. Runtime, EngineAssembly.GetName().Name!, ContractAssembly.GetName().Name!, "Polly.Core", "Microsoft.Extensions.Http.Resilience", "System.Net.Http*",
                "System.Net.Primitives", "System.Security.Cryptography"]
        },
        { GameAssembly.GetName().Name!, [.. Runtime, EngineAssembly.GetName().Name!, SdkAssembly.GetName().Name!, "System.IO.Hashing"] },
        {
            DesktopAssembly.GetName().Name!,
            [.. Runtime, EngineAssembly.GetName().Name!, SdkAssembly.GetName().Name!, GameAssembly.GetName().Name!, "Raylib-cs",
                "System.CommandLine", "System.ComponentModel.Primitives", "System.Console", "System.Diagnostics.Process", "System.IO.Hashing",
                "System.Net.Primitives", "System.Net.Sockets", "System.Security.Cryptography", "Microsoft.Win32.Primitives", "ScottPlot"]
        },
        {
            ServicesName,
            [.. Runtime, EngineAssembly.GetName().Name!, ContractAssembly.GetName().Name!, "Microsoft.AspNetCore*", "Microsoft.Extensions.*", "Microsoft.Net.Http.Headers", "Microsoft.Data.Sqlite", "Npgsql",
                "System.CommandLine", "System.ComponentModel", "System.Console", "System.Data.Common", "System.Net.Primitives",
                "System.Security.Cryptography"]
        },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void Each_layer_references_only_the_framework_its_libraries_and_the_layers_below_it(string assembly, string[] allowed)
    {
        using var module = ModuleDefinition.ReadModule(PathOf(assembly));
        var references = module.AssemblyReferences.Select(a => a.Name).ToList();
        Assert.Contains("System.Runtime", references);

        Assert.All(references, name => Assert.True(allowed.Any(a => Allows(a, name)), $"{assembly} references {name}, which its layer may not use."));
    }

    [Theory]
    [InlineData("System.Collections*", "System.Collections.Concurrent", true)]
    [InlineData("System.Collections*", "System.Collections", true)]
    [InlineData("System.Text.*", "System.Text.Json", true)]
    [InlineData("System.Text.*", "System.Threading", false)]
    [InlineData("System.Linq", "System.Linq.Expressions", false)]
    public void An_allowed_name_matches_exactly_or_by_its_starred_prefix(string allowed, string reference, bool matches) =>
        Assert.Equal(matches, Allows(allowed, reference));

    [Fact]
    public void The_engine_depends_on_no_window_library_and_no_game_namespace()
    {
        var types = Types.InAssembly(EngineAssembly);
        AssertHolds(types.GetTypes(), types.ShouldNot().HaveDependencyOnAny([Raylib, "Stackyard.Sdk", .. GameNamespaces]));
    }

    [Fact]
    public void The_sdk_layer_depends_on_no_game_code_and_no_window_library()
    {
        var types = Types.InAssembly(SdkAssembly);
        AssertHolds(types.GetTypes(), types.ShouldNot().HaveDependencyOnAny([Raylib, .. GameNamespaces]));
    }

    // The service shares with the program only the engine's safe file writing and its check of what a path is, so both
    // write and refuse files one way.
    private static readonly string[] ServicesUseOfTheEngine = ["Stackyard.Engine.AtomicFile", "Stackyard.Engine.DataEntry", "Stackyard.Engine.EntryKind"];

    [Fact]
    public void The_service_depends_on_no_layer_of_the_program_beyond_the_engine_s_safe_file_writing()
    {
        var engineTypes = Types.InAssembly(EngineAssembly).GetTypes().Select(t => t.FullName).ToList();
        Assert.All(ServicesUseOfTheEngine, shared => Assert.Contains(shared, engineTypes));
        var types = Types.FromFile(PathOf(ServicesName));

        AssertHolds(types.GetTypes(), types.ShouldNot().HaveDependencyOnAny(
            [Raylib, "Stackyard.Sdk", .. GameNamespaces, .. engineTypes.Except(ServicesUseOfTheEngine)]));
    }

    [Fact]
    public void Only_the_program_s_own_internal_sealed_or_static_classes_use_the_window_library()
    {
        var users = Types.InAssembly(DesktopAssembly).That().HaveDependencyOnAny(Raylib);
        Assert.Contains(users.GetTypes(), t => t.Name == "RaylibHost");

        AssertHolds(users.GetTypes(), users.Should().NotBePublic().And().BeSealed().Or().NotBePublic().And().BeStatic());
    }

    [Fact]
    public void The_engine_declares_only_its_default_canvas_layer_and_each_layer_above_stacks_in_order()
    {
        var engineLayers = typeof(CanvasLayers).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name);
        int[] bottomToTop = [GameCanvasLayers.GamePanels, GameCanvasLayers.NoInternetPanel, GameCanvasLayers.AdLoadingPanel, SdkCanvasLayers.Overlay];

        Assert.Equal(["Default"], engineLayers);
        Assert.Equal(CanvasLayers.Default, GameCanvasLayers.GamePanels);
        Assert.Equal(bottomToTop.Order().Distinct(), bottomToTop);
    }

    [Fact]
    public void The_puzzle_and_meta_features_depend_on_no_ad_or_remote_service_type()
    {
        var types = Types.InAssembly(GameAssembly).GetTypes().ToList();
        var puzzleAndMeta = types.Where(t => InFolder(t, "Puzzle") || InFolder(t, "Meta")).Select(t => t.ReflectionType).ToArray();
        Assert.Contains(typeof(TilesHolder), puzzleAndMeta);
        Assert.Contains(typeof(Dailyreward), puzzleAndMeta);
        // Open to everyone: the framework's shared helpers (deferred calls, the per-world registry, the singleton
        // base) and the remote configuration record, whose links the level's privacy button reads.
        var forbidden = types
            .Where(t => (t.ReflectionType.Namespace is AdNamespace && !InFolder(t, "Shared")) ||
                (t.ReflectionType.Namespace is RemoteServicesNamespace && !RemoteConfigurationRecord.Contains(Outermost(t.ReflectionType).Name)))
            .Select(t => t.FullName)
            .ToArray();
        Assert.Contains(typeof(VelmorAdScripts.AdsManager).FullName, forbidden);
        Assert.Contains(typeof(VelmorScripts.FirebaseManager).FullName, forbidden);

        var puzzleAndMetaTypes = Types.InAssembly(GameAssembly).That().AreOfType(puzzleAndMeta);
        AssertHolds(puzzleAndMetaTypes.GetTypes(), puzzleAndMetaTypes.ShouldNot().HaveDependencyOnAny(forbidden));
    }

    [Fact]
    public void No_test_project_references_another_test_project()
    {
        var tests = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../tests"));
        var projects = Directory.GetFiles(tests, "*.Tests.csproj", SearchOption.AllDirectories);
        Assert.True(projects.Length >= 5, $"{projects.Length} test projects under {tests}");

        Assert.All(projects, project =>
        {
            var references = System.Xml.Linq.XDocument.Load(project).Descendants("ProjectReference")
                .Select(r => Path.GetFileName(r.Attribute("Include")!.Value.Replace('\\', '/'))).ToList();
            Assert.DoesNotContain(references, r => r.EndsWith(".Tests.csproj", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// Where an assembly of the program is built. The service is read from its own build, not referenced: a test
    /// project that referenced it would take on its web framework, and the program run from here would then miss the
    /// libraries that framework stands in for.
    /// </summary>
    private static string PathOf(string assembly) => assembly == ServicesName
        ? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Stackyard.Services/bin/Release/net10.0", ServicesName + ".dll"))
        : Assembly.Load(assembly).Location;

    private static bool Allows(string allowed, string reference) =>
        allowed.EndsWith('*') ? reference.StartsWith(allowed[..^1], StringComparison.Ordinal) : reference == allowed;

    /// <summary>The rule holds for the selected types, and there are some: a rule over nothing proves nothing.</summary>
    private static void AssertHolds(IEnumerable<IType> selected, ConditionList rule)
    {
        Assert.NotEmpty(selected);
        var result = rule.GetResult();

        Assert.True(result.IsSuccessful, Describe(result));
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } declaring)
        {
            type = declaring;
        }
        return type;
    }

    /// <summary>Where the type is written, by the debug symbols; nested types go with the type they are written in.</summary>
    private static bool InFolder(IType type, string folder)
    {
        var outer = Outermost(type.ReflectionType);
        var path = type.SourceFilePath ?? Types.InAssembly(GameAssembly).That().AreOfType(outer).GetTypes().SingleOrDefault()?.SourceFilePath;
        var marker = $"{Path.DirectorySeparatorChar}Stackyard.Game{Path.DirectorySeparatorChar}{folder}{Path.DirectorySeparatorChar}";
        return path?.Contains(marker, StringComparison.Ordinal) == true;
    }

    private static string Describe(TestResult result) =>
        "Breaking the layers: " + string.Join(", ", result.FailingTypes?.Select(t => $"{t.FullName} ({t.Explanation})") ?? []);
}
