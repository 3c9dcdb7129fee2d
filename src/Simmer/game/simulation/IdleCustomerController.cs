using System.Numerics;
using IdleView;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleGame;

/// <summary>
/// The customer flow: how often customers come and which dish each wants, a customer at once on every
/// tap of the drum, and the bookkeeping every customer and cook works against: one table per station,
/// the free slots of the wait spots and the walking paths to a seat and out. Demand weight k belongs to
/// the k-th dish of the saved unlock list. Main thread only.
/// </summary>
public sealed class IdleCustomerController : Singleton<IdleCustomerController>
{
    public const string CustomerFolder = "GameView/Customer";
    public const string DrumPath = "Game/scene/CustomerAdd";
    /// <summary>Customers that share one wait spot.</summary>
    public const int WaitSlotsPerSpot = 10;
    /// <summary>x of the way out to the right of the restaurant.</summary>
    public const float ExitX = 50f;

    private const int FirstLook = 2, LastLook = 12;
    private static readonly string[] s_lookNames = Enumerable.Range(FirstLook, LastLook - FirstLook + 1).Select(n => "Customer" + n).ToArray();

    /// <summary>The drum in the scene (a guide target); none before the first start.</summary>
    public static SceneObject? CustomerAddGo { get; private set; }

    private readonly Queue<IdleCustomerQueue> mLockCustomerQueues = new();
    private readonly List<IdleCustomerQueue> mUnlockCustomerQueues = new();
    private readonly Dictionary<int, int> mNoneWaitPosCount = new();
    private readonly Dictionary<int, int> mFullWaitPosCount = new();
    private readonly List<float> mFactors = new();
    // The dish of each demand weight: entry k - 1 for weight k, the saved unlock order.
    private readonly List<TypeOfFood> mFactorFoods = new();
    private readonly List<IdleCustomer> mCustomers = new();
    private Timer? mCreateCustomerTimer;
    private Timer? mClickDrumTimer;
    private float mCreateInterval;
    private bool mIsInit;
    private int mClickDrumCount;
    private float mDrumCreateCustomerSpeed;
    private IdleDrumAnim? mDrumAnim;
    private ClickListener? mDrumListener;
    private readonly Action mSpawnLoop;

    /// <summary>A seat of that table became free.</summary>
    public event Action<IdleCustomerQueue> OnCustomerLeaveTable
    {
        add => _leaveTableHandlers.Add(value);
        remove => _leaveTableHandlers.Remove(value);
    }
    private readonly HandlerList<Action<IdleCustomerQueue>> _leaveTableHandlers = new();
    /// <summary>A customer sat down at a station's seat.</summary>
    public event Action<int, SeatIndex>? OnCustomerArriveSeat;
    /// <summary>The drum sampler wrote a new drum rate.</summary>
    public event Action? OnChangeDrumCreateSpeed;

    // Each engine run starts with a controller of its own; the old one lets go of the process-wide events.
    static IdleCustomerController() => GameLoop.Resetting += () =>
    {
        SingletonSlot<IdleCustomerController>.Peek()?.Detach();
        SingletonSlot<IdleCustomerController>.Reset();
    };

    public IdleCustomerController() => mSpawnLoop = SpawnLoop;

    private static IdleUserWorkData WorkRecord => IdleUserDataController.Instance.GetWorkData();

    /// <summary>The tables of the unlocked stations; list index = station index.</summary>
    public IReadOnlyList<IdleCustomerQueue> UnlockCustomerQueues => mUnlockCustomerQueues;

    /// <summary>Customers in the restaurant now (taken from the pool and not handed back).</summary>
    public IReadOnlyList<IdleCustomer> Customers => mCustomers;

    /// <summary>Seconds between two automatic spawns.</summary>
    public float CreateInterval => mCreateInterval;

    /// <summary>Entry 0 the sum of the demand weights, entry k the weight of the k-th unlocked dish.</summary>
    public IReadOnlyList<float> Factors => mFactors;

    /// <summary>Drum taps counted in the last sampler second.</summary>
    public float DrumCreateCustomerSpeed => mDrumCreateCustomerSpeed;

    /// <summary>Customers created, and those handed back to the pool having paid or not, since the process started.</summary>
    public long CreatedCount { get; private set; }
    public long ServedGoneCount { get; private set; }
    public long UnservedGoneCount { get; private set; }

