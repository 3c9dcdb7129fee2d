using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleGame;

/// <summary>
/// The cook of a station, created by <see cref="IdleWorkController"/> at the station's rest point. It serves
/// the customers seated at its table one at a time in the order they sat down: each cycle of the dish's
/// cooking time T (over the station's speed factor) is 15 % walking to the stove, 50 % cooking, 15 % walking
/// back and 20 % for the dish's flight to the customer, shown by the bar over its head. A tap on the table
/// serves the first waiting customer at once. It wears the model of the station's super chef and marks the
/// chef's favourite dish.
/// <para>
/// Each cycle has a number; the steps of a cycle that a tap aborted or that a newer cycle replaced do
/// nothing when they come due, while a dish already in the air still reaches its customer.
/// </para>
/// </summary>
public sealed class IdleWorker : IdleMoveableBase
{
    public const string ModelFolder = "GameView/Cook";
    public const string FoodFolder = "GameView/Foods";
    public const string TableLightColor = "#555555";
    public const string FillSprite = "GameScene_ProgressUp", FavoriteFillSprite = "GameScene_ProgressUp_Gold";
    public static readonly int Emission = Shader.PropertyToID("_Emission");
    public static readonly int OutlineColor = Shader.PropertyToID("_OutlineColor");

    private const float WalkShare = 0.3f, CookShare = 0.5f, FlyShare = 0.2f, TurnSeconds = 0.1f;
    private const float DishReach = 0.45f, DishStartHeight = 0.779f, DishLandReach = 0.48f;
    /// <summary>Height of a dish standing on a table top.</summary>
    public const float DishLandHeight = 0.7f;
    private const float FlashSeconds = 0.05f, PunchScale = 1.05f, PunchSeconds = 0.05f;

    /// <summary>Holds the cook's model.</summary>
    public Transform? m_TFContent;
    public Slider? m_SliderProgress;
    public SceneObject? m_ObjFavorite;
    public Image? m_ImgFavoriteBg;
    public Image? m_ImgFavoriteIcon;
    public Image? m_ImgFill;

    public int mWorkIndex;
    public TypeOfFood mFoodType;
    public IdleCustomerQueue? mCustomerQueue;
    /// <summary>A cycle is running (its dish may still be in the air).</summary>
    public bool mIsWork;
    public Timer? mTimer;
    public Timer? mLightTimer;
    public Tween? mSliderTween;
    public Tween? mTableTween;
    /// <summary>The station's table ("Game/scene/table" + station), the target of taps.</summary>
    public SceneObject? ObjTable;
    public Material? m_TableMaterial;
    public Color mLightColor;
    public Color mNormalColor;

    private int mCycle;
    // The running cycle's number, table and step times.
    private int mStepCycle;
    private IdleCustomerQueue? mStepQueue;
    private float mStepWalk, mStepCook, mStepFly;
    private Action? mAtWork, mCooked, mBackWithDish, mBarDone;
    private readonly List<Flight> mFlights = new();
    // Flights that landed, kept with their tweens for the next dishes.
    private readonly Stack<Flight> mIdleFlights = new();
    private Tweener<float>? mBarTween;
    private string? mDishName;
    private TypeOfFood mDishNameType;
    private ClickListener? mTableListener;
    private IdleCustomerController? mArriveSource;
    private IdleSuperChefController? mChefSource;
    private IdleUserWorkData? mFoodSource;

    // A dish in the air with its tweens and what its landing does. The tweens reach the dish through the
    // flight, so one flight carries dish after dish. The spin is two half turns, the second waiting out
    // the first: played as a sequence of the two would play them, with durations that change per dish.
    private sealed class Flight
    {
        public SceneObject Dish = null!;
        public IdleCustomer? Customer;
        public IdleCustomerQueue? Queue;
        public Action? AfterFinished;
        public int Cycle;
        public Tweener<Vector3>? Move, SpinFirst, SpinSecond;
        public readonly Action Land;
        public readonly Func<Vector3> GetPosition, GetAngles;
        public readonly Action<Vector3> SetPosition, SetAngles;

        public Flight(IdleWorker worker)
        {
            Land = () => worker.Landed(this);
            GetPosition = () => Dish.Transform.Position;
            SetPosition = v => Dish.Transform.Position = v;
            GetAngles = () => Dish.Transform.LocalEulerAngles;
            SetAngles = v => Dish.Transform.LocalEulerAngles = v;
        }

