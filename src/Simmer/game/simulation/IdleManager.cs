using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The manager's collector car: an endless circuit from the cash box along every unlocked station's
/// load point, loading the coins the customers paid into the station until it is full or has passed
/// the last station, then back to the cash box, where it unloads into the balance. Loading and
/// unloading run at the car's load speed and show flying coins, piles on the car, the carried amount
/// and the cash box's doors.
/// <para>
/// The load and unload timers, the coin emission clock and the coin flights run in this component's
/// own update on game time, so nothing of a destroyed car runs on: its flights end with it and their
/// coins go back to the pool.
/// </para>
/// </summary>
public sealed class IdleManager : IdleMoveableBase
{
    /// <summary>The car's coin spot in its local space: the middle of its bed.</summary>
    public static readonly Vector3 COIN_TO_ORIGINAL_POS = new(0, 0.7f, -0.34f);
    public static readonly Vector2 COIN_TO_POS_RANDOM_RANGE = new(0.193f, 0.25f);
    public static readonly Vector2 COIN_FROM_POS_RANDOM_RANGE = new(0.25f, 0.15f);
    public static readonly Vector3 COIN_STORED_ORIGINAL = new(-16.38f, 2.116f, 8.046f);
    public static readonly Vector2 COIN_STORED_POS_RANDOM_RANGE = new(1f, 0.1f);
    public static readonly int OutlineColor = Shader.PropertyToID("_OutlineColor");

    public const string DoorPath = "Game/scene/ManagerUpgradeEntrance/MoneyBox/";
    public const string FlyCoinName = "FlyCoin";
    public const string FlyCoinFolder = "GameView/Common";
    public const string CarMaterialPrefix = "car_mega_";
    public static readonly Color SpeedOutlineColor = ColorUtil.HexToColor("#FFE428");

    private const float LoadFlySeconds = 0.6f, UnloadFlySeconds = 1f;
    private const float DoorOpenSeconds = 0.5f, DoorCloseSeconds = 0.5f, EmptyDoorCloseSeconds = 1f;
    private const float MinUnloadSeconds = 0.5f;
    private const int MinLoadCoins = 10, CoinsPerUnloadTick = 3;
    private const float MinTickWait = 0.005f, MaxTickWait = 0.02f;

    /// <summary>The random source of the coins' spread and the emission clock's waits.</summary>
    public static Random Rng { get; set; } = IdleRandom.Random;

    public Text? m_TxtCoin;
    public Renderer? m_RendererCar;
    public SceneObject? m_CoinState1, m_CoinState2, m_CoinState3;
    /// <summary>Ease of the cash box's doors opening and closing.</summary>
    public AnimationCurve mDoorAnimCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>Station being driven to or loaded; -1 at or on the way to the cash box.</summary>
    public int mCurWorkIndex = -1;
    public double mAmount;
    public Transform? m_TFLeftDoor, m_TFRightDoor;
    /// <summary>Whether the landing coins may close the doors.</summary>
    public bool mCanCloseDoor = true;
    public Sequence? mDoorSeq;
    // The three door moves, each built at its first use and replayed at the later ones.
    private Sequence? mDoorOpen, mDoorClose, mDoorEmptyClose;
    private Action mEmptyDoorsOpened = null!;

    private enum Step { None, Loading, Unloading }

    private struct CoinFlight
    {
        public SceneObject Coin;
        public Vector3 From, To;
        public double Start;
        public float Duration, Peak, RiseShare;
        public bool Loading, Final;
    }

    private readonly List<CoinFlight> mFlights = new();
    private readonly List<Renderer> mRenderers = new();
    private Transform? mLabel;
    private Action mArriveStation = null!, mArriveStore = null!;
    private Action<bool> mLoadCoin = null!, mUnloadCoins = null!;

    // The running load or unload timer.
    private Step mStep;
    private double mStepStart;
    private float mStepSeconds;
    private bool mStepTimerDone;
    private double mStepLast, mStepLoad, mDelivery;
    private int mStepWork;

    // The coin emission clock.
    private Action<bool>? mEmitAction;
    private double mEmitEnd, mEmitAt;
    private float mEmitWait, mEmitFly;
    private bool mEmitAddFly;
    private int mEmitCount, mEmitMin;

    private static IdleManagerController Controller => IdleManagerController.Instance;
    private static IdleUserDataController Data => IdleUserDataController.Instance;

    public override float mSpeed => Controller.GetRealMoveSpeed();

