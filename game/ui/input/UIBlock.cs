using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>An invisible graphic that catches rays over its whole rectangle (its mesh is empty). Scripts can add it to objects.</summary>
[LuaBind]
public class UIBlock : Graphic
{
    [LuaHide]
    public override IUIMaterial? DefaultMaterial => null;

    [LuaHide]
    public override IUITexture? MainTexture => null;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
