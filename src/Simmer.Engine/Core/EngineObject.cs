using System.Threading;

namespace Simmer.Engine;

/// <summary>Base of everything the scene owns: an id, a name and a destroyed flag.</summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private volatile bool _destroyed;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object was destroyed; safe to read from any thread.</summary>
    public bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Set while destruction runs its callbacks, so a callback that destroys the same object again does nothing.</summary>
    internal bool DestroyStarted;

    /// <summary>True for an object that <see cref="Resources"/> hands out (shared by everyone who loads it); it cannot be destroyed.</summary>
    public bool IsAsset { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The one "empty" test: a reference that is set and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