    /// <summary>The station or cash-box step under way, for screens and tests: loading, unloading or none.</summary>
    public bool IsLoading => mStep == Step.Loading;
    public bool IsUnloading => mStep == Step.Unloading;

    /// <summary>Coins flying now (loading and unloading).</summary>
    public int FlyingCoinCount => mFlights.Count;

    protected override void Awake()
    {
        mArriveStation = ArriveStation;
        mArriveStore = ArriveStore;
        mEmptyDoorsOpened = EmptyDoorsOpened;
        mLoadCoin = LaunchLoadCoin;
        mUnloadCoins = LaunchUnloadCoins;
        m_RendererCar ??= Transform.Find("Model/Body")?.SceneObject.GetComponent<Renderer>();
        m_CoinState1 ??= Transform.Find("Model/CoinState1")?.SceneObject;
        m_CoinState2 ??= Transform.Find("Model/CoinState2")?.SceneObject;
        m_CoinState3 ??= Transform.Find("Model/CoinState3")?.SceneObject;
        mLabel = Transform.Find("CoinText");
        m_TxtCoin ??= mLabel?.Find("Text")?.SceneObject.GetComponent<Text>();

        m_TFLeftDoor = SceneObject.Find(DoorPath + "LeftDoor")?.Transform;
        m_TFRightDoor = SceneObject.Find(DoorPath + "RightDoor")?.Transform;
        if (m_TFLeftDoor is not null) m_TFLeftDoor.LocalRotation = Quaternion.Identity;
        if (m_TFRightDoor is not null) m_TFRightDoor.LocalRotation = Quaternion.Identity;
        DetachLabel();
        SetCarMaterial(Controller.GetManagerMegaLevel());
        SetAmount(0);
        SetOutlineColor();
        Controller.OnManagerMegaUpgrade += OnManagerMegaUpgrade;
        Controller.OnSpeedManagerStart += OnSpeedManagerStart;
        Controller.OnSpeedManagerStop += OnSpeedManagerStop;
    }

    // The label follows the car from beside it, without turning with it.
    private void DetachLabel()
    {
        if (mLabel is null) return;
        var rotation = mLabel.Rotation;
        mLabel.SetParent(Transform.Parent, true);
        mLabel.Rotation = rotation;
        var constraint = mLabel.SceneObject.GetComponent<PositionConstraint>() ?? mLabel.SceneObject.AddComponent<PositionConstraint>();
        constraint.SetSource(Transform);
        constraint.ActivateAndPreserveOffset();
    }

    protected override void Start() => GoToLoad();

    protected override void OnDestroy()
    {
        Controller.OnManagerMegaUpgrade -= OnManagerMegaUpgrade;
        Controller.OnSpeedManagerStart -= OnSpeedManagerStart;
        Controller.OnSpeedManagerStop -= OnSpeedManagerStop;
        mDoorSeq?.Kill();
        mDoorSeq = null;
        mMoveTween?.Kill();
        mRotateTween?.Kill();
        mStep = Step.None;
        mEmitAction = null;
        foreach (var flight in mFlights) ObjectPool.Instance.Dispose(flight.Coin);
        mFlights.Clear();
        if (mLabel.IsAlive()) SceneObject.Destroy(mLabel.SceneObject);
    }

    // ---- The circuit -------------------------------------------------------------------------

    private static int UnlockedCount => Data.GetWorkData().GetCurWorkLevelList().Count;

    /// <summary>Drives to the next station's load point and loads there.</summary>
    public void GoToLoad()
    {
        mCurWorkIndex += 1;
        if (UnlockedCount <= 0)
        {
            mCurWorkIndex = -1;
            return;
        }
        MoveToPosition(Controller.GetManagerLoadPos(mCurWorkIndex)).OnComplete(mArriveStation);
    }

    /// <summary>After a station: on to the next one while there is one and room, else to the cash box.</summary>
    public void JudgeBehaviour()
    {
        if (mCurWorkIndex < UnlockedCount - 1 && mAmount < Controller.GetManagerCapacity()) GoToLoad();
        else GoToStore();
    }

    /// <summary>Drives to the cash box and unloads there.</summary>
    public void GoToStore() => MoveToPosition(Controller.GetManagerStorePos()).OnComplete(mArriveStore);