        public void Spin(Vector3 turn, float half)
        {
            var target = Dish.Transform;
            (SpinFirst?.Restart(turn, half) ?? (SpinFirst = Tweens.To(GetAngles, SetAngles, turn, half).SetRelative())).SetTarget(target);
            (SpinSecond?.Restart(turn, half) ?? (SpinSecond = Tweens.To(GetAngles, SetAngles, turn, half).SetRelative())).SetTarget(target).SetDelay(half);
        }

        public void StopSpin()
        {
            SpinFirst?.Kill();
            SpinSecond?.Kill();
        }
    }

    public override float mSpeed => IdleWorkController.Instance.GetWorkerWalkSpeed(mWorkIndex);

    /// <summary>Dishes in the air now.</summary>
    public int FlightCount => mFlights.Count;

    private static IdleWorkController Works => IdleWorkController.Instance;

    /// <summary>Sets the cook up for station <paramref name="index"/>: its dish, events, model, table, bar and table taps.</summary>
    public void Init(int index)
    {
        mWorkIndex = index;
        mFoodType = IdleUserDataController.Instance.GetWorkData().GetWorkFoodType(index);
        Bind();
        Subscribe();
        OnUnlockNewChef(IdleSuperChefController.Instance.GetWorkChefId(index), index);
        var tables = IdleCustomerController.Instance.UnlockCustomerQueues;
        mCustomerQueue = index < tables.Count ? tables[index] : null;
        if (m_SliderProgress is not null)
        {
            var bar = m_SliderProgress.Transform;
            var offset = bar.LocalPosition;
            bar.SetParent(Transform.Parent, false);
            bar.LocalRotation = Quaternion.Identity;
            bar.Position = Transform.Position + offset;
            var follow = bar.SceneObject.GetComponent<PositionConstraint>() ?? bar.SceneObject.AddComponent<PositionConstraint>();
            follow.SetSource(Transform);
            follow.TranslationOffset = offset;
            follow.ConstraintActive = true;
            m_SliderProgress.Value = 0;
            bar.SceneObject.SetActive(false);
        }
        ObjTable = IdleFBXController.FindTable(index);
        m_TableMaterial = ObjTable?.GetComponentInChildren<Renderer>(includeInactive: true)?.Material;
        mLightColor = ColorUtil.HexToColor(TableLightColor);
        if (m_TableMaterial is not null) mNormalColor = m_TableMaterial.GetColor(Emission);
        mTableListener = ClickListener.Get(ObjTable);
        if (mTableListener is not null) mTableListener.onClick += TableAction;
    }

    // The frame's parts by name, once.
    private void Bind()
    {
        var t = Transform;
        m_TFContent ??= t.Find("Content") ?? t;
        m_SliderProgress ??= t.Find("Progress")?.SceneObject.GetComponent<Slider>();
        m_ObjFavorite ??= t.Find("Progress/Favorite")?.SceneObject;
        m_ImgFavoriteBg ??= t.Find("Progress/Favorite/FavoriteBg")?.SceneObject.GetComponent<Image>();
        m_ImgFavoriteIcon ??= t.Find("Progress/Favorite/FavoriteBg/FavoriteIcon")?.SceneObject.GetComponent<Image>();
        m_ImgFill ??= t.Find("Progress/Fill Area/Fill")?.SceneObject.GetComponent<Image>();
    }

    private void Subscribe()
    {
        Unsubscribe();
        mArriveSource = IdleCustomerController.Instance;
        mArriveSource.OnCustomerArriveSeat += OnCustomerArriveSeat;
        mChefSource = IdleSuperChefController.Instance;
        mChefSource.OnUnlockNewChefElse += OnUnlockNewChef;
        mFoodSource = IdleUserDataController.Instance.GetWorkData();
        mFoodSource.OnChangeFoodType += OnChangeFoodType;
    }

    private void Unsubscribe()
    {
        if (mArriveSource is not null) mArriveSource.OnCustomerArriveSeat -= OnCustomerArriveSeat;
        if (mChefSource is not null) mChefSource.OnUnlockNewChefElse -= OnUnlockNewChef;
        if (mFoodSource is not null) mFoodSource.OnChangeFoodType -= OnChangeFoodType;
        mArriveSource = null;
        mChefSource = null;
        mFoodSource = null;
    }

