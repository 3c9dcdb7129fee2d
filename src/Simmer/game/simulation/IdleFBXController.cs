using System.Numerics;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>The kitchen scenery's cookers: the cooker template of each dish, loaded once and kept.</summary>
public sealed class IdleFBXController : Singleton<IdleFBXController>
{
    public const string CookerFolder = "GameView/Cookers";

    private readonly Dictionary<int, Template> m_ObjCookerPrefabs = new();

    /// <summary>The cooker template of a dish: "Cooker" + dish number under "GameView/Cookers".</summary>
    public Template? GetCookerPrefab(TypeOfFood type)
    {
        var n = (int)type;
        if (m_ObjCookerPrefabs.TryGetValue(n, out var cached)) return cached;
        var template = AssetUtils.GetGame("Cooker" + n, CookerFolder);
        if (template is not null) m_ObjCookerPrefabs[n] = template;
        return template;
    }
}

/// <summary>
/// A cooker model: its smoke and its stove. On the loading panel it is shown large, without the stove,
/// and its smoke keeps rising while a language change has stopped game time.
/// </summary>
public sealed class IdleFoodFBX : Behaviour
{
    public ParticleSystem? mSmokeParticle;
    public SceneObject? mBottomObj;
    public bool mIsInLoading;
    public float mDeltaTime;
    public float mTimeAtLastFrame;

    public void ShowInLoading()
    {
        mIsInLoading = true;
        Transform.LocalScale = new Vector3(690);
        if (mSmokeParticle is not null)
        {
            mSmokeParticle.Transform.LocalScale = new Vector3(0.2f);
            if (mSmokeParticle.GetComponent<ParticleSystemRenderer>() is { } r) r.SortingOrder = 99;
        }
        mBottomObj?.SetActive(false);
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        mDeltaTime = now - mTimeAtLastFrame;
        mTimeAtLastFrame = now;
        if (!mIsInLoading || MathF.Abs(Time.TimeScale) >= 1e-6f || mSmokeParticle is null) return;
        mSmokeParticle.Simulate(mDeltaTime, withChildren: true, restart: false);
        mSmokeParticle.Play();
    }
}
