using System.Reflection;
using NetArchTest.Rules;
using Stackyard.Engine;
using Stackyard.Sdk;

namespace Stackyard.Desktop.Tests.Architecture;

/// <summary>
/// The arrows of the design: the engine knows no window library and no game, the SDK stand-ins know no game, and
/// the puzzle and the meta features know nothing of ads or remote services beyond the framework's shared helpers.
/// </summary>
public sealed class LayerTests
{
    private const string AdNamespace = "VelmorAdScripts";
    private const string RemoteServicesNamespace = "VelmorScripts";

    private static readonly Assembly EngineAssembly = typeof(GameWorld).Assembly;
    private static readonly Assembly SdkAssembly = typeof(SdkCanvasLayers).Assembly;
    private static readonly Assembly GameAssembly = typeof(StackyardGame).Assembly;

    private static readonly string[] RemoteConfigurationRecord = ["SO_Firebase", "ClsDB"];

    private static readonly string[] GameNamespaces = ["Stackyard.Game", "Stackyard.Desktop", AdNamespace, RemoteServicesNamespace];

    // Besides the layers below, a layer may use the libraries named here: the engine's log file is Serilog's, the
    // services client retries through Polly.
    public static TheoryData<string, string[]> AllowedReferences => new()
    {
        { EngineAssembly.GetName().Name!, ["Serilog", "Serilog.Sinks.File"] },
        { SdkAssembly.GetName().Name!, [EngineAssembly.GetName().Name!, "Polly.Core"] },
        { GameAssembly.GetName().Name!, [EngineAssembly.GetName().Name!, SdkAssembly.GetName().Name!] },
    };

    [Theory]
    [MemberData(nameof(AllowedReferences))]
    public void Each_layer_references_only_the_runtime_its_libraries_and_the_layers_below_it(string assembly, string[] allowed)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(name => !name.StartsWith("System", StringComparison.Ordinal) && !name.StartsWith("Microsoft", StringComparison.Ordinal) && name != "netstandard")
            .ToList();

        Assert.All(references, name => Assert.Contains(name, allowed));
    }

    [Fact]
    public void The_engine_depends_on_no_window_library_and_no_game_namespace()
    {
        var result = Types.InAssembly(EngineAssembly).ShouldNot().HaveDependencyOnAny(["Raylib_cs", "Stackyard.Sdk", .. GameNamespaces]).GetResult();

        Assert.True(result.IsSuccessful, Describe(result));
    }

    [Fact]
    public void The_sdk_layer_depends_on_no_game_code_and_no_window_library()
    {
        var result = Types.InAssembly(SdkAssembly).ShouldNot().HaveDependencyOnAny(["Raylib_cs", .. GameNamespaces]).GetResult();

        Assert.True(result.IsSuccessful, Describe(result));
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
        if (forbidden.Length == 0)
        {
            return;
        }

        var result = Types.InAssembly(GameAssembly).That().AreOfType(puzzleAndMeta)
            .ShouldNot().HaveDependencyOnAny(forbidden).GetResult();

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