    /// <summary>(Re)starts the customer flow; the drum, its sampler and the unlock hooks are made once per process.</summary>
    public void Init()
    {
        if (mIsInit)
        {
            mNoneWaitPosCount.Clear();
            mFullWaitPosCount.Clear();
            Timer.Cancel(mCreateCustomerTimer);
        }
        for (var i = 0; i < IdleGamePathConst.NoneWaitPoints.Count; i++) mNoneWaitPosCount[i] = WaitSlotsPerSpot;
        for (var i = 0; i < IdleGamePathConst.FullWaitPoints.Count; i++) mFullWaitPosCount[i] = WaitSlotsPerSpot;
        CreateCustomerQueue();
        RefreshFactors();
        SpawnLoop();
        if (mIsInit) return;
        CustomerAddGo = SceneObject.Find(DrumPath);
        mDrumAnim = CustomerAddGo?.GetComponent<IdleDrumAnim>();
        mDrumListener = ClickListener.Get(CustomerAddGo);
        if (mDrumListener is not null) mDrumListener.onClick += OnClickDrum;
        Timer.Cancel(mClickDrumTimer);
        mClickDrumTimer = Timer.LoopAction(1f, SampleDrum);
        IdleFoodController.Instance.OnUnlockNewFood += OnUnlockNewFood;
        IdleWorkController.Instance.OnUnlockNewWork += OnUnlockNewWork;
        mIsInit = true;
    }

    private void Detach()
    {
        Timer.Cancel(mCreateCustomerTimer);
        Timer.Cancel(mClickDrumTimer);
        if (mDrumListener.IsAlive()) mDrumListener.onClick -= OnClickDrum;
        IdleFoodController.Instance.OnUnlockNewFood -= OnUnlockNewFood;
        IdleWorkController.Instance.OnUnlockNewWork -= OnUnlockNewWork;
        CustomerAddGo = null;
    }

    private void OnUnlockNewFood(TypeOfFood _) => RefreshFactors();

    private void OnUnlockNewWork(int _) => RefreshFactors();

    // One customer now and the next after the interval in force then.
    private void SpawnLoop()
    {
        CreateCustomer();
        Timer.Rearm(ref mCreateCustomerTimer, mCreateInterval, mSpawnLoop);
    }

    /// <summary>
    /// Ends the run's customers at once (a resetting prestige clears the game canvas): the spawn loop stops
    /// and every customer stops walking and waiting, pays nothing more and leaves the events.
    /// </summary>
    public void ClearRun()
    {
        StopSpawning();
        for (var i = mCustomers.Count - 1; i >= 0; i--) mCustomers[i].Retire();
    }

    /// <summary>Cancels the pending automatic spawn (the drum still works); the next <see cref="Init"/> starts the loop again.</summary>
    public void StopSpawning()
    {
        Timer.Cancel(mCreateCustomerTimer);
    }

