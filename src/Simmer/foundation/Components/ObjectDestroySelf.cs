using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Removes its own object <see cref="delay"/> seconds of game time after its first frame.</summary>
public class ObjectDestroySelf : Behaviour
{
    public float delay = 1f;

    protected override void Start() => SceneObject.Destroy(SceneObject, delay);
}
