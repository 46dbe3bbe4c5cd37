namespace Vexa.Physics;

/// <summary>How the friction or bounce of two touching materials make one value.</summary>
public enum CombineMode
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
