using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>What a customer is doing.</summary>
public enum CustomerState
{
    /// <summary>Walking in.</summary>
    Enter = 0,
    /// <summary>Going to or seated at a table.</summary>
    Queue = 1,
    /// <summary>Waiting because no station cooks its dish.</summary>
    NoneWait = 2,
    /// <summary>Waiting because every table cooking its dish is full.</summary>
    FullWait = 3,
    /// <summary>Walking out.</summary>
    Leave = 4,
}

/// <summary>
/// One customer, taken from the pool with the dish it wants: it walks in, takes a seat at the best
/// station cooking its dish or waits 5 s at a wait spot for a seat or a station switching to its dish,
/// pays the dish value into the station's stored coins when served, shows the coin popup and walks out,
/// then goes back to the pool. Its talk bubble and coin popup stand next to it, upright whichever way it faces.
/// </summary>
public sealed class IdleCustomer : IdleMoveableBase, IRecycleable
{
    public const float WalkSpeed = 5f;
    public const float WaitSeconds = 5f;
    /// <summary>Above this many seated customers at the best table, one in ten goes to the second best.</summary>
    public const int CrowdedTable = 5;
    public const float SecondTableChance = 0.1f;
    public const string BoostCoinColor = "#fff55a";
    private const float NearSqr = 0.01f, TurnSeconds = 0.1f;
    // Where the customers sharing a wait spot stand around it, by the order they took its slots, so that
    // they do not stand inside each other: full tables' spots in two rows of five across, general spots in
    // two files front to back (the flower pots of the front stand between the spots).
    private static readonly Vector2[] s_fullWaitPlaces =
        [new(0, 0), new(-0.5f, 0), new(0.5f, 0), new(-1f, 0), new(1f, 0), new(0, 0.6f), new(-0.5f, 0.6f), new(0.5f, 0.6f), new(-1f, 0.6f), new(1f, 0.6f)];
    private static readonly Vector2[] s_noneWaitPlaces =
        [new(-0.22f, 0), new(0.22f, 0), new(-0.22f, -0.42f), new(0.22f, -0.42f), new(-0.22f, -0.84f), new(0.22f, -0.84f),
         new(-0.22f, -1.26f), new(0.22f, -1.26f), new(-0.22f, -1.68f), new(0.22f, -1.68f)];
    private const float CoinRise = 0.5f, CoinRiseSeconds = 0.4f, CoinHoldSeconds = 0.3f, CoinFadeSeconds = 0.2f;
    private static readonly Color s_boostCoinColor = ColorUtil.HexToColor(BoostCoinColor);

    public SceneObject? m_ObjTalk;
    public SceneObject? m_ObjFoodMiss;
    public Image? m_ImgWait;
    public Image? m_ImgFoodBg;
    public Image? m_ImgFood;
    public Text? m_TxtCoin;
    public CanvasGroup? m_CanvasGroup;

    public TypeOfFood mTypeOfFood = TypeOfFood.Food1;
    public IdleCustomerQueue? mCustomerQueue;
    public CustomerState mState;
    /// <summary>FullWait: the station whose wait spot is used; NoneWait: the general spot; -1 none.</summary>
    public int mWaitIndex = -1;
    public Timer? mTimer;

    // Room for the longest way (out of a seat) from the start.
    private readonly List<Vector3> mPath = new(8);
    private readonly List<Vector3> mSeatPath = new(8);
    private readonly Action mChoose, mEnterRoute, mArriveSeat, mArriveWait, mWaitEnd, mToPool, mWalkOut, mCoinDone, mReleaseSeat;
    // The running payment's station and seat release, and what follows the running coin popup.
    private int mLeaveStation;
    private IdleCustomerQueue? mPaidAt;
    private Action? mAfterLeave, mAfterCoin;
    private readonly Action<IdleCustomerQueue> mLeaveTable;
    private readonly Action<int, TypeOfFood> mFoodChanged;
    private Vector3 mTalkLocalPos, mCoinLocalPos;
    private PositionConstraint? mTalkConstraint;
    private WalkBob? mBob;
    private SquashPulse? mSquash;
    private Sequence? mCoinSeq;
    private bool mBound, mHoldsWaitSlot, mPaid, mRetired;
    private IdleCustomerController? mLeaveSource;
    private IdleUserWorkData? mFoodSource;

