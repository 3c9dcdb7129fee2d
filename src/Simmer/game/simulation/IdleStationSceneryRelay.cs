using Simmer.Engine;

namespace IdleGame;

/// <summary>
/// Shows the stations' scenery the way the station desk row will once it exists: every station locked
/// or unlocked when loading has finished, a freshly unlocked station with its unlock effect (and the
/// next one locked), and the mega-upgrade effect. The desk row takes these calls over and replaces this.
/// </summary>
public sealed class IdleStationSceneryRelay : Behaviour
{
    private IdleLoadingGame? _loading;

    protected override void Start()
    {
        // The scene's own loading component; a scene without one (a test bench) shows nothing by itself.
        _loading = SceneObject.FindFirstObjectByType<IdleLoadingGame>();
        if (_loading is not null) _loading.OnLoadingDataFinished += ShowAll;
        IdleWorkController.Instance.OnUnlockNewWork += OnUnlockNewWork;
        IdleWorkController.Instance.OnMegaUpgradeWork += OnMegaUpgradeWork;
    }

    protected override void OnDestroy()
    {
        if (_loading is not null) _loading.OnLoadingDataFinished -= ShowAll;
        IdleWorkController.Instance.OnUnlockNewWork -= OnUnlockNewWork;
        IdleWorkController.Instance.OnMegaUpgradeWork -= OnMegaUpgradeWork;
    }

    private static void ShowAll()
    {
        var count = IdleWorkController.Instance.GetCurrentUnlockWorkCount();
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++) IdleFBXController.Instance.SetWorkState(i, i < count, false);
    }

    private static void OnUnlockNewWork(int workIndex)
    {
        IdleFBXController.Instance.SetWorkState(workIndex, true, true);
        IdleFBXController.Instance.SetWorkState(workIndex + 1, false, true);
    }

    private static void OnMegaUpgradeWork(int workIndex, int megaLevel) => IdleFBXController.Instance.PlayMegaUpgradeAnim(workIndex);
}
