using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Components of pooled objects that want to know when they are taken and handed back.</summary>
public interface IRecycleable
{
    void OnSpawn();
    void OnDispose();
}

/// <summary>The pool marker of a pooled instance: the resource path of its pool.</summary>
public sealed class DisposeSelf : Component
{
    public string AssetName { get; set; } = "";

    /// <summary>True while the instance waits in its pool.</summary>
    internal bool IsIdle { get; set; }

    public void Init(string assetName) => AssetName = assetName;
}

/// <summary>
/// Recycles instances of templates by resource path. Reuse is last in, first out; idle instances and
/// then empty pools are dropped after 30 s of real time. Main thread only.
/// </summary>
public sealed class ObjectPool : KeelSingleton<ObjectPool>
{
    public const string DEFAULT_PREFAB_ROOT_PATH = AssetUtils.DEFAULT_PREFAB_ROOT_PATH;
    public const string DEFAULT_GAME_PATH = AssetUtils.DEFAULT_GAME_PATH;
    public const string DEFAULT_PARTICLE_PATH = AssetUtils.DEFAULT_PARTICLE_PATH;
    public const float POOL_ITEM_DELETE_TIME = 30.0f;
    public const float ASSET_DELETE_TIME = 30.0f;

    /// <summary>
    /// How many times longer than the game's 30 s idle instances and empty pools are kept (1 in the game).
    /// A benchmark raises it to measure a frame without the rebuilds that follow an expiry.
    /// </summary>
    internal static float KeepScale { get; set; } = 1f;

    /// <summary>Instances built from templates so far (not taken from a pool); a benchmark's check reads it.</summary>
    internal static long BuiltCount { get; private set; }

    private readonly Dictionary<string, PoolItem> mPoolItems = new(StringComparer.Ordinal);
    private readonly List<string> mKeys = new();
    private readonly List<int> mToDelete = new();
    // Joined resource paths by (name, path, root), so that a take by name builds no text.
    private readonly Dictionary<(string Name, string Path, string Root), string> mFullPaths = new();

    internal static float Now => Time.RealtimeSinceStartup;

    /// <summary>An active instance of the template at <paramref name="assetName"/>; null (logged) when there is no template.</summary>
    public SceneObject? Get(string assetName)
    {
        if (!mPoolItems.TryGetValue(assetName, out var pool))
        {
            pool = new PoolItem(assetName);
            // A pool is kept only for a template that exists, so a missing one is looked up again next time.
            if (pool.m_ObjPrefab is null) return null;
            Add(pool);
        }
        return pool.Get();
    }

    public SceneObject? GetGame(string name, string? path = "") => Get(FullPath(name, path, DEFAULT_GAME_PATH));

    public SceneObject? GetView(string name, string? path, bool needDefaltPath = true) =>
        Get(FullPath(name, path, needDefaltPath ? DEFAULT_PREFAB_ROOT_PATH : ""));

    public SceneObject? GetParticle(string particleName) => Get(FullPath(particleName, DEFAULT_PARTICLE_PATH, ""));

    private string FullPath(string? name, string? path, string root)
    {
        var key = (name ?? "", path ?? "", root);
        if (!mFullPaths.TryGetValue(key, out var full))
        {
            full = AssetUtils.GetFullPath(name, path, root);
            mFullPaths.Add(key, full);
        }
        return full;
    }

    /// <summary>
    /// Hands an instance back to its pool (made again when it was dropped). An object from no pool is
    /// destroyed; one that already waits in its pool is left as it is.
    /// </summary>
    public void Dispose(SceneObject? go)
    {
        if (!go.IsAlive()) return;
        var marker = go.GetComponent<DisposeSelf>();
        if (marker is null)
        {
            SceneObject.Destroy(go);
            return;
        }
        if (marker.IsIdle)
        {
            Log.Warning($"ObjectPool: '{go.Name}' was handed back twice; the second time is ignored.");
            return;
        }
        if (!mPoolItems.TryGetValue(marker.AssetName, out var pool)) pool = CreatePoolItem(marker.AssetName);
        pool.Dispose(go, marker, Transform);
    }

    public PoolItem CreatePoolItem(string assetName)
    {
        var pool = new PoolItem(assetName);
        Add(pool);
        return pool;
    }