    public IdleCustomer()
    {
        mChoose = Choose;
        mEnterRoute = EnterRoute;
        mArriveSeat = ArriveSeat;
        mArriveWait = ArriveWait;
        mWaitEnd = WaitEnd;
        mToPool = ToPool;
        mWalkOut = WalkOut;
        mCoinDone = CoinDone;
        mReleaseSeat = ReleaseSeat;
        mLeaveTable = OnCustomerLeaveTable;
        mFoodChanged = OnChangeFoodType;
    }

    public override float mSpeed => WalkSpeed;

    public TypeOfFood TypeOfFood => mTypeOfFood;

    /// <summary>The reserved seat; (-1, -1) before one is reserved.</summary>
    public SeatIndex SeatIndex { get; private set; } = SeatIndex.None;

    /// <summary>Whether it holds a slot of a wait spot now.</summary>
    public bool HoldsWaitSlot => mHoldsWaitSlot;

    /// <summary>Whether it has paid for its dish.</summary>
    public bool HasPaid => mPaid;

    private static IdleCustomerController Customers => IdleCustomerController.Instance;
    private static IdleUserWorkData WorkRecord => IdleUserDataController.Instance.GetWorkData();

    // The template's parts by name, once.
    private void Bind()
    {
        if (mBound) return;
        mBound = true;
        var t = Transform;
        m_ObjTalk ??= t.Find("Talk")?.SceneObject;
        m_ObjFoodMiss ??= t.Find("Talk/FoodMiss")?.SceneObject;
        m_ImgWait ??= t.Find("Talk/Wait")?.SceneObject.GetComponent<Image>();
        m_ImgFoodBg ??= t.Find("Talk/FoodMiss/FoodBg")?.SceneObject.GetComponent<Image>();
        m_ImgFood ??= t.Find("Talk/FoodMiss/FoodBg/Food")?.SceneObject.GetComponent<Image>();
        m_TxtCoin ??= t.Find("Coin/Text")?.SceneObject.GetComponent<Text>();
        m_CanvasGroup ??= t.Find("Coin")?.SceneObject.GetComponent<CanvasGroup>();
        mBob = SceneObject.GetComponent<WalkBob>();
        mSquash = t.Find("Model/Body")?.SceneObject.GetComponent<SquashPulse>();
        if (m_ObjTalk is not null)
        {
            mTalkLocalPos = m_ObjTalk.Transform.LocalPosition;
            mTalkConstraint = m_ObjTalk.GetComponent<PositionConstraint>() ?? m_ObjTalk.AddComponent<PositionConstraint>();
        }
        if (m_CanvasGroup is not null) mCoinLocalPos = m_CanvasGroup.Transform.LocalPosition;
    }

    /// <summary>Starts the customer wanting <paramref name="foodType"/>; it stands on the first point of the way in.</summary>
    public void Init(TypeOfFood foodType)
    {
        Bind();
        mCustomerQueue = null;
        if (m_ObjTalk is not null && mTalkConstraint is not null)
        {
            var talk = m_ObjTalk.Transform;
            talk.SetParent(Transform.Parent, false);
            talk.LocalRotation = Quaternion.Identity;
            talk.Position = Transform.Position + mTalkLocalPos;
            mTalkConstraint.SetSource(Transform);
            mTalkConstraint.TranslationOffset = mTalkLocalPos;
            mTalkConstraint.ConstraintActive = true;
            m_ObjTalk.SetActive(false);
        }
        mTypeOfFood = foodType;
        Enter();
    }