    private void ArriveStation()
    {
        var station = mCurWorkIndex;
        var stored = Data.GetWorkData().GetWorkStoredCoin(station);
        if (stored <= 0)
        {
            JudgeBehaviour();
            return;
        }
        // A mega upgrade can leave the car carrying more than its new capacity: then it takes nothing.
        var free = Controller.GetManagerCapacity() - mAmount;
        if (free <= 0)
        {
            GoToStore();
            return;
        }
        var load = Math.Min(stored, free);
        var speed = Controller.GetRealLoadSpeed();
        var seconds = (float)(load / speed);
        Data.GetWorkData().ManagerLoading(station, load, seconds);
        BeginStep(Step.Loading, seconds, mAmount, load);
        mStepWork = station;
        ShowCoinAnim(seconds, LoadFlySeconds, mLoadCoin, true, MinLoadCoins);
    }

    private void ArriveStore()
    {
        mCurWorkIndex = -1;
        IdleSoundsController.PlayManagerOpenBoxSound();
        mCanCloseDoor = false;
        var open = PlayDoors(ref mDoorOpen, 90, DoorOpenSeconds, mDoorAnimCurve);
        if (mAmount > 0)
        {
            open.OnComplete(null);
            var seconds = (float)Math.Max(MinUnloadSeconds, mAmount / Controller.GetRealLoadSpeed());
            mDelivery = GetAmount();
            Data.GetCashData().ManagerAdding(mDelivery, seconds);
            IdleSoundsController.PlayManagerCheckOutSound();
            BeginStep(Step.Unloading, seconds, mAmount, 0);
            ShowCoinAnim(seconds, UnloadFlySeconds, mUnloadCoins, false, 0);
            return;
        }
        open.OnComplete(mEmptyDoorsOpened);
    }

    private void EmptyDoorsOpened()
    {
        mCanCloseDoor = true;
        PlayDoors(ref mDoorEmptyClose, 0, EmptyDoorCloseSeconds, null);
        GoToLoad();
    }

    /// <summary>Stops the door move under way and plays <paramref name="doors"/>, built the first time (eased by <paramref name="curve"/>, else elastic).</summary>
    private Sequence PlayDoors(ref Sequence? doors, float angle, float seconds, AnimationCurve? curve)
    {
        mDoorSeq?.Kill();
        doors ??= curve is null ? DoorTween(angle, seconds).SetEase(Ease.OutElastic) : DoorTween(angle, seconds).SetEase(curve);
        doors.Replay();
        return mDoorSeq = doors;
    }

    // Both doors to the given opening angle together, on game time, owned by the car.
    private Sequence DoorTween(float angle, float seconds)
    {
        var sequence = Tweens.Sequence().SetTarget(this);
        // The children run linearly; the sequence's own ease shapes both doors.
        if (m_TFLeftDoor.IsAlive()) sequence.Join(m_TFLeftDoor.TweenLocalRotate(new Vector3(0, angle, 0), seconds).SetEase(Ease.Linear));
        if (m_TFRightDoor.IsAlive()) sequence.Join(m_TFRightDoor.TweenLocalRotate(new Vector3(0, -angle, 0), seconds).SetEase(Ease.Linear));
        if (sequence.Duration <= 0) sequence.AppendInterval(seconds);
        return sequence;
    }

    private void CloseDoors()
    {
        IdleSoundsController.PlayManagerCloseBoxSound();
        PlayDoors(ref mDoorClose, 0, DoorCloseSeconds, mDoorAnimCurve);
    }

    private void BeginStep(Step step, float seconds, double last, double load)
    {
        mStep = step;
        mStepStart = Time.TimeAsDouble;
        mStepSeconds = seconds;
        mStepTimerDone = false;
        mStepLast = last;
        mStepLoad = load;
    }

    protected override void Update()
    {
        var now = Time.TimeAsDouble;
        UpdateStep(now);
        if (mEmitAction is not null && now >= mEmitAt) EmitTick(now);
        UpdateFlights(now);
    }

    private void UpdateStep(double now)
    {
        if (mStep == Step.None || mStepTimerDone) return;
        var elapsed = (float)(now - mStepStart);
        var speed = Controller.GetRealLoadSpeed();
        if (mStep == Step.Loading)
        {
            if (elapsed < mStepSeconds) SetAmount(mStepLast + speed * elapsed);
            else
            {
                mStepTimerDone = true;
                SetAmount(mStepLast + mStepLoad);
            }
            return;
        }
        if (elapsed < mStepSeconds)
        {
            SetAmount(Math.Max(0, mStepLast - speed * elapsed));
            return;
        }
        mStep = Step.None;
        mCanCloseDoor = true;
        Data.GetCashData().ChangeCoin(true, mDelivery);
        mDelivery = 0;
        SetAmount(0);
        GoToLoad();
    }