    /// <summary>Starts a cycle when the cook is idle and a seated customer waits.</summary>
    public void DoWork()
    {
        var queue = mCustomerQueue;
        if (mIsWork || queue is null || queue.CustomerQueueNoEat.Count == 0) return;
        mIsWork = true;
        mStepCycle = ++mCycle;
        mStepQueue = queue;
        var total = IdleFoodController.Instance.GetCreateFoodTime(mWorkIndex);
        mStepWalk = WalkShare * total * 0.5f;
        mStepCook = CookShare * total;
        mStepFly = FlyShare * total;
        StartBar(total);
        MoveToPosition(Works.GetWorkerWorkPos(mWorkIndex), mStepWalk).OnComplete(mAtWork ??= AtWork);
    }

    // The cycle's steps; each does nothing once the cycle was stopped. A dish of a stopped cycle may
    // still land: its flight carries the cycle it belongs to.
    private void AtWork()
    {
        if (mStepCycle != mCycle) return;
        FaceTable();
        this.Rearm(ref mTimer, mStepCook, mCooked ??= Cooked);
    }

    private void Cooked()
    {
        if (mStepCycle != mCycle) return;
        MoveToPosition(Works.GetWorkerStayPos(mWorkIndex), mStepWalk).OnComplete(mBackWithDish ??= BackWithDish);
    }

    private void BackWithDish()
    {
        if (mStepCycle != mCycle) return;
        FaceTable();
        var queue = mStepQueue!;
        if (queue.CustomerQueueNoEat.Count == 0)
        {
            mIsWork = false;
            return;
        }
        Serve(queue.CustomerQueueNoEat.Dequeue(), mStepFly, null, mStepCycle);
    }

    private void Served(int cycle)
    {
        if (cycle != mCycle) return;
        mIsWork = false;
        DoWork();
    }

    private void StartBar(float seconds)
    {
        var bar = m_SliderProgress;
        if (bar is null) return;
        // The last cycle's bar may not have reset yet: its dish lands in the frame its bar ends.
        mSliderTween?.Kill();
        bar.Value = 0;
        bar.SceneObject.SetActive(true);
        var tween = mBarTween?.Restart(1f, seconds)
            ?? (mBarTween = bar.TweenValue(1f, seconds).SetEase(Ease.Linear).SetRealTime(false));
        mSliderTween = tween.OnComplete(mBarDone ??= BarDone);
    }

    private void BarDone()
    {
        mSliderTween = null;
        HideBar();
    }

    private void HideBar()
    {
        if (!m_SliderProgress.IsAlive()) return;
        m_SliderProgress.Value = 0;
        m_SliderProgress.SceneObject.SetActive(false);
    }

    // Towards the table, the way the cook stands at rest.
    private void FaceTable() => SetForward(-Vector3.UnitZ, TurnSeconds);

    /// <summary>
    /// Flies a dish of the station from the cook's hands to <paramref name="customer"/>'s place in
    /// <paramref name="flyTime"/>, turning once on the way; on landing the customer pays and leaves,
    /// then <paramref name="afterFinished"/> runs.
    /// </summary>
    public void FoodAnim(IdleCustomer customer, float flyTime, Action? afterFinished) => Serve(customer, flyTime, afterFinished, 0);

    // As FoodAnim; a dish of a cycle (cycle above 0) ends that cycle on landing.
    private void Serve(IdleCustomer customer, float flyTime, Action? afterFinished, int cycle)
    {
        IdleAchievementController.Instance.AddServeCustomerCount();
        var start = Transform.Position + Transform.Forward * DishReach;
        start.Y = DishStartHeight;
        var end = customer.Transform.Position + customer.Transform.Forward * DishLandReach;
        end.Y = DishLandHeight;
        var dish = ObjectPool.Instance.GetGame(DishName(), FoodFolder);
        IdleSoundsController.PlayFoodArriveSound();
        var queue = mCustomerQueue;
        if (dish is null)
        {
            queue?.QuitQueue(customer);
            afterFinished?.Invoke();
            if (cycle > 0) Served(cycle);
            return;
        }
        dish.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        var flight = mIdleFlights.Count > 0 ? mIdleFlights.Pop() : new Flight(this);
        flight.Dish = dish;
        flight.Customer = customer;
        flight.Queue = queue;
        flight.AfterFinished = afterFinished;
        flight.Cycle = cycle;
        var half = 0.5f * flyTime;
        var turn = new Vector3(0, 180, 0);
        flight.Spin(turn, half);
        var move = flight.Move?.Restart(end, flyTime) ?? (flight.Move = Tweens.To(flight.GetPosition, flight.SetPosition, end, flyTime));
        move.SetTarget(dish.Transform).OnComplete(flight.Land);
        mFlights.Add(flight);
    }

