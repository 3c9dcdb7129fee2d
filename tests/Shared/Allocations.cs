namespace Simmer.Tests.Shared;

/// <summary>What a code path allocates on this thread once it has run before.</summary>
public static class Allocations
{
    /// <summary>Runs <paramref name="path"/> once to warm up, then the bytes of <paramref name="repeats"/> more runs.</summary>
    public static long OnRepeat(Action path, int repeats = 3)
    {
        path();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < repeats; i++) path();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
