using System.Numerics;
using Simmer.Engine;

namespace IdleGame;

/// <summary>
/// The table of one station: who holds each of its ten seats (two rows of five) and the seated customers
/// in the order they sat down, all of them and those not served yet. A seat counts as taken from the
/// moment a customer reserves it until that customer has started walking out.
/// </summary>
public sealed class IdleCustomerQueue
{
    private readonly int mIndex;
    private readonly IdleCustomer?[,] mSeats;
    private int mCustomerCount;

    public IdleCustomerQueue(int index)
    {
        mIndex = index;
        mSeats = new IdleCustomer?[SeatGrid.Rows, SeatGrid.Columns];
        MaxCustomerCount = mSeats.Length;
    }

    /// <summary>The station number, 0 to 7.</summary>
    public int Index => mIndex;

    public int MaxCustomerCount { get; }

    /// <summary>Seats reserved: customers walking to a seat or seated.</summary>
    public int CustomerCount => mCustomerCount;

    public bool IsFull { get; private set; }

    /// <summary>Who holds each seat [row, column]; empty when free. Read only.</summary>
    public IdleCustomer?[,] Seats => mSeats;

    /// <summary>The seated customers in the order they sat down, served or not.</summary>
    public List<IdleCustomer> CustomerQueue { get; } = new();

    /// <summary>The seated customers not yet taken by the cook or a tap, in the order they sat down.</summary>
    public Queue<IdleCustomer> CustomerQueueNoEat { get; } = new();

    /// <summary>Counts one more reserved seat.</summary>
    public void AddCustomer() => SetCount(mCustomerCount + 1);

    /// <summary>
    /// Writes <paramref name="customer"/> into the first free seat and fills <paramref name="path"/> with the
    /// way to it; (-1, -1) and no path when the reserved seats already outnumber the table's.
    /// </summary>
    public SeatIndex EnterQueue(IdleCustomer customer, List<Vector3> path)
    {
        path.Clear();
        if (MaxCustomerCount < mCustomerCount) return SeatIndex.None;
        var seat = IdleCustomerController.Instance.GetTableSeatPath(mIndex, path);
        if (seat.IsSeat) mSeats[seat.Row, seat.Column] = customer;
        return seat;
    }

    /// <summary>The customer sat down: it joins both queues and the station's cook hears of it.</summary>
    public void ArriveTableSeat(IdleCustomer customer)
    {
        CustomerQueue.Add(customer);
        CustomerQueueNoEat.Enqueue(customer);
        IdleCustomerController.Instance.ArriveTableSeat(mIndex, customer.SeatIndex);
    }

    /// <summary>The dish reached <paramref name="customer"/>: it pays and leaves, and its seat frees once it walks out.</summary>
    public void QuitQueue(IdleCustomer customer)
    {
        if (!customer.IsAlive() || !ReferenceEquals(customer.mCustomerQueue, this)) return;
        customer.LeaveTableSeatAndRelease();
    }

    // The leaving customer's seat and place in the seated list go, then waiting customers hear of the free seat.
    internal void ReleaseSeat(IdleCustomer customer)
    {
        SetCount(mCustomerCount - 1);
        var seat = customer.SeatIndex;
        if (seat.IsSeat && ReferenceEquals(mSeats[seat.Row, seat.Column], customer)) mSeats[seat.Row, seat.Column] = null;
        // Normally the head: customers are taken in seating order, but a tap's faster dish can overtake the cook's.
        CustomerQueue.Remove(customer);
        IdleCustomerController.Instance.LeaveTableSeat(this);
    }

    private void SetCount(int count)
    {
        mCustomerCount = count;
        IsFull = mCustomerCount >= MaxCustomerCount;
    }
}

/// <summary>A seat of a table by row (0 left, 1 right) and column (0 front .. 4 back); (-1, -1) is no seat.</summary>
public readonly record struct SeatIndex(int Row, int Column)
{
    public static readonly SeatIndex None = new(-1, -1);

    public bool IsSeat => Row >= 0 && Column >= 0;
}
