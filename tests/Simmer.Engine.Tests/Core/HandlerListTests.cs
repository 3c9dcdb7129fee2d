namespace Simmer.Engine.Tests.Core;

public class HandlerListTests
{
    private readonly List<string> _log = new();

    private void Log(string name) => _log.Add(name);

    // Handler b changes the list during the first call; the second call shows what stuck.
    [Theory]
    [InlineData("remove c", "a b c | a b")]
    [InlineData("remove b", "a b c | a c")]
    [InlineData("add d", "a b c | a b c d")]
    public void A_call_runs_in_order_over_the_list_as_it_was_when_it_began(string change, string expected)
    {
        var list = new HandlerList<Action<int>>();
        Action<int> a = _ => Log("a"), c = _ => Log("c"), d = _ => Log("d");
        Action<int>? b = null;
        var first = true;
        b = _ =>
        {
            Log("b");
            if (!first) return;
            first = false;
            if (change == "remove c") list.Remove(c);
            if (change == "remove b") list.Remove(b);
            if (change == "add d") list.Add(d);
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Invoke(0);
        Log("|");
        list.Invoke(0);
        Assert.Equal(expected, string.Join(" ", _log));
    }

    [Fact]
    public void Removing_matches_target_and_method_and_takes_off_the_last_registration()
    {
        var list = new HandlerList<Action<int, string>>();
        list.Add(Named);
        list.Add((_, n) => Log("other " + n));
        list.Add(Named);
        list.Remove(Named); // a fresh delegate of the same method
        list.Remove(null);
        list.Invoke(1, "x");
        Assert.Equal(new[] { "named x", "other x" }, _log);
    }

    private void Named(int _, string n) => Log("named " + n);

    // A handler that takes another off and puts it back, as a waiting customer that takes a freed seat
    // leaves the event and a new one joins it: after the first calls no call allocates.
    [Fact]
    public void Changes_made_by_the_handlers_reuse_the_array_left_by_the_last_call()
    {
        var list = new HandlerList<Action<int>>();
        var calls = 0;
        Action<int> other = _ => calls++;
        Action<int> churn = _ =>
        {
            list.Remove(other);
            list.Add(other);
        };
        list.Add(churn);
        list.Add(other);
        for (var i = 0; i < 3; i++) list.Invoke(0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) list.Invoke(0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(103, calls);
    }

    // A nested call changes the list while the outer call still reads the old array; a later change
    // during another call must not reuse the array the outer call still reads.
    [Fact]
    public void A_nested_change_leaves_the_outer_call_its_array()
    {
        var list = new HandlerList<Action<int>>();
        Action<int> c = _ => Log("c");
        Action<int> a = depth =>
        {
            Log("a" + depth);
            if (depth == 1)
            {
                list.Remove(c);
                list.Add(c);
            }
            if (depth == 3) list.Remove(c);
        };
        Action<int> b = depth =>
        {
            Log("b" + depth);
            if (depth > 0) return;
            list.Invoke(1);
            list.Invoke(3);
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Invoke(0);
        Log("|");
        list.Invoke(2);
        Assert.Equal("a0 b0 a1 b1 c a3 b3 c c | a2 b2", string.Join(" ", _log));
    }
}
