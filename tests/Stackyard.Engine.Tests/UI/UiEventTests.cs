
/*
 * Checks how a UiEvent calls its listeners when one of them throws, edits the list or invokes the
 * same list again.
 */
namespace Stackyard.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        using var test = new TestWorld();
        var calls = new List<string>();
        var list = new UiEvent();
        list.AddListener(() => calls.Add("first"));
        list.AddListener(() => throw new InvalidOperationException("broken"));
        list.AddListener(() => calls.Add("third"));

        list.Invoke(test.World.Log);

        Assert.Equal(["first", "third"], calls);
        Assert.Equal(1, test.Log.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void Changes_made_by_a_listener_apply_from_the_next_invocation()
    {
        var calls = 0;
        var list = new UiEvent();
        list.AddListener(() =>
        {
            calls++;
            list.RemoveAllListeners();
            list.AddListener(() => calls += 10);
        });
        list.AddListener(() => calls += 100);

        list.Invoke();
        // The second listener still runs although the first has just cleared the list: 1 + 100 =
        // 101. The next call finds only the listener added meanwhile, so 10 more makes 111.
        Assert.Equal(101, calls);
        list.Invoke();
        Assert.Equal(111, calls);
    }

    [Fact]
    public void A_listener_may_invoke_its_own_list_again()
    {
        var depth = 0;
        var list = new UiEvent();
        list.AddListener(() =>
        {
            if (++depth < 3)
            {
                list.Invoke();
            }
        });
        list.AddListener(() => depth += 10);

        list.Invoke();

        // The first listener nests until depth is 3, making three invocations in all. Each then
        // runs the second listener as it unwinds, adding 3 x 10.
        Assert.Equal(33, depth);
    }
}
