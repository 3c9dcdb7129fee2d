using System.Collections.ObjectModel;
using System.Numerics;

namespace IdleGame;

/// <summary>
/// The fixed geometry of the restaurant in world units (y up): x grows from the cash box (about -16)
/// to the right, z from the front of the dining room (about -6.6) to the kitchen (about 5.7). Every
/// per-station table has one entry for each of the eight stations, numbered by increasing x.
/// </summary>
public static class IdleGamePathConst
{
    public const int StationCount = 8;

    /// <summary>z of the aisle in front of the tables, where every table's aisle point lies.</summary>
    public const float AisleZ = -3.734375f;

    private const float FullWaitZ = -5.544377f, NoneWaitZ = -6.574377f, ManagerZ = 5.71785f;
    private const float WorkerY = 0.2f, WorkerZ = 4.64f, CoinY = 0.7f, CoinZ = 3.917825f, LeaveBackZ = 2.698936f;

    private static readonly float[] s_tableX = [-14.42f, -11.35522f, -8.100616f, -4.600381f, -1.437887f, 1.879998f, 5.316955f, 8.510153f];
    private static readonly float[] s_managerX = [-12.94413f, -9.589256f, -6.34394f, -3.098627f, 0.3365707f, 3.764131f, 6.965302f, 10.31419f];
    private static readonly float[] s_workX = [-13.846f, -10.53662f, -7.194598f, -3.888854f, -0.586612f, 2.744253f, 6.066297f, 9.366834f];
    private static readonly float[] s_stayX = [-12.93219f, -9.472965f, -6.227644f, -2.982335f, 0.4528641f, 3.880424f, 7.081599f, 10.43048f];
    private static readonly float[] s_coinX = [-11.97711f, -8.663072f, -5.402285f, -2.067414f, 1.211351f, 4.494328f, 7.799449f, 11.12979f];
    private static readonly float[] s_seatRow0X = [-13.87419f, -10.62969f, -7.209687f, -3.889687f, -0.5696871f, 2.740313f, 6.050313f, 9.340312f];
    private static readonly float[] s_seatRow1X = [-12.04235f, -8.797847f, -5.377846f, -2.057846f, 1.262154f, 4.572154f, 7.882153f, 11.17215f];
    private static readonly float[] s_seatZ = [-1.993988f, -1.145706f, -0.1796063f, 0.7158028f, 1.634776f];
    private static readonly float[] s_leaveLeftX = [-14.60583f, -11.17499f, -7.794988f, -4.534987f, -1.194987f, 2.145013f, 5.505013f, 8.745012f];
    private static readonly float[] s_leaveRightX = [-11.44847f, -8.017627f, -4.637627f, -1.377626f, 1.962373f, 5.302373f, 8.662373f, 11.90237f];
    private static readonly float[] s_noneWaitX =
    [
        -12.78582f, -11.25149f, -9.535216f, -7.918116f, -6.280614f, -4.433227f, -2.780379f, -1.130157f,
        0.3821144f, 2.112307f, 3.7f, 5.566894f, 7.136956f, 8.960873f, 10.33015f,
    ];

    /// <summary>The customers' way in: the spawn point first, ending at table 0's aisle point.</summary>
    public static readonly IReadOnlyList<Vector3> EnterPath = Points(
        new(-20.95563f, 0, 1.1f), new(-16.33f, 0, 1.1f), new(-16.33f, 0, -7.36f), new(-14.42f, 0, -7.36f), new(-14.42f, 0, AisleZ));

    /// <summary>Each station's aisle point in front of its table.</summary>
    public static readonly IReadOnlyList<Vector3> TablePoints = Row(s_tableX, 0, AisleZ);

    /// <summary>Each station's wait spot for customers who found its table full.</summary>
    public static readonly IReadOnlyList<Vector3> FullWaitPoints = Row(s_tableX, 0, FullWaitZ);

    /// <summary>The fifteen wait spots of customers whose dish no station cooks.</summary>
    public static readonly IReadOnlyList<Vector3> NoneWaitPoints = Row(s_noneWaitX, 0, NoneWaitZ);

    /// <summary>The seats of each station's table: row 0 its left side, row 1 its right side, five columns from front to back.</summary>
    public static readonly IReadOnlyList<SeatGrid> TableSeats =
        Array.AsReadOnly(Enumerable.Range(0, StationCount).Select(i => new SeatGrid(s_seatRow0X[i], s_seatRow1X[i], s_seatZ)).ToArray());

    /// <summary>Each station's way out: L0 back-left corner, L1 back-right corner, L2 the aisle point right of the table.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Vector3>> TableLeavePaths = Array.AsReadOnly(
        Enumerable.Range(0, StationCount)
            .Select(i => Points(new(s_leaveLeftX[i], 0, LeaveBackZ), new(s_leaveRightX[i], 0, LeaveBackZ), new(s_leaveRightX[i], 0, AisleZ)))
            .ToArray());

    /// <summary>The collector car's stops: 0 the cash box, station + 1 each station.</summary>
    public static readonly IReadOnlyList<Vector3> ManagerLoadPoints =
        Points([new(-15.7f, 0, ManagerZ), .. s_managerX.Select(x => new Vector3(x, 0, ManagerZ))]);

    /// <summary>Where each station's cook cooks.</summary>
    public static readonly IReadOnlyList<Vector3> WorkerWorkPoints = Row(s_workX, WorkerY, WorkerZ);

    /// <summary>Where each station's cook rests and is created.</summary>
    public static readonly IReadOnlyList<Vector3> WorkerStayPoints = Row(s_stayX, WorkerY, WorkerZ);

    /// <summary>Each station's coin pile, where the collector car's coin flights start.</summary>
    public static readonly IReadOnlyList<Vector3> WorkerCoinPoints = Row(s_coinX, CoinY, CoinZ);

    private static ReadOnlyCollection<Vector3> Row(float[] xs, float y, float z) => Points(xs.Select(x => new Vector3(x, y, z)).ToArray());

    private static ReadOnlyCollection<Vector3> Points(params Vector3[] points) => Array.AsReadOnly(points);
}

/// <summary>The ten seats of one table: two rows facing each other across it, five columns each.</summary>
public readonly struct SeatGrid
{
    public const int Rows = 2, Columns = 5;
    private readonly float _row0X, _row1X;
    private readonly float[] _z;

    internal SeatGrid(float row0X, float row1X, float[] z)
    {
        _row0X = row0X;
        _row1X = row1X;
        _z = z;
    }

    /// <summary>The seat of a row (0 left, 1 right) and a column (0 front .. 4 back).</summary>
    public Vector3 this[int row, int column]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)row, (uint)Rows, nameof(row));
            return new Vector3(row == 0 ? _row0X : _row1X, 0, _z[column]);
        }
    }
}
