/*
 * Numbers each limited choice by its bone count; Unlimited is 255 instead.
 */
namespace Vexa.Rendering;

public enum SkinWeights
{
    None = 0,
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
    Unlimited = 255,
}