    /// <summary>Walks the way in, then chooses a table.</summary>
    public void Enter()
    {
        mState = CustomerState.Enter;
        MovePath(IdleGamePathConst.EnterPath, true)?.OnComplete(mChoose);
    }

    // At the end of the way in: the best non-full table cooking its dish (the second best now and then
    // when the best is crowded), else a wait spot of a full one, else a general wait spot.
    internal void Choose()
    {
        var tables = Customers.UnlockCustomerQueues;
        var stations = Math.Min(WorkRecord.GetCurWorkLevelList().Count, tables.Count);
        IdleCustomerQueue? best = null, second = null;
        double bestValue = double.MinValue, secondValue = double.MinValue;
        var candidates = 0;
        for (var i = 0; i < stations; i++)
        {
            if (WorkRecord.GetWorkFoodType(i) != mTypeOfFood) continue;
            candidates++;
            var table = tables[i];
            if (table.IsFull) continue;
            var value = IdleWorkController.Instance.GetWorkFoodValue(table.Index);
            if (value > bestValue)
            {
                (second, secondValue) = (best, bestValue);
                (best, bestValue) = (table, value);
            }
            else if (value > secondValue) (second, secondValue) = (table, value);
        }
        if (candidates == 0)
        {
            NoneWait();
            return;
        }
        if (best is null)
        {
            mWaitIndex = NthCandidate(IdleRandom.Int(0, candidates - 1), stations);
            FullWait();
            return;
        }
        mCustomerQueue = best;
        if (second is not null && best.CustomerQueue.Count > CrowdedTable && IdleRandom.Float(0, 1) <= SecondTableChance) mCustomerQueue = second;
        GoToTable();
    }

    private int NthCandidate(int n, int stations)
    {
        for (var i = 0; i < stations; i++)
            if (WorkRecord.GetWorkFoodType(i) == mTypeOfFood && n-- == 0) return i;
        return 0;
    }

    /// <summary>Reserves a seat at the chosen table and walks there: onto the aisle, along it to the table, then to the seat.</summary>
    public void GoToTable()
    {
        var table = mCustomerQueue;
        if (table is null) return;
        Unsubscribe();
        m_ObjTalk?.SetActive(false);
        mState = CustomerState.Queue;
        table.AddCustomer();
        SeatIndex = table.EnterQueue(this, mSeatPath);
        var here = Transform.Position;
        var aisle = IdleGamePathConst.TablePoints[table.Index];
        var onAisle = new Vector3(here.X, aisle.Y, aisle.Z);
        mPath.Clear();
        if (Vector3.DistanceSquared(onAisle, here) > NearSqr) mPath.Add(onAisle);
        if (Vector3.DistanceSquared(aisle, here) > NearSqr && Vector3.DistanceSquared(aisle, onAisle) > NearSqr) mPath.Add(aisle);
        if (mPath.Count > 0) MovePath(mPath, false)?.OnComplete(mEnterRoute);
        else EnterRoute();
    }

    /// <summary>Walks the seat path and sits down.</summary>
    public void EnterRoute() => MovePath(mSeatPath, false)?.OnComplete(mArriveSeat);

    // Seated: it eats what the station cooks now (the station may have switched on the way).
    private void ArriveSeat()
    {
        var table = mCustomerQueue;
        if (table is null) return;
        mTypeOfFood = WorkRecord.GetWorkFoodType(table.Index);
        if (mBob is not null) mBob.Seated = true;
        table.ArriveTableSeat(this);
    }

    /// <summary>
    /// Served: pays the station's dish value into its stored coins, shows the coin popup and walks out;
    /// <paramref name="afterFinish"/> (the table's seat release) runs right after the walk out starts.
    /// </summary>
    public void LeaveTableSeat(Action? afterFinish)
    {
        var table = mCustomerQueue;
        if (mRetired || table is null) return;
        var station = table.Index;
        var coin = IdleWorkController.Instance.GetWorkFoodValue(station);
        WorkRecord.ChangeStoredCoin(station, true, coin);
        mPaid = true;
        mSquash?.Play();
        mLeaveStation = station;
        mPaidAt = table;
        mAfterLeave = afterFinish;
        ShowCoinAnim(coin, mWalkOut);
    }

