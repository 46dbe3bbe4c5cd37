namespace Glimr;

/// <summary>Cascades of the main-light shadow map.</summary>
public enum ShadowCascadesOption
{
    NoCascades = 0,
    TwoCascades = 1,
    FourCascades = 2,
}