    // The final loading coin has landed: the load is complete and the car moves on.
    private void FinishLoad()
    {
        mStep = Step.None;
        SetAmount(mStepLast + mStepLoad);
        JudgeBehaviour();
    }

    /// <summary>
    /// Pays what the car carries into the balance now (with the menu bonus, as the cash box would) and
    /// empties the car; a delivery under way is paid in full and does not follow. During a load only
    /// what the station has given up counts: the load itself once its timer has ended.
    /// </summary>
    public void PayCarriedAmount()
    {
        double pay;
        if (mStep == Step.Unloading) pay = mDelivery;
        else
        {
            var carried = mStep == Step.Loading ? mStepLast + (mStepTimerDone ? mStepLoad : 0) : mAmount;
            pay = WithMenuBonus(carried);
        }
        mStep = Step.None;
        mEmitAction = null;
        mDelivery = 0;
        SetAmount(0);
        if (pay > 0) Data.GetCashData().ChangeCoin(true, pay);
    }

    // ---- Amount and looks --------------------------------------------------------------------

    /// <summary>What the balance gets for the carried coins: times the single-precision 1.2 while the menu bonus is on.</summary>
    public double GetAmount() => WithMenuBonus(mAmount);

    private static double WithMenuBonus(double amount) =>
        IdleIncomeController.Instance.IsIncreaseIncome ? amount * IdleIncomeController.IncreaseIncomeRatio : amount;

    /// <summary>Sets the carried coins, their label and the piles on the car.</summary>
    public void SetAmount(double value)
    {
        mAmount = value;
        if (m_TxtCoin.IsAlive()) m_TxtCoin.SetMinifyFormat(value);
        SetCoinState(mAmount);
    }

    /// <summary>Shows the pile for the share of the capacity carried: some, at least half, full.</summary>
    public void SetCoinState(double amount)
    {
        var ratio = amount / Controller.GetManagerCapacity();
        var shown = ratio >= 1 ? 3 : ratio >= 0.5 ? 2 : ratio > 0 ? 1 : 0;
        // Only a pile whose state changes is touched: switching objects every frame is not free.
        m_CoinState1?.SetActive(shown == 1);
        m_CoinState2?.SetActive(shown == 2);
        m_CoinState3?.SetActive(shown == 3);
    }

    /// <summary>Puts the mega level's body material on the car ("car_mega_0" when it has none) with the boost's outline.</summary>
    public void SetCarMaterial(int megaLevel)
    {
        if (!m_RendererCar.IsAlive()) return;
        var material = AssetUtils.GetMaterial(CarMaterialPrefix + megaLevel) ?? AssetUtils.GetMaterial(CarMaterialPrefix + 0);
        if (material is null) return;
        m_RendererCar.SharedMaterial = material;
        m_RendererCar.Material?.SetColor(OutlineColor, CurrentOutline);
    }

    /// <summary>Sets the outline of every renderer of the car: yellow while the speed boost runs, else black.</summary>
    public void SetOutlineColor() => SetOutline(CurrentOutline);

    private static Color CurrentOutline => Controller.IsSpeedManager ? SpeedOutlineColor : Color.Black;

    private void SetOutline(Color color)
    {
        SceneObject.GetComponentsInChildren(mRenderers, includeInactive: true);
        foreach (var renderer in mRenderers) renderer.Material?.SetColor(OutlineColor, color);
        mRenderers.Clear();
    }

    public void OnManagerMegaUpgrade(int megaLevel) => SetCarMaterial(megaLevel);

    public void OnSpeedManagerStart() => SetOutline(SpeedOutlineColor);

    public void OnSpeedManagerStop() => SetOutline(Color.Black);

    // ---- Coins -------------------------------------------------------------------------------

    /// <summary>
    /// Starts the coin emission clock: ticks a uniform 5 to 20 ms apart, each calling
    /// <paramref name="action"/> with whether it is the last. The last tick is the first whose wait
    /// (plus <paramref name="flyDuration"/> with <paramref name="addFlyTime"/>) reaches the end of
    /// <paramref name="duration"/> once at least <paramref name="minCount"/> ticks have run.
    /// </summary>
    public void ShowCoinAnim(float duration, float flyDuration, Action<bool> action, bool addFlyTime, int minCount)
    {
        var now = Time.TimeAsDouble;
        mEmitAction = action;
        mEmitEnd = now + duration;
        mEmitFly = flyDuration;
        mEmitAddFly = addFlyTime;
        mEmitMin = minCount;
        mEmitCount = 0;
        ScheduleTick(now);
    }