    /// <summary>As <see cref="LeaveTableSeat(Action?)"/>, the table it paid at then releasing its seat.</summary>
    internal void LeaveTableSeatAndRelease() => LeaveTableSeat(mReleaseSeat);

    private void ReleaseSeat() => mPaidAt?.ReleaseSeat(this);

    private void WalkOut()
    {
        var afterFinish = mAfterLeave;
        mAfterLeave = null;
        if (mRetired) return;
        mState = CustomerState.Leave;
        if (mBob is not null) mBob.Seated = false;
        Customers.GetLeaveTablePath(mLeaveStation, SeatIndex, mPath);
        MovePath(mPath, false)?.OnComplete(mToPool);
        afterFinish?.Invoke();
    }

    /// <summary>The coin popup: rises, holds and fades over the customer, gold while the ad profit boost runs; then <paramref name="afterFinished"/>.</summary>
    public void ShowCoinAnim(double coin, Action? afterFinished)
    {
        IdleSoundsController.PlayCheckoutSound();
        var group = m_CanvasGroup;
        if (group is null)
        {
            afterFinished?.Invoke();
            return;
        }
        var popup = group.Transform;
        popup.SetParent(Transform.Parent, true);
        popup.Rotation = Quaternion.Identity;
        group.Alpha = 1f;
        group.SceneObject.SetActive(true);
        if (m_TxtCoin is not null)
        {
            var boost = IdleBoostController.Instance.IsAdBoost;
            m_TxtCoin.Content = NumberUnit.MinifyFormatCached(coin);
            m_TxtCoin.Color = boost ? s_boostCoinColor : Color.White;
            m_TxtCoin.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial(boost ? "391c10" : "502A14");
        }
        CoinSequence(group).Replay();
        mAfterCoin = afterFinished;
    }

    // Built once and played again; the rise starts from where the popup stands then.
    private Sequence CoinSequence(CanvasGroup group) =>
        mCoinSeq ??= Tweens.Sequence().SetTarget(this)
            .Append(group.Transform.TweenLocalMoveY(CoinRise, CoinRiseSeconds).SetRelative().SetEase(Ease.OutQuad))
            .AppendInterval(CoinHoldSeconds)
            .Append(group.TweenFade(0f, CoinFadeSeconds).SetEase(Ease.OutQuad))
            .OnComplete(mCoinDone);

    /// <summary>
    /// For a model just built: makes what the customer keeps and plays again (its straight walk and turn,
    /// coin popup and wait timer) now, with the model, so that its first serve, walk or wait allocates nothing.
    /// </summary>
    internal void MakeKeptParts()
    {
        MakeKeptMoves();
        if (m_CanvasGroup is not null) CoinSequence(m_CanvasGroup).Kill();
        this.Rearm(ref mTimer, WaitSeconds, mWaitEnd);
        Timer.Cancel(mTimer);
    }

    private void CoinDone()
    {
        var afterFinished = mAfterCoin;
        mAfterCoin = null;
        PutCoinBack();
        afterFinished?.Invoke();
    }

    private void PutCoinBack()
    {
        if (!m_CanvasGroup.IsAlive()) return;
        var popup = m_CanvasGroup.Transform;
        popup.SetParent(Transform, false);
        popup.LocalPosition = mCoinLocalPos;
        popup.LocalRotation = Quaternion.Identity;
        m_CanvasGroup.Alpha = 1f;
        m_CanvasGroup.SceneObject.SetActive(false);
    }