    private void Landed(Flight flight)
    {
        mFlights.Remove(flight);
        flight.StopSpin();
        ObjectPool.Instance.Dispose(flight.Dish);
        var (customer, queue, afterFinished, cycle) = (flight.Customer!, flight.Queue, flight.AfterFinished, flight.Cycle);
        flight.Customer = null;
        flight.Queue = null;
        flight.AfterFinished = null;
        // Free for the next dish; one served from the callbacks below takes it again.
        mIdleFlights.Push(flight);
        queue?.QuitQueue(customer);
        afterFinished?.Invoke();
        if (cycle > 0) Served(cycle);
    }

    // "Food" and the station's dish number, made again only when the dish changes.
    private string DishName()
    {
        if (mDishName is null || mDishNameType != mFoodType)
        {
            mDishName = "Food" + (int)mFoodType;
            mDishNameType = mFoodType;
        }
        return mDishName;
    }

    /// <summary>The table's tap handler.</summary>
    public void TableAction(SceneObject go, PointerEventData data) => TapTable();

    /// <summary>
    /// A tap on the table: sound, flash and punch; then the first waiting customer is served at once with
    /// the station's tap flight time, and a cycle left with nobody to serve stops and walks home.
    /// </summary>
    public void TapTable()
    {
        IdleSoundsController.PlayTableClickSound();
        EventLogger.Instance.LogEvent("game_main_scene", "click", TableClickName());
        FlashTable();
        PunchTable();
        var queue = mCustomerQueue;
        if (queue is null || queue.CustomerQueueNoEat.Count == 0) return;
        var customer = queue.CustomerQueueNoEat.Dequeue();
        if (queue.CustomerQueueNoEat.Count == 0) AbortCycle();
        IdleUserDataController.Instance.GetAchievementData().AddTapTableCount();
        FoodAnim(customer, Works.GetFoodAimTime(mWorkIndex), null);
    }

    private void FlashTable()
    {
        var material = m_TableMaterial;
        if (material is null) return;
        material.SetColor(Emission, mLightColor);
        (mFlashMaterial, mFlashNormal) = (material, mNormalColor);
        this.Rearm(ref mLightTimer, FlashSeconds, mFlashEnd ??= FlashEnd, useRealTime: true);
    }

    // The flash's material and colour as they were at the tap.
    private Material? mFlashMaterial;
    private Color mFlashNormal;
    private Action? mFlashEnd;

    private void FlashEnd() => mFlashMaterial?.SetColor(Emission, mFlashNormal);

    // The punch is built once for its table and played again by later taps.
    private Sequence? mPunch;
    private Transform? mPunchTable;

    private void PunchTable()
    {
        if (!ObjTable.IsAlive()) return;
        var t = ObjTable.Transform;
        mTableTween?.Kill();
        if (mPunch is null || !ReferenceEquals(mPunchTable, t))
        {
            mPunch?.Kill();
            mPunchTable = t;
            mPunch = Tweens.Sequence().SetRealTime().SetTarget(t)
                .Append(t.TweenScale(PunchScale, PunchSeconds))
                .Append(t.TweenScale(1f, PunchSeconds));
        }
        mPunch.Replay();
        mTableTween = mPunch;
    }

    // "click_table_" and the station's number, made again only when the station changes.
    private string? mTableClickName;
    private int mTableClickIndex = -1;

    private string TableClickName()
    {
        if (mTableClickName is null || mTableClickIndex != mWorkIndex)
        {
            mTableClickName = "click_table_" + (mWorkIndex + 1);
            mTableClickIndex = mWorkIndex;
        }
        return mTableClickName;
    }

    private Action? mFaceTable;

