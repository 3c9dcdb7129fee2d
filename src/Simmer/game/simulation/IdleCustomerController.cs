using Simmer.Foundation;

namespace IdleGame;

public sealed class IdleCustomerController : Singleton<IdleCustomerController>
{
    /// <summary>Start-up entry of this controller; its rules join here as they land.</summary>
    public void Init() { }

#pragma warning disable CS0067 // raised by the rules that join here
    /// <summary>The drum sampler wrote a new drum rate; raised by the sampler as it lands.</summary>
    public event Action? OnChangeDrumCreateSpeed;
#pragma warning restore CS0067

    /// <summary>Makes the next table's queue available; called first when a station unlocks. The queues join with the customers.</summary>
    public void AddNewCustomerQueue() { }

    /// <summary>Customers per second wanting <paramref name="type"/>, drum taps included; none until the customers join.</summary>
    public float GetCreateCustomerSpeed(TypeOfFood type) => 0f;

    /// <summary>Configured customers per second wanting <paramref name="type"/>; none until the customers join.</summary>
    public float GetStandradCreateCustomerSpeed(TypeOfFood type) => 0f;
}