    /// <summary>Every table cooking its dish is full: waits 5 s at the wait spot of station <see cref="mWaitIndex"/>, or leaves when it is crowded.</summary>
    public void FullWait()
    {
        mState = CustomerState.FullWait;
        Subscribe(seats: true);
        if (!Customers.TryGetFullWaitPos(mWaitIndex, out var spot))
        {
            LeaveRight();
            return;
        }
        mHoldsWaitSlot = true;
        spot = Place(spot, s_fullWaitPlaces, Customers.GetFullWaitFreeCount(mWaitIndex));
        mPath.Clear();
        if (mWaitIndex != 0) mPath.Add(IdleGamePathConst.TablePoints[mWaitIndex]);
        mPath.Add(spot);
        MovePath(mPath, false)?.OnComplete(mArriveWait);
    }

    /// <summary>No station cooks its dish: waits 5 s at a general wait spot, or leaves at once when none has room.</summary>
    public void NoneWait()
    {
        if (!Customers.TryGetNoneWaitPos(out mWaitIndex, out var spot))
        {
            SetFoodMissTalk();
            LeaveRight();
            return;
        }
        mHoldsWaitSlot = true;
        spot = Place(spot, s_noneWaitPlaces, Customers.GetNoneWaitFreeCount(mWaitIndex));
        mState = CustomerState.NoneWait;
        Subscribe(seats: false);
        mPath.Clear();
        mPath.Add(new Vector3(spot.X, spot.Y, Transform.Position.Z));
        mPath.Add(spot);
        MovePath(mPath, false)?.OnComplete(mArriveWait);
    }

    // The place at a wait spot of the slot just taken, with <paramref name="freeAfter"/> slots left there.
    private static Vector3 Place(Vector3 spot, Vector2[] places, int freeAfter)
    {
        var slot = Math.Clamp(IdleCustomerController.WaitSlotsPerSpot - 1 - freeAfter, 0, places.Length - 1);
        return spot + new Vector3(places[slot].X, 0, places[slot].Y);
    }

    private void ArriveWait()
    {
        if (mState == CustomerState.FullWait) SetWaitTalk();
        else SetFoodMissTalk();
        SetForward(Vector3.UnitZ, TurnSeconds);
        this.Rearm(ref mTimer, WaitSeconds, mWaitEnd);
    }

    // Waited long enough: out to the right along its line, or out through the front from a general spot.
    private void WaitEnd()
    {
        var fromFull = mState == CustomerState.FullWait;
        GiveBackWaitSlot();
        var here = Transform.Position;
        if (fromFull) Leave(new Vector3(IdleCustomerController.ExitX, here.Y, here.Z));
        else Leave(new Vector3(here.X, here.Y, -IdleCustomerController.ExitX));
    }

    private void LeaveRight()
    {
        var here = Transform.Position;
        Leave(new Vector3(IdleCustomerController.ExitX, here.Y, here.Z));
    }

    private void GiveBackWaitSlot()
    {
        if (!mHoldsWaitSlot) return;
        mHoldsWaitSlot = false;
        if (mState == CustomerState.FullWait) Customers.LeaveFullWaitPos(mWaitIndex);
        else if (mState == CustomerState.NoneWait) Customers.LeaveNoneWaitPos(mWaitIndex);
    }

    /// <summary>A seat came free (heard only while waiting at a full table): takes it when that station cooks its dish.</summary>
    public void OnCustomerLeaveTable(IdleCustomerQueue? table)
    {
        if (table is null || table.IsFull || WorkRecord.GetWorkFoodType(table.Index) != mTypeOfFood) return;
        TakeTable(table);
    }

    /// <summary>A station switched its dish (heard while waiting): goes there when it is its dish and the table has room.</summary>
    public void OnChangeFoodType(int station, TypeOfFood dish)
    {
        var tables = Customers.UnlockCustomerQueues;
        if (dish != mTypeOfFood || station < 0 || station >= tables.Count || tables[station].IsFull) return;
        TakeTable(tables[station]);
    }

