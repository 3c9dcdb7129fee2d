using Simmer.Architecture.Tests.Fixture.Game;

namespace Simmer.Architecture.Tests.Fixture.Kit;

// Kit-side fixtures: one refers to game code only inside a method body, one only through a
// generic argument of a field, one not at all.
internal sealed class KitCallsGameInBody
{
    public int Touch() => GameThing.Count();
}

internal sealed class KitHoldsGameInGeneric
{
    private readonly List<GameRecord> _rows = new();
    public int Rows => _rows.Count;
}

// Refers to game code only after a jump table, which the scan must step over whole.
internal sealed class KitCallsGameAfterSwitch
{
    public int Pick(int v)
    {
        var n = v switch { 0 => 3, 1 => 5, 2 => 7, 3 => 11, _ => 13 };
        return n + GameThing.Count();
    }
}

internal sealed class KitClean
{
    public int Twice(int v) => v * 2;
}
