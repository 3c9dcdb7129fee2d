namespace IdleGame;

/// <summary>The amount chosen on an upgrade panel; the last choice is saved per panel kind.</summary>
public enum TypeOfUpgrade
{
    x1 = 0,
    x10 = 1,
    x50 = 2,
    Max = 3,
}
