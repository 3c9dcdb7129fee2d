using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The collector car in the real scene, with the stations' stored coins written into the save. At
/// manager level 1 the car holds 40 coins and loads 10 a second. Each station's desk takes an
/// announced load off the station when its pick-up ends.
/// </summary>
public sealed class CollectorCarTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private BootedGame? _game;
    private readonly List<string> _events = new();
    private readonly List<(double At, double Amount, float Seconds)> _addings = new();
    private readonly List<(double At, double Old, double New)> _coins = new();

    private static IdleManagerController Controller => IdleManagerController.Instance;
    private static IdleUserWorkData Work => GameRun.Data.GetWorkData();
    private static IdleUserCashData Cash => GameRun.Data.GetCashData();
    private IdleManager Car => Controller.Manager!;
    private HeadlessPlayer Player => _game!.Player;

    private void Boot(double[] stored, Action? more = null)
    {
        BootedGame.WriteSave(_folder, stored.Length, () =>
        {
            for (var i = 0; i < stored.Length; i++) Work.mUnlockWorksStoredCoin[i] = stored[i];
            more?.Invoke();
        });
        IdleRandom.Reseed(7);
        Work.OnManagerLoading += OnLoading;
        Cash.OnManagerAdding += OnAdding;
        Cash.OnCoinChange += OnCoin;
        _game = new BootedGame(_folder, untilPanelHides: false);
        // The car's own arithmetic: no menu bonus from the income meter, whatever the customers' rates.
        IdleView.IdleIncomeView.ReadRates = () => default;
        IdleIncomeController.Instance.IsIncreaseIncome = false;
    }

    private void EndGame()
    {
        Work.OnManagerLoading -= OnLoading;
        Cash.OnManagerAdding -= OnAdding;
        Cash.OnCoinChange -= OnCoin;
        if (_game is null) return;
        Assert.Empty(_game.Errors);
        _game.Dispose();
        _game = null;
    }

    private void OnLoading(int station, double stored, double load, float seconds) => _events.Add($"load {station} {load} {seconds:0.###}");

    private void OnAdding(double balance, double amount, float seconds)
    {
        _events.Add($"deliver {amount} {seconds:0.###}");
        _addings.Add((Time.TimeAsDouble, amount, seconds));
    }

    private void OnCoin(double old, double now) => _coins.Add((Time.TimeAsDouble, old, now));

    public void Dispose()
    {
        EndGame();
        IdleIncomeController.Instance.IsIncreaseIncome = false;
        Controller.IsSpeedManager = false;
        IdleManager.Rng = IdleRandom.Random;
        _folder.Dispose();
    }

    private bool AtStore => Vector3.Distance(Car.Transform.Position, Controller.GetManagerStorePos()) < 1e-3f;

    [Fact]
    public void The_car_loads_what_fits_skips_on_when_full_or_empty_and_pays_the_load_at_the_cash_box()
    {
        Boot([30, 200, 50]);
        Assert.True(Player.RunUntil(() => _coins.Count == 2, 60 * 60));

        // Circuit 1: all of station 0, then the 10 still free at station 1; full, so station 2 is skipped.
        // Circuit 2: station 0 is empty now, station 1 fills the car again.
        Assert.Equal(["load 0 30 3", "load 1 10 1", "deliver 40 4", "load 1 40 4", "deliver 40 4"], _events);
        Assert.Equal([(0d, 40d), (40d, 80d)], _coins.Select(c => (c.Old, c.New)));
        Assert.Equal([0d, 150d, 50d], Work.mUnlockWorksStoredCoin);
        // The balance grows when the unloading ends: 40 coins at 10 a second take 4 s.
        Assert.InRange(_coins[0].At - _addings[0].At, 4 - 0.02, 4 + 0.05);
        Assert.Equal(80, GameRun.Data.GetCashData().AccumulatedCoinCount);
    }

    [Theory]
    [InlineData(3, false, 0.5, 3)]
    [InlineData(25, false, 2.5, 25)]
    [InlineData(25, true, 2.5, 25 * (double)1.2f)]
    public void The_delivery_takes_the_longer_of_half_a_second_and_the_load_over_the_load_speed_and_pays_the_bonus(double stored, bool bonus, double seconds, double paid)
    {
        Boot([stored]);
        IdleIncomeController.Instance.IsIncreaseIncome = bonus;
        Assert.True(Player.RunUntil(() => _coins.Count == 1, 60 * 30));

        Assert.Equal(paid, _addings[0].Amount);
        Assert.Equal(seconds, _addings[0].Seconds, 4);
        Assert.Equal(paid, _coins[0].New);
        Assert.InRange(_coins[0].At - _addings[0].At, seconds - 0.02, seconds + 0.05);
        // The label counts down to nothing as the coins go in.
        Assert.Equal((0d, "0"), (Car.mAmount, Car.m_TxtCoin!.Content));
    }

    [Fact]
    public void A_short_load_still_flies_ten_coins_and_the_car_leaves_when_the_last_one_lands()
    {
        Boot([2, 0]);
        Assert.True(Player.RunUntil(() => Car.IsLoading, 60 * 10));
        var arrived = Time.TimeAsDouble;
        var stop = Car.Transform.Position;
        var peak = 0;
        Assert.True(Player.RunUntil(() =>
        {
            peak = Math.Max(peak, Car.FlyingCoinCount);
            return Car.Transform.Position != stop;
        }, 60 * 10));

        // The 0.2 s timer has long ended; ten ticks of at least 5 ms and the 0.6 s flight have not.
        Assert.True(Time.TimeAsDouble - arrived >= 0.65, $"left after {Time.TimeAsDouble - arrived:0.000} s");
        Assert.True(peak >= 10, $"{peak} coins in the air");
        Assert.Equal(2, Car.mAmount);
        Assert.Equal("2", Car.m_TxtCoin!.Content);
        Assert.True(Car.m_CoinState1!.ActiveSelf && !Car.m_CoinState2!.ActiveSelf);
        // Station 1 had nothing: only the drive, then the cash box.
        Assert.True(Player.RunUntil(() => _addings.Count == 1, 60 * 20));
        Assert.Equal(["load 0 2 0.2", "deliver 2 0.5"], _events);
    }

    [Fact]
    public void Arriving_empty_the_doors_open_the_car_leaves_once_they_are_open_and_they_swing_shut()
    {
        Boot([0]);
        var left = Car.m_TFLeftDoor!;
        var right = Car.m_TFRightDoor!;
        var moves = new List<Simmer.Engine.Tweening.Sequence>();
        // Every arrival plays the same door moves, the first one's built once and played again.
        for (var arrival = 0; arrival < 2; arrival++)
        {
            Assert.True(Player.RunUntil(() => Car.mCurWorkIndex == 0, 60 * 5));
            Assert.True(Player.RunUntil(() => AtStore, 60 * 10));
            var arrived = Time.TimeAsDouble;
            moves.Add(Car.mDoorSeq!);
            Assert.True(Player.RunUntil(() => left.LocalEulerAngles.Y >= 89.9f, 60));
            Assert.Equal(0.5, Time.TimeAsDouble - arrived, 0.02);
            Assert.Equal(-90, Normalized(right.LocalEulerAngles.Y), 0.5);
            Assert.True(AtStore);
            Player.RunFrame();
            Assert.False(AtStore);
            moves.Add(Car.mDoorSeq!);
            Player.RunFor(1.0);
            Assert.Equal(0, Normalized(left.LocalEulerAngles.Y), 0.5);
            Assert.Equal(0, Normalized(right.LocalEulerAngles.Y), 0.5);
        }
        Assert.Equal(moves[..2], moves[2..]);
        Assert.NotSame(moves[0], moves[1]);
        Assert.Empty(_events);
    }

    private static float Normalized(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void The_doors_close_after_the_last_coins_of_a_delivery_land()
    {
        Boot([10]);
        Assert.True(Player.RunUntil(() => Car.IsUnloading, 60 * 20));
        var left = Car.m_TFLeftDoor!;
        Player.RunFor(1.2); // the 1 s delivery has ended and the car is leaving
        Assert.False(Car.IsUnloading);
        Assert.Equal(90, left.LocalEulerAngles.Y, 0.5);
        Player.RunFor(1.5); // the last coins land about 1 s after the end, then 0.5 s of closing
        Assert.Equal(0, Normalized(left.LocalEulerAngles.Y), 0.5);
        Assert.Equal(10, Cash.GetCoin());
    }

    [Fact]
    public void A_car_carrying_more_than_its_capacity_announces_nothing_and_heads_for_the_cash_box()
    {
        Boot([100, 100]);
        Car.SetAmount(50); // what a smaller capacity after a mega upgrade leaves
        Assert.True(Player.RunUntil(() => _addings.Count == 1, 60 * 20));
        Assert.Equal(["deliver 50 5"], _events);
        Assert.True(Car.m_CoinState3!.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_car_runs_nothing_more_and_its_coins_go_back_to_the_pool()
    {
        Boot([30]);
        Assert.True(Player.RunUntil(() => Car.FlyingCoinCount >= 10, 60 * 10));
        var old = Car;
        var coinsOut = FlyingCoins();
        Assert.NotEmpty(coinsOut);

        IdleWindowManager.ClearGameCanvas();
        Player.RunFrames(2);
        Assert.False(old.IsAlive());
        Assert.All(coinsOut, c => Assert.False(c.ActiveSelf && c.IsAlive()));
        Controller.StartSpeedManager(0); // events reach no destroyed car
        Controller.StopSpeedManager();
        Player.RunFor(10);
        Assert.Empty(_addings);
        Assert.Equal(0, Cash.GetCoin());

        // The desk took the announced load off the station all the same: the next run starts from new coins.
        Assert.Equal(0, Work.GetWorkStoredCoin(0));
        Work.ChangeStoredCoin(0, true, 30);
        Controller.Init();
        Assert.True(Player.RunUntil(() => _addings.Count == 1, 60 * 20));
        Assert.Equal(30, _addings[0].Amount);
        var cars = new List<IdleManager>();
        SceneObject.FindObjectsByType(cars);
        Assert.Single(cars, m => m.IsAlive());
    }

    private static List<SceneObject> FlyingCoins()
    {
        var coins = new List<DisposeSelf>();
        SceneObject.FindObjectsByType(coins);
        return coins.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("FlyCoin")).Select(c => c.SceneObject).ToList();
    }

    [Fact]
    public void The_outline_follows_the_speed_boost_on_every_part_and_a_mega_upgrade_swaps_the_body()
    {
        Boot([0]);
        var renderers = Car.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        Assert.True(renderers.Length > 5);
        var yellow = ColorUtil.HexToColor("#FFE428");

        Controller.StartSpeedManager(TimeUtils.GetCurrentUTSeconds() + 300);
        Assert.All(renderers, r => Assert.Equal(yellow, r.SharedMaterial!.GetColor(IdleManager.OutlineColor)));
        GameRun.Data.GetManagerData().mManagerLevel = Controller.GetManagerMegaUpgradeLevelNeed();
        Controller.DoMegaUpgradeManager();
        Assert.StartsWith("car_mega_1", Car.m_RendererCar!.SharedMaterial!.Name);
        Assert.Equal(yellow, Car.m_RendererCar.SharedMaterial.GetColor(IdleManager.OutlineColor));

        Controller.StopSpeedManager();
        Assert.All(renderers, r => Assert.Equal(Color.Black, r.SharedMaterial!.GetColor(IdleManager.OutlineColor)));
        // The shared materials of the rest of the scene keep their own outline.
        Assert.NotEqual(yellow, Resources.Load<Material>("Materials/car_mega_1")!.GetColor(IdleManager.OutlineColor));
    }

    [Theory]
    [InlineData(false, 30)] // driving to the cash box with a full load
    [InlineData(true, 30)] // in the middle of the delivery
    public void A_quit_pays_the_carried_load_before_the_save(bool unloading, double expected)
    {
        Boot([30]);
        Assert.True(Player.RunUntil(() => unloading ? Car.IsUnloading : Car.mAmount == 30 && !Car.IsLoading, 60 * 20));
        Player.Quit();
        Assert.Equal(expected, Cash.GetCoin());
        Player.RunFor(5);
        Assert.Equal(expected, Cash.GetCoin());
        EndGame();

        using var again = new GameRun(_folder).Start();
        Assert.Equal(expected, GameRun.Data.GetCashData().GetCoin());
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_load_pays_only_what_the_station_has_given_up()
    {
        Boot([30, 0]);
        Assert.True(Player.RunUntil(() => Car.IsLoading && Car.mAmount > 10, 60 * 20));
        Player.Quit();
        // The station still holds its 30 (its desk takes them at the end of the pick-up): the car pays nothing.
        Assert.Equal(0, Cash.GetCoin());
        Assert.Equal(30, Work.GetWorkStoredCoin(0));
    }
}
