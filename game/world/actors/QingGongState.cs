using Vexa.Script;

/// <summary>States of a light-body flight; only the first three are ever held, the last two are only reported.</summary>
[LuaBind]
public enum QingGongState
{
    None = 0,
    Up = 1,
    Down = 2,
    ReadyToGround = 3,
    OnGround = 4,
}
