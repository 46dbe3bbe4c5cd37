/*
 * Exercises UI3DModel as the owner of loaded objects inside a camera-mode panel. OnAddGameobject
 * takes an object's renderers and animators over, changing layers, render queue and culling mode,
 * and OnRemoveGameObject has to undo that. Sorting orders come from a direct SetOverrideOrder
 * call, while clip rectangles, late-arriving effects and moved renderers are picked up by frame
 * steps. PanelScene supplies the layers, keyword table and canvas these paths rely on, and one
 * shared material lets the tests tell changed state from given-back state.
 */
using Game;
using Corvane;
using System.Numerics;
using Vexa;
using Vexa.Particles;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Sorting;

/// <summary>Models inside a panel: layers, orders, the depth-clearing canvas, clip and grey on the copies, placeholders.</summary>
public sealed class UI3DModelTests : Game.Tests.Core.EngineTest
{
    static readonly int typeId = ShaderProperties.ToId("_PostEffectType");
    /// <summary>
    /// EffectMaterial loads the pipeline shaders itself, so this initializer does not depend on the
    /// scene field below it. The queue of 2000 differs from the 3000 a model applies, which makes
    /// both the change and its reversal visible.
    /// </summary>
    readonly Material shared = PanelScene.EffectMaterial("m", 2000);
    readonly PanelScene scene = new(sortingOrder: 100);
    readonly Canvas panel;

    /// <summary>
    /// Field initializers run before this body, so scene already has its canvas here.
    /// </summary>
    public UI3DModelTests() => panel = scene.Canvas;

