namespace Simmer.Architecture.Tests.Fixture.Game;

// Stand-ins for game code, referred to by the kit-side fixtures next door.
internal static class GameThing
{
    public static int Count() => 3;
}

internal sealed class GameRecord
{
    public int Value { get; set; }
}