    private void Add(PoolItem pool)
    {
        mKeys.Add(pool.mAssetName);
        mPoolItems.Add(pool.mAssetName, pool);
    }

    protected override void Update()
    {
        var now = Now;
        for (var i = 0; i < mKeys.Count; i++)
        {
            if (mPoolItems[mKeys[i]].Update(now)) continue;
            mPoolItems.Remove(mKeys[i]);
            mToDelete.Add(i);
        }
        for (var i = mToDelete.Count - 1; i >= 0; i--) mKeys.RemoveAt(mToDelete[i]);
        mToDelete.Clear();
    }

    internal int PoolCount => mPoolItems.Count;

    internal int IdleCount(string assetName) => mPoolItems.TryGetValue(assetName, out var p) ? p.mItems.Count : -1;

    /// <summary>The idle instances of one template.</summary>
    public sealed class PoolItem
    {
        public readonly struct Item(SceneObject gameObject, float time)
        {
            public SceneObject gameObject { get; } = gameObject;
            public float Time { get; } = time;
        }

        internal readonly string mAssetName;
        internal readonly Template? m_ObjPrefab;
        // Room for what a busy pool holds idle, so that handing back does not grow the list mid-play.
        internal readonly List<Item> mItems = new(16);
        private readonly List<IRecycleable> mRecycleables = new();
        private float mNullTime;

        public PoolItem(string assetName)
        {
            mAssetName = assetName;
            m_ObjPrefab = Resources.Load<Template>(assetName);
            mNullTime = Now;
        }

        public SceneObject? Get()
        {
            mNullTime = Now;
            while (mItems.Count > 0)
            {
                var last = mItems[^1].gameObject;
                mItems.RemoveAt(mItems.Count - 1);
                if (!last.IsAlive()) continue;
                last.GetComponent<DisposeSelf>()!.IsIdle = false;
                last.SetActive(true);
                // Out of the pool's persistent object into the active scene, as a fresh instance is.
                last.Transform.SetParent(null);
                SceneManager.MoveObjectToScene(last, SceneManager.ActiveScene);
                Notify(last, spawn: true);
                return last;
            }
            if (m_ObjPrefab is null)
            {
                Log.Warning($"ObjectPool: no template at '{mAssetName}'.");
                return null;
            }
            var made = m_ObjPrefab.Instantiate();
            BuiltCount++;
            var marker = made.GetComponent<DisposeSelf>() ?? made.AddComponent<DisposeSelf>();
            marker.Init(mAssetName);
            Notify(made, spawn: true);
            return made;
        }

        internal void Dispose(SceneObject go, DisposeSelf marker, Transform poolRoot)
        {
            // Only the components active at hand-back hear of it.
            go.GetComponentsInChildren(mRecycleables);
            go.Transform.SetParent(poolRoot);
            go.SetActive(false);
            marker.IsIdle = true;
            mItems.Add(new Item(go, Now));
            foreach (var r in mRecycleables) Recycle(r, spawn: false);
            mRecycleables.Clear();
        }

        /// <summary>Destroys expired idle instances; false when the pool itself is due to be dropped.</summary>
        internal bool Update(float now)
        {
            var expired = -1;
            for (var i = mItems.Count - 1; i >= 0; i--)
            {
                if (now - mItems[i].Time < POOL_ITEM_DELETE_TIME * KeepScale) continue;
                expired = i;
                break;
            }
            if (expired >= 0)
            {
                for (var i = 0; i <= expired; i++) SceneObject.Destroy(mItems[i].gameObject);
                mItems.RemoveRange(0, expired + 1);
                if (mItems.Count == 0) mNullTime = now;
            }
            return mItems.Count > 0 || now - mNullTime < ASSET_DELETE_TIME * KeepScale;
        }

        private void Notify(SceneObject go, bool spawn)
        {
            go.GetComponentsInChildren(mRecycleables);
            foreach (var r in mRecycleables) Recycle(r, spawn);
            mRecycleables.Clear();
        }

        private static void Recycle(IRecycleable r, bool spawn)
        {
            if (spawn) r.OnSpawn();
            else r.OnDispose();
        }
    }
}
