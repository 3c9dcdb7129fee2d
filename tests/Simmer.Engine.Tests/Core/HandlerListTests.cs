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
}
