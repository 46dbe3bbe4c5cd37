using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// The extension functions the scripts call as methods of the engine's types (button:AddClickListener(f) and the
/// like): each bound extension class's function becomes a method of its target type and that type's subclasses.
/// </summary>
public static class UIExtensionMethods
{
    static readonly (Type Target, string Table, string Name)[] methods =
    [
        (typeof(Button), nameof(ButtonExtensions), nameof(ButtonExtensions.AddClickListener)),
        (typeof(CanvasGroup), nameof(CanvasGroupExtensions), nameof(CanvasGroupExtensions.DoAlpha)),
        (typeof(SceneObject), nameof(GameObjectExtensions), nameof(GameObjectExtensions.SetLayerRecursively)),
        (typeof(Slider), nameof(SliderExtensions), nameof(SliderExtensions.AddValueChangedListener)),
        (typeof(Slider), nameof(SliderExtensions), nameof(SliderExtensions.DoValueLiner)),
        (typeof(Text), nameof(TextExtensions), nameof(TextExtensions.DoNumberTo)),
        (typeof(Toggle), nameof(ToggleExtensions), nameof(ToggleExtensions.AddValueChangedListener)),
        (typeof(RectTransform), "Game.RectTransformExtensions", nameof(Game.RectTransformExtensions.Reset)),
        (typeof(RectTransform), "Corvane.RectTransformExtensions", nameof(Corvane.RectTransformExtensions.GetWorldCenter)),
    ];

    /// <summary>Installs the methods; the start-up calls it once every class is registered.</summary>
    public static void Install(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (var (target, table, name) in methods)
        {
            if (!state.AddMethod(target, name, table, name))
                Log.Warning($"[UIExtensionMethods] {target.Name}:{name} could not be added from {table}");
        }
    }
}
