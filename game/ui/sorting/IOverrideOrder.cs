using Vexa;

namespace Corvane;

/// <summary>
/// A member of a panel's sorting-order band: something inside a UI panel that draws by sorting order rather than with
/// the panel's graphics (an effect, a 3D model, a nested canvas).
/// </summary>
public interface IOverrideOrder
{
    /// <summary>The member's own object; null once the member is destroyed.</summary>
    SceneObject? GetTarget();

    /// <summary>
    /// Gives the member's renderers or canvas sorting orders from <paramref name="order"/>, never above
    /// <paramref name="maxOrder"/>; <paramref name="incOrder"/> tells how many further orders it took after
    /// <paramref name="order"/>.
    /// </summary>
    void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder);
}
