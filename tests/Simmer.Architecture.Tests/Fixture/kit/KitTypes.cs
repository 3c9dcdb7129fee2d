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

internal sealed class KitClean
{
    public int Twice(int v) => v * 2;
}
