namespace Vexa.Particles;

/// <summary>How a <see cref="RangeCurve"/> or <see cref="RangeColor"/> gives its value.</summary>
public enum RangeMode
{
    /// <summary>One value.</summary>
    Constant = 0,
    /// <summary>A curve (or gradient) over the particle's life or the system's cycle.</summary>
    Curve = 1,
    /// <summary>A random value between two constants.</summary>
    TwoConstants = 2,
    /// <summary>A random value between two curves.</summary>
    TwoCurves = 3,
}