    private void TakeTable(IdleCustomerQueue table)
    {
        Timer.Cancel(mTimer);
        mCustomerQueue = table;
        GiveBackWaitSlot();
        GoToTable();
    }

    /// <summary>Walks straight to <paramref name="endPosition"/>, then back to the pool.</summary>
    public void Leave(Vector3 endPosition)
    {
        Unsubscribe();
        mState = CustomerState.Leave;
        MoveToPosition(endPosition).OnComplete(mToPool);
    }

    private void ToPool()
    {
        Customers.Forget(this, mPaid);
        ObjectPool.Instance.Dispose(SceneObject);
    }

    /// <summary>The bubble with the waiting icon.</summary>
    public void SetWaitTalk()
    {
        m_ObjTalk?.SetActive(true);
        m_ImgWait?.SceneObject.SetActive(true);
        m_ObjFoodMiss?.SetActive(false);
    }

    /// <summary>The bubble with the missing dish's icon on its colour.</summary>
    public void SetFoodMissTalk()
    {
        m_ObjTalk?.SetActive(true);
        m_ObjFoodMiss?.SetActive(true);
        m_ImgWait?.SceneObject.SetActive(false);
        if (m_ImgFoodBg is not null) m_ImgFoodBg.Color = IdleFoodController.Instance.GetFoodBgColor(mTypeOfFood);
        if (m_ImgFood is not null) m_ImgFood.Sprite = SpriteLoadHelper.LoadFoodTypeSprite(mTypeOfFood);
    }

    private void Subscribe(bool seats)
    {
        Unsubscribe();
        if (seats)
        {
            mLeaveSource = Customers;
            mLeaveSource.OnCustomerLeaveTable += mLeaveTable;
        }
        mFoodSource = WorkRecord;
        mFoodSource.OnChangeFoodType += mFoodChanged;
    }

    private void Unsubscribe()
    {
        if (mLeaveSource is not null) mLeaveSource.OnCustomerLeaveTable -= mLeaveTable;
        if (mFoodSource is not null) mFoodSource.OnChangeFoodType -= mFoodChanged;
        mLeaveSource = null;
        mFoodSource = null;
    }

    // Stops every walk, turn, wait and popup without running what they would do next.
    private void Halt()
    {
        mMoveTween?.Kill();
        mMoveTween = null;
        mRotateTween?.Kill();
        mRotateTween = null;
        Timer.Cancel(mTimer);
        mCoinSeq?.Kill();
        mAfterCoin = mAfterLeave = null;
        Unsubscribe();
    }

    /// <summary>The run ends (the game canvas is cleared): everything stops at once and nothing more is paid.</summary>
    internal void Retire()
    {
        mRetired = true;
        Halt();
        Customers.Forget(this, mPaid);
    }

    public void OnSpawn()
    {
        Bind();
        m_CanvasGroup?.SceneObject.SetActive(false);
        m_ObjFoodMiss?.SetActive(false);
        m_ImgWait?.SceneObject.SetActive(false);
        m_ObjTalk?.SetActive(false);
        mWaitIndex = -1;
        mState = CustomerState.Enter;
        mCustomerQueue = mPaidAt = null;
        SeatIndex = SeatIndex.None;
        mHoldsWaitSlot = mPaid = mRetired = false;
        if (mBob is not null) mBob.Seated = false;
    }

    public void OnDispose()
    {
        Halt();
        if (mTalkConstraint is not null) mTalkConstraint.ConstraintActive = false;
        if (m_ObjTalk.IsAlive())
        {
            m_ObjTalk.Transform.SetParent(Transform, false);
            m_ObjTalk.Transform.LocalPosition = mTalkLocalPos;
            m_ObjTalk.Transform.LocalRotation = Quaternion.Identity;
        }
        PutCoinBack();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        SingletonSlot<IdleCustomerController>.Peek()?.Forget(this, mPaid);
        base.OnDestroy();
    }
}
