using System.Numerics;
using IdleGame;
using static IdleGame.IdleGamePathConst;

namespace Simmer.Tests.Simulation;

public class LayoutTests
{
    [Fact]
    public void Customers_enter_at_table_0_and_wait_straight_in_front_of_their_table()
    {
        Assert.Equal(5, EnterPath.Count);
        Assert.Equal(TablePoints[0], EnterPath[^1]);
        Assert.Equal(new Vector3(-20.95563f, 0, 1.1f), EnterPath[0]);
        for (var i = 0; i < StationCount; i++)
        {
            Assert.Equal(TablePoints[i].X, FullWaitPoints[i].X);
            Assert.True(FullWaitPoints[i].Z < TablePoints[i].Z);
            Assert.Equal(AisleZ, TablePoints[i].Z);
        }
        Assert.Equal(15, NoneWaitPoints.Count);
        Assert.All(NoneWaitPoints, p => Assert.True(p.Z < FullWaitPoints[0].Z));
        Assert.Throws<NotSupportedException>(() => ((IList<Vector3>)TablePoints)[0] = Vector3.Zero);
    }

    [Fact]
    public void Every_station_s_points_lie_in_its_own_column_in_order_from_left_to_right()
    {
        Assert.Equal(new Vector3(-15.7f, 0, 5.71785f), ManagerLoadPoints[0]);
        Assert.Equal(StationCount + 1, ManagerLoadPoints.Count);
        for (var i = 0; i < StationCount; i++)
        {
            // Cook: stove left of the rest point, the coin pile right of it; the car stops between stove and pile.
            Assert.True(WorkerWorkPoints[i].X < WorkerStayPoints[i].X && WorkerStayPoints[i].X < WorkerCoinPoints[i].X);
            Assert.InRange(ManagerLoadPoints[i + 1].X, WorkerWorkPoints[i].X, WorkerCoinPoints[i].X);
            Assert.Equal((0.2f, 4.64f), (WorkerStayPoints[i].Y, WorkerStayPoints[i].Z));

            // Table: its left seats from the aisle point up, the right seats across, the way out round the back.
            var seats = TableSeats[i];
            var leave = TableLeavePaths[i];
            Assert.Equal(3, leave.Count);
            Assert.True(leave[0].X < seats[0, 0].X && seats[0, 0].X < seats[1, 0].X && seats[1, 0].X < leave[1].X);
            Assert.Equal(leave[1].X, leave[2].X);
            Assert.Equal(AisleZ, leave[2].Z);
            Assert.True(MathF.Abs(TablePoints[i].X - leave[0].X) < 0.4f); // the aisle point is at the table's left side
            for (var c = 1; c < SeatGrid.Columns; c++) Assert.True(seats[0, c].Z > seats[0, c - 1].Z);
            Assert.True(seats[0, SeatGrid.Columns - 1].Z < leave[0].Z);
            if (i > 0) Assert.True(leave[0].X > TableLeavePaths[i - 1][1].X - 0.3f && TablePoints[i].X > TablePoints[i - 1].X);
        }
        Assert.Equal(11.17215f, TableSeats[7][1, 4].X);
        Assert.Throws<ArgumentOutOfRangeException>(() => TableSeats[0][2, 0]);
    }
}
