namespace Glimr;

/// <summary>Layouts of a lens-flare sprite sheet.</summary>
public enum FlareTexModel
{
    _1x1 = 0,
    _2x2 = 1,
    _4x4 = 2,
    _Mega = 3,
    _1L4S = 4,
    _1L2M8S = 5,
}
