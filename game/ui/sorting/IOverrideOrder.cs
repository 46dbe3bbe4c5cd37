using Vexa;

namespace Corvane;

/// <summary>A member of a UI panel's sorting band: it takes sorting orders from its group in drawing order.</summary>
public interface IOverrideOrder
{
    /// <summary>The member's own object; null once the member is destroyed.</summary>
    SceneObject? GetTarget();

    /// <summary>Gives the member's renderers or canvas orders from <paramref name="order"/>, never above <paramref name="maxOrder"/>; <paramref name="incOrder"/> says how many more orders it took.</summary>
    void SetOverrideOrder(int order, int orderInterval, int maxOrder, out int incOrder);
}