    /// <summary>Builds the eight tables: those of the unlocked stations in the list, the others waiting in order.</summary>
    public void CreateCustomerQueue()
    {
        mLockCustomerQueues.Clear();
        mUnlockCustomerQueues.Clear();
        var unlocked = WorkRecord.GetCurWorkLevelList().Count;
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++)
        {
            var table = new IdleCustomerQueue(i);
            if (i < unlocked) mUnlockCustomerQueues.Add(table);
            else mLockCustomerQueues.Enqueue(table);
        }
    }

    /// <summary>Makes the next station's table available; called first when a station unlocks.</summary>
    public void AddNewCustomerQueue()
    {
        if (mLockCustomerQueues.Count > 0) mUnlockCustomerQueues.Add(mLockCustomerQueues.Dequeue());
    }

    /// <summary>Draws the spawn interval and one demand weight per unlocked dish from the row of the current stations and dishes.</summary>
    public void RefreshFactors()
    {
        var row = CurrentRow();
        mCreateInterval = IdleRandom.Float(row.MinCreateInterval, row.MaxCreateInterval);
        mFactors.Clear();
        mFactorFoods.Clear();
        mFactors.Add(0);
        var sum = 0f;
        foreach (var type in IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList())
        {
            var weight = IdleRandom.Float(row.MinFactor, row.MaxFactor);
            sum += weight;
            mFactors.Add(weight);
            mFactorFoods.Add(type);
        }
        mFactors[0] = sum;
    }

    private static IdleCustomerModel CurrentRow()
    {
        var stations = WorkRecord.GetCurWorkLevelList().Count;
        var dishes = IdleFoodController.Instance.GetUnlockFoodCount();
        return IdleDataConfigController.Instance.GetCustomerDataConfig((ushort)stations, (ushort)dishes)
            ?? throw new InvalidOperationException($"The customer table has no row for {stations} stations and {dishes} dishes.");
    }

    private float FactorOf(TypeOfFood type)
    {
        var k = mFactorFoods.IndexOf(type);
        return k < 0 || !(mFactors[0] > 0) ? 0f : mFactors[k + 1] / mFactors[0];
    }

    /// <summary>Customers per second that want <paramref name="type"/>: its share of the spawn rate plus the drum rate; 0 for a dish not unlocked.</summary>
    public float GetCreateCustomerSpeed(TypeOfFood type)
    {
        var share = FactorOf(type);
        return share > 0 ? share * (1f / mCreateInterval + mDrumCreateCustomerSpeed) : 0f;
    }

    /// <summary>The configured customers per second that want <paramref name="type"/>.</summary>
    public float GetStandradCreateCustomerSpeed(TypeOfFood type) => CurrentRow().CreateSpeed * FactorOf(type);

    /// <summary>Creates one customer at the door now, wanting a dish drawn by the demand weights.</summary>
    public IdleCustomer? CreateCustomer() => CreateCustomer(DrawDish(IdleRandom.Float(0, mFactors.Count > 0 ? mFactors[0] : 0)));

    /// <summary>Creates one customer at the door now, wanting <paramref name="dish"/>, in one of the eleven looks.</summary>
    public IdleCustomer? CreateCustomer(TypeOfFood dish)
    {
        var look = IdleRandom.Int(FirstLook, LastLook);
        var obj = ObjectPool.Instance.GetGame(s_lookNames[look - FirstLook], CustomerFolder);
        if (obj is null) return null;
        obj.Transform.SetParent(IdleWindowManager.GetGameCanvas()?.Transform, false);
        obj.Transform.SetPositionAndRotation(IdleGamePathConst.EnterPath[0], Quaternion.Identity);
        var customer = obj.GetComponent<IdleCustomer>();
        if (customer is null)
        {
            customer = obj.AddComponent<IdleCustomer>();
            customer.OnSpawn();
            customer.MakeKeptParts();
        }
        mCustomers.Add(customer);
        CreatedCount++;
        customer.Init(dish);
        return customer;
    }

    /// <summary>The dish of draw <paramref name="r"/>: the first whose running weight sum reaches it; the first dish when none does.</summary>
    internal TypeOfFood DrawDish(float r)
    {
        var sum = 0f;
        for (var t = 1; t < mFactors.Count; t++)
        {
            sum += mFactors[t];
            if (r <= sum) return mFactorFoods[t - 1];
        }
        return TypeOfFood.Food1;
    }

    /// <summary>A customer went back to the pool (or was destroyed) having paid or not.</summary>
    internal void Forget(IdleCustomer customer, bool served)
    {
        if (!mCustomers.Remove(customer)) return;
        if (served) ServedGoneCount++;
        else UnservedGoneCount++;
    }

    private void OnClickDrum(SceneObject go, Simmer.Engine.UI.PointerEventData data) => TapDrum();

    /// <summary>A tap on the drum: one customer at once, counted for the drum rate and the achievements.</summary>
    public void TapDrum()
    {
        EventLogger.Instance.LogEvent("game_main_scene", "click", "drum");
        mClickDrumCount++;
        IdleUserDataController.Instance.GetAchievementData().AddTapDrumCount();
        mDrumAnim?.DoAnim();
        IdleSoundsController.PlayDrumSound();
        CreateCustomer();
    }

    // Once a second: the taps of the last second become the drum rate, announced when it changes from or to nothing.
    private void SampleDrum()
    {
        if (mClickDrumCount <= 0 && !(mDrumCreateCustomerSpeed > 0)) return;
        mDrumCreateCustomerSpeed = mClickDrumCount;
        OnChangeDrumCreateSpeed?.Invoke();
        mClickDrumCount = 0;
    }

    // ---- Layout ---------------------------------------------------------------------------------

    public IReadOnlyList<Vector3> GetEnterPath() => IdleGamePathConst.EnterPath;

    public Vector3 GetTablePos(int station) => IdleGamePathConst.TablePoints[station];

    public SeatGrid GetTableSeats(int station) => IdleGamePathConst.TableSeats[station];

    /// <summary>
    /// The first free seat of the station's table (row 0 front to back, then row 1) with the way to it in
    /// <paramref name="path"/>: from the aisle straight in for row 0, round the back of the table for row 1.
    /// </summary>
    public SeatIndex GetTableSeatPath(int station, List<Vector3> path)
    {
        path.Clear();
        var seats = mUnlockCustomerQueues[station].Seats;
        for (var row = 0; row < SeatGrid.Rows; row++)
            for (var column = 0; column < SeatGrid.Columns; column++)
            {
                if (seats[row, column] is not null) continue;
                var s = IdleGamePathConst.TableSeats[station][row, column];
                var leave = IdleGamePathConst.TableLeavePaths[station];
                if (row == 0) path.Add(new Vector3(IdleGamePathConst.TablePoints[station].X, s.Y, s.Z));
                else
                {
                    path.Add(leave[0]);
                    path.Add(leave[1]);
                    path.Add(new Vector3(leave[1].X, s.Y, s.Z));
                }
                path.Add(s);
                return new SeatIndex(row, column);
            }
        return SeatIndex.None;
    }

    /// <summary>The way from a seat out of the restaurant, into <paramref name="path"/>: behind the table, round to the aisle and right.</summary>
    public void GetLeaveTablePath(int station, SeatIndex seat, List<Vector3> path)
    {
        path.Clear();
        var s = IdleGamePathConst.TableSeats[station][Math.Max(seat.Row, 0), Math.Max(seat.Column, 0)];
        var leave = IdleGamePathConst.TableLeavePaths[station];
        if (seat.Row == 1) path.Add(new Vector3(leave[1].X, leave[1].Y, s.Z));
        else
        {
            path.Add(new Vector3(leave[0].X, leave[0].Y, s.Z));
            path.Add(leave[0]);
            path.Add(leave[1]);
        }
        path.Add(leave[2]);
        path.Add(new Vector3(ExitX, leave[2].Y, leave[2].Z));
    }

    // ---- Wait spots -----------------------------------------------------------------------------

    /// <summary>Takes a slot at the station's wait spot for full tables; false (and the origin) when its ten are taken.</summary>
    public bool TryGetFullWaitPos(int station, out Vector3 position)
    {
        position = Vector3.Zero;
        if (!mFullWaitPosCount.TryGetValue(station, out var free) || free <= 0) return false;
        mFullWaitPosCount[station] = free - 1;
        position = IdleGamePathConst.FullWaitPoints[station];
        return true;
    }

    public void LeaveFullWaitPos(int station)
    {
        if (mFullWaitPosCount.TryGetValue(station, out var free)) mFullWaitPosCount[station] = free + 1;
    }

    /// <summary>Takes a slot at one of the general wait spots that have one, each equally likely; false and -1 when none has.</summary>
    public bool TryGetNoneWaitPos(out int index, out Vector3 position)
    {
        index = -1;
        position = Vector3.Zero;
        if (mNoneWaitPosCount.Count == 0) return false;
        var n = IdleRandom.Int(0, mNoneWaitPosCount.Count - 1);
        foreach (var key in mNoneWaitPosCount.Keys)
        {
            if (n-- > 0) continue;
            index = key;
            break;
        }
        var free = mNoneWaitPosCount[index] - 1;
        if (free <= 0) mNoneWaitPosCount.Remove(index);
        else mNoneWaitPosCount[index] = free;
        position = IdleGamePathConst.NoneWaitPoints[index];
        return true;
    }

    /// <summary>Gives a general wait slot back; -1 (no spot held) is ignored.</summary>
    public void LeaveNoneWaitPos(int index)
    {
        if (index < 0) return;
        mNoneWaitPosCount[index] = mNoneWaitPosCount.TryGetValue(index, out var free) ? free + 1 : 1;
    }

    /// <summary>Free slots of a station's full-table spot.</summary>
    public int GetFullWaitFreeCount(int station) => mFullWaitPosCount.GetValueOrDefault(station);

    /// <summary>Free slots of a general wait spot (0 once its key is gone).</summary>
    public int GetNoneWaitFreeCount(int index) => mNoneWaitPosCount.GetValueOrDefault(index);

    // ---- Table events ---------------------------------------------------------------------------

    public void ArriveTableSeat(int station, SeatIndex seat) => OnCustomerArriveSeat?.Invoke(station, seat);

    public void LeaveTableSeat(IdleCustomerQueue table) => _leaveTableHandlers.Invoke(table);
}
