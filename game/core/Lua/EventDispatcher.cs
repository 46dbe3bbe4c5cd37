using Corvane;
using Game;
using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Collects enable, disable and destroy reports of attachment placeholders and raw-image loaders and hands
/// each non-empty list to its script function once per frame (disabled, enabled, destroyed); projectile-hit
/// and UI-click effects go to the scripts at once.
/// </summary>
public sealed class EventDispatcher : Behaviour, IFrameHandler
{
    readonly List<GameObjectAttach> enabledGameObjAttach = new();
    readonly List<GameObjectAttach> disabledGameObjAttach = new();
    readonly List<int> destroyedGameObjAttach = new();
    readonly List<LoadRawImage> enabledLoadRawImage = new();
    readonly List<LoadRawImage> disabledLoadRawImage = new();
    readonly List<int> destroyedLoadRawImage = new();

    /// <summary>The live dispatcher of the boot scene, or null.</summary>
    public static EventDispatcher? Instance { get; private set; }

    public LuaFunction? EnableGameObjAttachFunc { get; set; }

    public LuaFunction? DisableGameObjAttachFunc { get; set; }

    public LuaFunction? DestroyGameObjAttachFunc { get; set; }

    public LuaFunction? EnableLoadRawImageFunc { get; set; }

    public LuaFunction? DisableLoadRawImageFunc { get; set; }

    public LuaFunction? DestroyLoadRawImageFunc { get; set; }

    public LuaFunction? ProjectileSingleEffectFunc { get; set; }

    public LuaFunction? UIMouseClickEffectFunc { get; set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void OnGameObjAttachEnable(GameObjectAttach gameObjAttach) => enabledGameObjAttach.Add(gameObjAttach);

    public void OnGameObjAttachDisable(GameObjectAttach gameObjAttach) => disabledGameObjAttach.Add(gameObjAttach);

    public void OnGameObjAttachDestroyed(GameObjectAttach gameObjAttach)
    {
        ArgumentNullException.ThrowIfNull(gameObjAttach);
        destroyedGameObjAttach.Add(gameObjAttach.InstanceId);
    }

    public void OnLoadRawImageEnable(LoadRawImage loadRawImage) => enabledLoadRawImage.Add(loadRawImage);

    public void OnLoadRawImageDisable(LoadRawImage loadRawImage) => disabledLoadRawImage.Add(loadRawImage);

    public void OnLoadRawImageDestroy(LoadRawImage loadRawImage)
    {
        ArgumentNullException.ThrowIfNull(loadRawImage);
        destroyedLoadRawImage.Add(loadRawImage.InstanceId);
    }

    /// <summary>Calls "ProjectileSingleEffectEvent" with the six values, when set.</summary>
    public void OnProjectileSingleEffect(EffectControl hitEffect, Vector3 position, Quaternion rotation, bool hit_effect_with_rotation, Vector3 source_scale, int layer)
    {
        var f = ProjectileSingleEffectFunc;
        if (f == null)
            return;
        var s = f.State;
        var L = s.L;
        int top = f.BeginCall();
        s.PushObject(L, hitEffect);
        LuaMarshal.PushVector3(s, L, position);
        LuaMarshal.PushQuaternion(s, L, rotation);
        LuaMarshal.PushBoolean(L, hit_effect_with_rotation);
        LuaMarshal.PushVector3(s, L, source_scale);
        LuaMarshal.PushNumber(L, layer);
        s.Call(top, 6, 0);
        s.EndCall(top);
    }

    /// <summary>Calls "UIMouseClickEffectEvent" with the effect instance, the effect objects, the canvas and the clicking transform, when set.</summary>
    public void OnUIMouseClickEffect(SceneObject effectInstance, SceneObject[] effects, Canvas canvas, Transform mouse_click_transform)
    {
        var f = UIMouseClickEffectFunc;
        if (f == null)
            return;
        var s = f.State;
        var L = s.L;
        int top = f.BeginCall();
        s.PushObject(L, effectInstance);
        s.PushObject(L, effects);
        s.PushObject(L, canvas);
        s.PushObject(L, mouse_click_transform);
        s.Call(top, 4, 0);
        s.EndCall(top);
    }

    public void OnFrame() => Flush();

    /// <summary>Hands each non-empty list to its function (then empties it); a list without a function is emptied unread.</summary>
    public void Flush()
    {
        FlushList(disabledGameObjAttach, DisableGameObjAttachFunc);
        FlushList(enabledGameObjAttach, EnableGameObjAttachFunc);
        FlushList(destroyedGameObjAttach, DestroyGameObjAttachFunc);
        FlushList(disabledLoadRawImage, DisableLoadRawImageFunc);
        FlushList(enabledLoadRawImage, EnableLoadRawImageFunc);
        FlushList(destroyedLoadRawImage, DestroyLoadRawImageFunc);
    }

    static void FlushList<T>(List<T> list, LuaFunction? f)
    {
        if (list.Count == 0)
            return;
        if (f == null || !f.IsAlive)
        {
            list.Clear();
            return;
        }
        var s = f.State;
        int top = f.BeginCall();
        s.PushObject(s.L, list);
        // A script error leaves the list as it was for this frame.
        s.Call(top, 1, 0);
        s.EndCall(top);
        list.Clear();
    }

    /// <summary>Reports waiting for the next flush, for diagnostics.</summary>
    public int PendingCount => enabledGameObjAttach.Count + disabledGameObjAttach.Count + destroyedGameObjAttach.Count
        + enabledLoadRawImage.Count + disabledLoadRawImage.Count + destroyedLoadRawImage.Count;

    /// <summary>The lists by kind, in flush order, for diagnostics.</summary>
    internal IReadOnlyList<int> DestroyedGameObjAttach => destroyedGameObjAttach;
}
