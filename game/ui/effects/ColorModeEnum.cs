namespace Corvane;

/// <summary>How a colour or texture combines in the effect shader, handed over as an integer property.</summary>
public enum ColorModeEnum
{
    Blend = 0,
    Additive = 1,
    Screen = 2,
}