    private void ScheduleTick(double now)
    {
        mEmitCount += 1;
        mEmitWait = MinTickWait + (float)Rng.NextDouble() * (MaxTickWait - MinTickWait);
        mEmitAt = now + mEmitWait;
    }

    private void EmitTick(double now)
    {
        var action = mEmitAction!;
        var final = now + mEmitWait + (mEmitAddFly ? mEmitFly : 0) >= mEmitEnd && mEmitCount >= mEmitMin;
        if (final) mEmitAction = null;
        else ScheduleTick(now);
        action(final);
    }

    /// <summary>A random start on the station's coin pile.</summary>
    public Vector3 GetFromCoinPos() =>
        IdleWorkController.Instance.GetWorkCoinPos(mStepWork) + new Vector3(Spread(COIN_FROM_POS_RANDOM_RANGE.X), 0, Spread(COIN_FROM_POS_RANDOM_RANGE.Y));

    /// <summary>A random point in the car's bed, in world space now.</summary>
    public Vector3 GetToCoinPos() =>
        Transform.TransformPoint(COIN_TO_ORIGINAL_POS + new Vector3(Spread(COIN_TO_POS_RANDOM_RANGE.X), 0, Spread(COIN_TO_POS_RANDOM_RANGE.Y)));

    /// <summary>A random point in the cash box.</summary>
    public Vector3 GetStoredCoinPos() =>
        COIN_STORED_ORIGINAL + new Vector3(Spread(COIN_STORED_POS_RANDOM_RANGE.X), 0, Spread(COIN_STORED_POS_RANDOM_RANGE.Y));

    private static float Spread(float range) => (float)(Rng.NextDouble() * 2 - 1) * range;

    private static float Between(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

    private void LaunchLoadCoin(bool final)
    {
        var from = GetFromCoinPos();
        Launch(from, GetToCoinPos(), LoadFlySeconds, from.Y + 1, 0.3333f, true, final);
    }

    private void LaunchUnloadCoins(bool final)
    {
        for (var i = 0; i < CoinsPerUnloadTick; i++)
        {
            var to = GetStoredCoinPos();
            Launch(GetToCoinPos(), to, UnloadFlySeconds, to.Y + Between(0.3f, 0.8f), 0.6667f, false, final && i == CoinsPerUnloadTick - 1);
        }
    }

    private void Launch(Vector3 from, Vector3 to, float seconds, float peak, float riseShare, bool loading, bool final)
    {
        var coin = ObjectPool.Instance.GetGame(FlyCoinName, FlyCoinFolder);
        if (coin is null)
        {
            // Without the coin template the flight is only its time: the landing still follows.
            if (final) Land(loading);
            return;
        }
        coin.Transform.SetPositionAndRotation(from, MathUtil.FromEuler(Between(0, 360), Between(0, 360), Between(0, 360)));
        mFlights.Add(new CoinFlight
        {
            Coin = coin,
            From = from,
            To = to,
            Start = Time.TimeAsDouble,
            Duration = seconds,
            Peak = peak,
            RiseShare = riseShare,
            Loading = loading,
            Final = final,
        });
    }

    private void UpdateFlights(double now)
    {
        var ease = Tweens.DefaultEase;
        for (var i = 0; i < mFlights.Count; i++)
        {
            var f = mFlights[i];
            var t = Math.Clamp((float)(now - f.Start) / f.Duration, 0, 1);
            if (f.Coin.IsAlive()) f.Coin.Transform.Position = FlightPoint(f, t, ease);
            if (t < 1) continue;
            mFlights.RemoveAt(i--);
            ObjectPool.Instance.Dispose(f.Coin);
            if (f.Final) Land(f.Loading);
        }
    }

    private static Vector3 FlightPoint(in CoinFlight f, float t, Ease ease)
    {
        var across = Eases.Evaluate(ease, t);
        var x = f.From.X + (f.To.X - f.From.X) * across;
        var z = f.From.Z + (f.To.Z - f.From.Z) * (f.Loading ? t : across);
        float y;
        if (t < f.RiseShare) y = f.From.Y + (f.Peak - f.From.Y) * Eases.Evaluate(Ease.OutQuad, t / f.RiseShare);
        else y = f.Peak + (f.To.Y - f.Peak) * Eases.Evaluate(Ease.InQuad, (t - f.RiseShare) / (1 - f.RiseShare));
        return new Vector3(x, y, z);
    }

    private void Land(bool loading)
    {
        if (loading)
        {
            if (mStep == Step.Loading) FinishLoad();
        }
        else if (mCanCloseDoor) CloseDoors();
    }
}