    // The running cycle ends where it is; the cook walks home at its walking speed.
    private void AbortCycle()
    {
        mIsWork = false;
        mCycle++;
        Timer.Cancel(mTimer);
        mMoveTween?.Kill();
        mMoveTween = null;
        mSliderTween?.Kill();
        mSliderTween = null;
        HideBar();
        MoveToPosition(Works.GetWorkerStayPos(mWorkIndex)).OnComplete(mFaceTable ??= FaceTable);
    }

    /// <summary>Puts on the model of super chef <paramref name="chefId"/> ("Cook" + id; the plain cook "Cook0" when there is none).</summary>
    public void OnUnlockNewChef(int chefId, int workIndex)
    {
        if (workIndex != mWorkIndex || m_TFContent is null) return;
        var template = chefId > 0 ? Resources.LoadQuiet<Template>(AssetUtils.GetFullPath("Cook" + chefId, ModelFolder, AssetUtils.DEFAULT_GAME_PATH)) : null;
        if (template is null)
        {
            template = AssetUtils.GetGame("Cook0", ModelFolder);
            chefId = 0;
        }
        for (var i = m_TFContent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(m_TFContent.GetChild(i).SceneObject);
        var model = template?.Instantiate(m_TFContent);
        if (model is not null && chefId > 0 && model.GetComponentInChildren<MeshRenderer>()?.SharedMaterial is { } material)
            material.SetColor(OutlineColor, IdleSuperChefController.Instance.GetSuperChefOutlineColor(chefId));
        CheckFavorite();
    }

    /// <summary>The favourite badge and the gold bar while the station's super chef's favourite dish is cooked here.</summary>
    public void CheckFavorite()
    {
        var chefs = IdleSuperChefController.Instance;
        var chefId = chefs.GetWorkChefId(mWorkIndex);
        var favourite = chefId > 0 ? chefs.GetSuperChefModel(chefId)?.FavoriteFood ?? TypeOfFood.None : TypeOfFood.None;
        var on = favourite != TypeOfFood.None && favourite == mFoodType;
        m_ObjFavorite?.SetActive(on);
        if (m_ImgFill is not null) m_ImgFill.Sprite = SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, on ? FavoriteFillSprite : FillSprite);
        if (!on) return;
        if (m_ImgFavoriteBg is not null) m_ImgFavoriteBg.Color = IdleFoodController.Instance.GetFoodBgColor(favourite);
        if (m_ImgFavoriteIcon is not null) m_ImgFavoriteIcon.Sprite = SpriteLoadHelper.LoadFoodTypeSprite(favourite);
    }

    /// <summary>The station switched its dish: the next dishes are the new one; a running cycle goes on.</summary>
    public void OnChangeFoodType(int workIndex, TypeOfFood foodType)
    {
        if (workIndex != mWorkIndex) return;
        mFoodType = foodType;
        CheckFavorite();
    }

    /// <summary>A customer sat at this station's table: an idle cook starts cooking.</summary>
    public void OnCustomerArriveSeat(int workIndex, SeatIndex seatIndex)
    {
        if (workIndex == mWorkIndex && !mIsWork) DoWork();
    }

    /// <summary>
    /// The run ends (the game canvas is cleared): every step, timer and tween stops without running what
    /// would follow, and dishes in the air go back to the pool without reaching anyone.
    /// </summary>
    internal void Retire()
    {
        mCycle++;
        mIsWork = false;
        Timer.Cancel(mTimer);
        Timer.Cancel(mLightTimer);
        mTimer = mLightTimer = null;
        mMoveTween?.Kill();
        mRotateTween?.Kill();
        mSliderTween?.Kill();
        mTableTween?.Kill();
        mMoveTween = mRotateTween = mSliderTween = mTableTween = null;
        if (ObjTable.IsAlive()) ObjTable.Transform.LocalScale = Vector3.One;
        m_TableMaterial?.SetColor(Emission, mNormalColor);
        foreach (var flight in mFlights)
        {
            flight.Move?.Kill();
            flight.StopSpin();
            ObjectPool.Instance.Dispose(flight.Dish);
        }
        mFlights.Clear();
        Unsubscribe();
        if (mTableListener.IsAlive()) mTableListener.onClick -= TableAction;
        mTableListener = null;
    }

    protected override void OnDestroy()
    {
        Retire();
        if (m_SliderProgress.IsAlive()) SceneObject.Destroy(m_SliderProgress.SceneObject);
        base.OnDestroy();
    }
}