    public override void Dispose()
    {
        scene.Dispose();
        base.Dispose();
    }

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name) { Layer = 5 };
        RectTransform.Of(o);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// The renderers start on the same shared material, so a queue or keyword seen on one of them
    /// comes from the model's handling and not from its setup.
    /// </summary>
    T Renderer<T>(string name, Transform parent) where T : Renderer, new()
    {
        var o = Child(name, parent);
        var r = o.AddComponent<T>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Meshes_come_first_particles_after_and_the_depth_clearing_canvas_takes_the_band_end()
    {
        // The canvas starts inactive and without an order of its own, so the later checks prove
        // that the model switches it on and places it.
        var clearZ = Child("UIClearZDepth", panel.Transform);
        var clearCanvas = clearZ.AddComponent<Canvas>();
        clearZ.SetActive(false);
        var holder = Child("Holder", panel.Transform);
        var model = holder.AddComponent<UI3DModel>();
        var loaded = Child("Model", holder.Transform);
        var body = Renderer<MeshRenderer>("body", loaded.Transform);
        var cape = Renderer<MeshRenderer>("cape", loaded.Transform);
        var sparkObj = Child("spark", loaded.Transform);
        sparkObj.AddComponent<ParticleSystem>();
        var spark = sparkObj.AddComponent<ParticleSystemRenderer>();
        spark.SharedMaterial = shared;
        var terrain = Renderer<MeshRenderer>("ground", loaded.Transform);
        // Set before the model sees the object, because a renderer already on the terrain layer
        // keeps it both when added and when removed.
        int terrainLayer = UILayerNames.UI3DTerrain;
        terrain.SceneObject.Layer = terrainLayer;
        model.OnAddGameobject(loaded);
        // The band runs from 101 to its end at 159. The three meshes share the start, the particle
        // renderer goes one above at 102, so inc is 1, and the depth-clearing canvas takes 159.
        model.SetOverrideOrder(101, 60, 159, out int inc);
        Assert.Equal(101, body.SortingOrder);
        Assert.Equal(101, cape.SortingOrder);
        Assert.Equal(101, terrain.SortingOrder);
        Assert.Equal(102, spark.SortingOrder);
        Assert.Equal(1, inc);
        Assert.True(clearZ.ActiveSelf);
        Assert.True(clearCanvas.OverrideSorting);
        Assert.Equal(159, clearCanvas.SortingOrder);
        Assert.Equal(UILayerNames.UI3D, body.SceneObject.Layer);
        Assert.Equal(UILayerNames.UI3DEffect, spark.SceneObject.Layer);
        Assert.Equal(terrainLayer, terrain.SceneObject.Layer);
        Assert.Equal(3000, body.SharedMaterial!.RenderQueue);

        // Given back: layer 0 (the terrain keeps its own), queue and keywords from the shared material.
        model.OnRemoveGameObject(loaded);
        Assert.Equal(0, body.SceneObject.Layer);
        Assert.Equal(terrainLayer, terrain.SceneObject.Layer);
        Assert.Equal(2000, body.SharedMaterial!.RenderQueue);
    }

    /// <summary>
    /// The culling mode is remembered per added object: CullCompletely becomes AlwaysAnimate while
    /// the model holds the hero and returns on removal. The animator sits on a child, so the search
    /// goes below the added root.
    /// </summary>
    [Fact]
    public void An_added_model_always_animates_and_gets_its_mode_back_when_removed()
    {
        var holder = Child("Holder", panel.Transform);
        var model = holder.AddComponent<UI3DModel>();
        var hero = Child("Hero", holder.Transform);
        var animator = Child("Rig", hero.Transform).AddComponent<Vexa.Animation.Animator>();
        animator.CullingMode = Vexa.Animation.AnimatorCullingMode.CullCompletely;
        model.OnAddGameobject(hero);
        Assert.Equal(Vexa.Animation.AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
        model.OnRemoveGameObject(hero);
        Assert.Equal(Vexa.Animation.AnimatorCullingMode.CullCompletely, animator.CullingMode);
        // One the model never saw culls its transform updates.
        var stranger = Child("Stranger", holder.Transform);
        var other = stranger.AddComponent<Vexa.Animation.Animator>();
        // Nothing was recorded for this animator, so removal falls back to CullUpdateTransforms
        // instead of restoring a mode.
        model.OnRemoveGameObject(stranger);
        Assert.Equal(Vexa.Animation.AnimatorCullingMode.CullUpdateTransforms, other.CullingMode);
    }

    /// <summary>
    /// _PostEffectType combines two bits, 1 for clip and 2 for grey, so a grey model inside the
    /// mask reads 3 and a grey model without clipping reads 2.
    /// </summary>
    [Fact]
    public void A_grey_model_in_a_clip_keeps_both_bits_and_loses_only_grey_when_ungreyed()
    {
        var view = Child("view", panel.Transform);
        RectTransform.Of(view).SizeDelta = new Vector2(200, 200);
        view.AddComponent<RectMask>();
        var holder = Child("Holder", view.Transform);
        // Kept inactive while the component is added, so isSupportClip is already true when the
        // model is first enabled.
        holder.SetActive(false);
        var model = holder.AddComponent<UI3DModel>();
        model.isSupportClip = true;
        holder.SetActive(true);
        var body = Renderer<MeshRenderer>("body", holder.Transform);
        model.OnAddGameobject(body.SceneObject);
        // The clip rectangle is filled in by the frame step; before it there is nothing to compare
        // with zero.
        Step();
        Assert.NotEqual(Vector4.Zero, model.CurClipRect);
        model.SetIsGrey(true);
        var m = body.SharedMaterial!;
        Assert.Equal(3f, m.GetFloat(typeId));
        Assert.True(m.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));
        model.SetIsGrey(false);
        // Clipping still needs the keyword after grey is gone, so ungreying must not switch it
        // off. The material read before the change is checked again, which shows that it is
        // updated in place.
        Assert.True(m.IsKeywordEnabled(OptimizeShaderKeywordAsset.EnablePostEffect));
        // Grey alone, outside a clip, selects grey only.
        model.SetIsSupportClip(false);
        model.SetIsGrey(true);
        Assert.Equal(2f, m.GetFloat(typeId));
    }

    [Fact]
    public void A_placeholder_whose_effect_arrives_is_taken_in_once_and_a_renderer_moved_to_another_model_is_dropped()
    {
        var holder = Child("Holder", panel.Transform);
        var model = holder.AddComponent<UI3DModel>();
        var other = Child("Other", panel.Transform).AddComponent<UI3DModel>();
        var slot = Child("slot", holder.Transform);
        slot.AddComponent<GameObjectAttach>();
        // The slot has no renderer yet, only the GameObjectAttach that marks it as a placeholder
        // to be watched by later frame steps.
        model.OnAddGameobject(slot);
        Step();
        var fx = Renderer<MeshRenderer>("fx", slot.Transform);
        Step();
        Assert.True(model.renderOrignalOrderDic.ContainsKey(fx));
        // Once the effect is taken in, the placeholder leaves the watch list. That is why the
        // renderer named late, added to the same slot afterwards, is not picked up and the
        // dictionary stays at one entry.
        Assert.Empty(model.gameObjectAttaches);
        Renderer<MeshRenderer>("late", slot.Transform);
        Step();
        Assert.Single(model.renderOrignalOrderDic);
        // Reparenting makes no call on the model; its next frame step finds that the renderer no
        // longer belongs to it and drops the entry.
        fx.Transform.SetParent(other.Transform, false);
        Step();
        Assert.Empty(model.renderOrignalOrderDic);
    }
}
