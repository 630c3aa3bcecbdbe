namespace Stackyard.Desktop.Tests.Architecture;

/// <summary>
/// No two folders of the game depend on each other, directly or round a longer loop: a folder says what it holds
/// only if what it needs lies elsewhere. The loops that exist today are listed, each by the use that closes it, so
/// a new one fails; an entry whose use has gone fails too, so the list only shrinks.
/// </summary>
public sealed class FolderCycleTests
{
    private static readonly string GameSource = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Stackyard.Game"));

    // The use that closes each loop, and why it is still there.
    private static readonly Dictionary<(string From, string To), string> KnownLoops = new()
    {
        [("Services", "Ads")] = "the service bootstrap starts the ad networks once configuration has answered; " +
            "wants an event the ads manager subscribes to",
        [("Puzzle", "Look")] = "the game manager sets up the colour-blind shapes and the board's effects itself; " +
            "wants the look to follow the puzzle's events",
        [("Assets", "Scenes")] = "the ads manager's template is built with scene code; the template belongs with the assets",
        [("Look", "Assets")] = "the colour-blind shapes read the registered assets; wants them handed in",
    };

    private static readonly Lazy<FolderGraph> Graph = new(() => FolderGraph.Of(typeof(StackyardGame).Assembly.Location, GameSource));

    [Fact]
    public void The_graph_places_the_game_s_types_in_their_folders()
    {
        var folders = Graph.Value.FolderOfType;

        Assert.Equal("Puzzle", folders[typeof(TilesHolder).FullName!]);
        Assert.Equal("Ads", folders["VelmorAdScripts.AdsManager"]);
        Assert.Equal("Shared", folders["VelmorAdScripts.StaticMethods"]);
        Assert.Equal("Services", folders["VelmorScripts.StaticMethods"]);
        Assert.Contains(("Puzzle", "Meta"), Graph.Value.Uses.Keys);
    }

    [Fact]
    public void The_game_s_folders_form_no_loop_beyond_the_known_ones()
    {
        var uses = Graph.Value.Uses.Keys.ToList();
        Assert.NotEmpty(uses);

        var cycle = FolderGraph.FindCycle(uses.Where(u => !KnownLoops.ContainsKey(u)));

        Assert.True(cycle is null, cycle is null ? "" :
            "The game's folders depend on each other in a loop: " + string.Join(" -> ", cycle) + " (" +
            string.Join("; ", cycle.Zip(cycle.Skip(1)).Select(u => Graph.Value.Uses[u])) + "). Move a type, or let one side " +
            "call back through an interface or an event.");
    }

    [Fact]
    public void Every_known_loop_still_exists()
    {
        Assert.NotEmpty(KnownLoops);
        Assert.All(KnownLoops.Keys, use => Assert.True(Graph.Value.Uses.ContainsKey(use),
            $"{use.From} no longer uses {use.To}: take it off the known loops."));
    }

    [Theory]
    [InlineData(new[] { "A>B", "B>C" }, null)]
    [InlineData(new[] { "A>B", "B>A" }, "A>B>A")]
    [InlineData(new[] { "A>B", "B>C", "C>A", "C>D" }, "A>B>C>A")]
    [InlineData(new[] { "B>C", "A>C", "C>D", "D>C" }, "C>D>C")]
    public void A_loop_is_found_however_long(string[] uses, string? expected)
    {
        var cycle = FolderGraph.FindCycle(uses.Select(u => (u[..1], u[2..])));

        Assert.Equal(expected, cycle is null ? null : string.Join(">", cycle));
    }
}
