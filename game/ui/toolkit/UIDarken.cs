using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>Tints every image and raw image on its object and below it with a darken colour, or back to the default.</summary>
[LuaBind(Exclude = ["New"])]
public sealed class UIDarken : Behaviour
{
    static readonly List<Graphic> scratch = new();

    [AuthoredField]
    bool is_darken;

    [AuthoredField]
    Color image_color = new(0.7843f, 0.7843f, 0.7843f, 1f);

    [AuthoredField]
    Color default_color = Color.White;

    [LuaHide]
    public bool GetIsDarken() => is_darken;

    /// <summary>Stores the colour for the next change; tints only when the darken state changes.</summary>
    [LuaHide]
    public void SetIsDarken(bool is_darken, Color color)
    {
        image_color = color;
        if (this.is_darken == is_darken)
            return;
        this.is_darken = is_darken;
        var tint = is_darken ? image_color : default_color;
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i] is Image or RawImage)
                scratch[i].Color = tint;
        }
        scratch.Clear();
    }
}
