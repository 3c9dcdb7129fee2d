using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Sdk.Crashes;

namespace Simmer.Foundation;

/// <summary>Debug aid: a control bound to <see cref="CauseCrash"/> forces a crash report. Its frame hooks do nothing.</summary>
public class CaushAnCrash : Behaviour
{
    public void CauseCrash() => CrashReporter.ForceCrash();
}

/// <summary>Marks an interface object for drawing pointer rays while debugging; it does nothing in the application.</summary>
public class UIRayLineDebug : Behaviour
{
}

public enum Coins
{
    White = 0,
    Blue = 1,
    Red = 2,
}

/// <summary>A sample of the code style: fields, constants, a button taken at creation and one wired at start.</summary>
public class ScriptExample : Behaviour
{
    public const int SPEED_NUM = 5;
    public const int SPEED_MUTIPLE_NUM = 1;

    public int CapacityNum = 100;
    public int mCapacityMutipleNum = 5;
    public Button? _BtnClaim;
    public Button? m_BtnCancel;

    public bool IsFinished => false;

    protected override void Awake() => _BtnClaim = GetComponent<Button>();

    protected override void Start()
    {
        if (m_BtnCancel.IsAlive()) m_BtnCancel.OnClick.AddListener(() => Log.Info(SPEED_NUM.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public int CalculateTwoNumber(int speedNum, int speedMutipleNum) => unchecked(speedNum * speedMutipleNum);
}
