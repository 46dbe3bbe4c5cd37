namespace Glimr;

/// <summary>Kind tags of scene assets.</summary>
[Flags]
public enum AssetMaskFlag
{
    Default = 1,
    UI = 2,
    Scene = 4,
    SoftParticle = 8,
}
