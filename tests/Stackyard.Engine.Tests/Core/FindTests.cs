/*
 * Checks what the world's finds by type and by tag return while objects are retagged, deactivated
 * and destroyed, and in which order. Destruction is settled at the end of a frame, so the tests
 * ask once before Test.Step and again after it. Names and First send the same question down the
 * sealed or the base type path, and two further tests cover the version number of an object's
 * component set and the release of destroyed components.
 */
using System.Runtime.CompilerServices;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Core;

/// <summary>Finds for a sealed type read the world's index by type; finds for a base type test every component. Both must agree.</summary>
public sealed class FindTests : WorldTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finds_see_live_components_in_creation_order_until_the_end_of_the_frame_they_are_destroyed_in(bool sealedType)
    {
        var probes = new List<Probe>();
        for (var i = 0; i < 5; i++)
        {
            probes.Add(World.CreateObject($"p{i}").AddComponent<Probe>());
        }
        // Three ways to drop out: p1 loses its whole object, p2 just its component, and p3 stays
        // alive on an inactive object. The first two still answer until the step below; p3 is
        // hidden at once.
        World.Destroy(probes[1].GameObject);
        World.Destroy(probes[2]);
        probes[3].GameObject.SetActive(false);

        Assert.Equal(["p0", "p1", "p2", "p4"], Names(sealedType, includeInactive: false));
        Test.Step();

        Assert.Equal(["p0", "p4"], Names(sealedType, includeInactive: false));
        Assert.Equal(["p0", "p3", "p4"], Names(sealedType, includeInactive: true));
        Assert.Equal("p0", First(sealedType)?.Name);
        // With p0 inactive too, the search must pass over p3 as well and reach p4.
        probes[0].GameObject.SetActive(false);
        Assert.Equal("p4", First(sealedType)?.Name);
    }

    [Fact]
    public void Finds_by_tag_follow_retagging_in_creation_order_until_the_end_of_the_frame_an_object_is_destroyed_in()
    {
        var objects = Enumerable.Range(0, 5).Select(i => World.CreateObject($"o{i}")).ToList();
        // Tags are given in the order 3, 1, 4, 0, so a result in tagging order would put o3 before
        // o1. Objects 4 and 0 then leave the tag again, which leaves o1 and o3.
        objects[3].Tag = "Cell";
        objects[1].Tag = "Cell";
        objects[4].Tag = "Cell";
        objects[0].Tag = "Cell";
        objects[4].Tag = "Wall";
        objects[0].Tag = GameObject.UntaggedTag;
        World.Destroy(objects[1]);

        Assert.Equal(["o1", "o3"], World.FindGameObjectsWithTag("Cell").Select(o => o.Name));
        Test.Step();
        Assert.Equal(["o3"], World.FindGameObjectsWithTag("Cell").Select(o => o.Name));
        Assert.Same(objects[4], World.FindWithTag("Wall"));
        Assert.Equal(["o0", "o2"], World.FindGameObjectsWithTag(GameObject.UntaggedTag).Select(o => o.Name));
        Assert.Null(World.FindWithTag("Door"));
    }

    [Fact]
    public void A_find_in_a_creation_step_sees_the_component_being_created()
    {
        var found = World.CreateObject("self").AddComponent<FindsItself>();

        Assert.Same(found, found.FoundInAwake);
    }

    [Fact]
    public void The_components_version_moves_whenever_a_find_on_the_object_could_answer_otherwise()
    {
        var gameObject = World.CreateObject("o");
        var versions = new List<int> { gameObject.ComponentsVersion };
        var probe = gameObject.AddComponent<Probe>();
        versions.Add(gameObject.ComponentsVersion);
        gameObject.AddComponent<FindsItself>();
        versions.Add(gameObject.ComponentsVersion);

        // The probe can still be found until the frame ends, so the version must not move yet; it
        // moves with the step that removes the probe.
        World.Destroy(probe);
        Assert.Equal(versions[^1], gameObject.ComponentsVersion);
        Test.Step();
        Assert.Null(gameObject.GetComponent<Probe>());
        versions.Add(gameObject.ComponentsVersion);

        // Four states were noted: bare, with the probe, with both components, and with the probe
        // gone. Each needs its own number, or an answer kept under an old version could pass for a
        // current one.
        Assert.Equal(versions.Count, versions.Distinct().Count());
        var before = gameObject.ComponentsVersion;
        // Switching the object or a component off does not change what GetComponent returns, so
        // the version stays.
        gameObject.SetActive(false);
        gameObject.GetComponent<FindsItself>()!.Enabled = false;
        Assert.Equal(before, gameObject.ComponentsVersion);
    }

    [Fact]
    public void Destroyed_components_of_a_type_nobody_looks_for_are_let_go_as_more_are_made()
    {
        var first = MadeAndDestroyed();
        // No find for Probe runs in this test, so the making of further probes has to clear out
        // the dead ones.
        for (var i = 0; i < 1000; i++)
        {
            World.Destroy(World.CreateObject($"p{i}").AddComponent<Probe>().GameObject);
            Test.Step();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.IsAlive);
    }

    // Apart, so no frame of the test itself keeps the component alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference MadeAndDestroyed()
    {
        var component = World.CreateObject("first").AddComponent<Probe>();
        World.Destroy(component.GameObject);
        Test.Step();
        return new WeakReference(component);
    }

    private string[] Names(bool sealedType, bool includeInactive)
    {
        if (sealedType)
        {
            // The sealed path also goes through the overload that fills a caller's list, the base
            // path through the one that returns its own.
            var results = new List<Probe>();
            World.FindObjectsOfType(results, includeInactive);
            return [.. results.Select(p => p.Name)];
        }
        return [.. World.FindObjectsOfType<ProbeBase>(includeInactive).Select(p => p.Name)];
    }

    private Component? First(bool sealedType) => sealedType ? World.FindObjectOfType<Probe>() : World.FindObjectOfType<ProbeBase>();

    public class ProbeBase : Component;

    public sealed class Probe : ProbeBase;

    public sealed class FindsItself : Component
    {
        public FindsItself? FoundInAwake { get; private set; }

        protected internal override void Awake() => FoundInAwake = World.FindObjectOfType<FindsItself>();
    }
}
