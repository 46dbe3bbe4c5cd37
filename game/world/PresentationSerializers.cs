using System.Runtime.CompilerServices;
using Game;
using Glimr.WebGL;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Rendering;

/// <summary>
/// Content forms of the components that present actors: their render lists, clip activation with its shared
/// setting, effect placeholders, skins, cutscenes, and the state behaviour that requests clips. A render list is
/// <c>[[renderer, high, mid, low], ...]</c> (a component reference and three material assets); a clip setting is a
/// data record "ActorAnimControllerSetting" (<c>sourceController</c>, and per slot <c>clips</c>,
/// <c>bundleNames</c>, <c>assetNames</c>, <c>lengths</c>), one shared setting per record.
/// </summary>
public static class PresentationSerializers
{
    static int registered;
    static readonly ConditionalWeakTable<DataAsset, ActorAnimControllerSetting> settings = new();

    /// <summary>The fields of a clip setting record, slot by slot in parallel arrays.</summary>
    public sealed class SettingRecord
    {
        public AnimatorOverrideController? sourceController;
        public AnimationClip?[]? clips;
        public string[]? bundleNames;
        public string[]? assetNames;
        public float[]? lengths;
    }

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.Register<ActorRender>(nameof(ActorRender))
            .Field("renderList", static (r, v, ctx) => r.SetRenderList(RenderList(v, ctx)));
        ComponentSerializers.Register<GameObjectAttach>(nameof(GameObjectAttach))
            .Field("delayTime", static (a, v) => a.DelayTime = float.IsFinite((float)v.Float) ? Math.Max(0, (float)v.Float) : 0)
            .Field("hideInWx", static (a, v) => a.HideInWx = v.Bool)
            .Field("bundleName", static (a, v) => a.BundleName = v.String ?? string.Empty)
            .Field("assetName", static (a, v) => a.AssetName = v.String ?? string.Empty)
            .Field("IsSyncLayer", static (a, v) => a.IsSyncLayer = v.Bool);
        ComponentSerializers.RegisterAuthored<AttachSkin>();
        ComponentSerializers.Register<AttachSkinObject>(nameof(AttachSkinObject));
        ComponentSerializers.Register<ActorAnimController>(nameof(ActorAnimController))
            .Field("animator", static (c, v, ctx) => c.animator = ctx.ResolveComponent<Animator>(v))
            .Field("setting", static (c, v, ctx) => c.setting = ctx.ResolveAsset<DataAsset>(v) is { } data ? SettingOf(data) : null);
        ComponentSerializers.RegisterAuthored<CGController>();
        ComponentSerializers.RegisterAuthored<CGNext>();
        StateMachineBehaviours.Register<ActorAnimStateMachineBehaviour>();
        DataAsset.RegisterRecord(nameof(ActorAnimControllerSetting), SettingOf);
    }

    static List<ActorRender.RenderItem> RenderList(FieldValue v, SerializationContext ctx)
    {
        var list = new List<ActorRender.RenderItem>();
        if (v.Kind != FieldKind.Array)
            return list;
        for (int i = 0; i < v.Items.Count; i++)
        {
            var e = v.Items[i];
            if (e.Kind != FieldKind.Array || e.Items.Count == 0)
                continue;
            list.Add(new ActorRender.RenderItem
            {
                renderer = ctx.ResolveComponent<Renderer>(e.Items[0]),
                highMaterial = MaterialAt(e, 1, ctx),
                midMaterial = MaterialAt(e, 2, ctx),
                lowMaterial = MaterialAt(e, 3, ctx),
            });
        }
        return list;
    }

    static Material? MaterialAt(FieldValue e, int i, SerializationContext ctx) =>
        i < e.Items.Count && ctx.ResolveAsset<MaterialAsset>(e.Items[i]) is { } asset ? RuntimeAssets.MaterialOf(asset, ctx) : null;

    /// <summary>The one setting of a record: every actor naming the record shares its slots and loading state.</summary>
    public static ActorAnimControllerSetting SettingOf(DataAsset data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (settings)
        {
            if (settings.TryGetValue(data, out var held))
                return held;
            var r = data.ToRecord<SettingRecord>();
            var setting = new ActorAnimControllerSetting { Name = data.Name, sourceController = r.sourceController };
            int n = r.clips?.Length ?? 0;
            for (int i = 0; i < n; i++)
            {
                setting.overrideClipItems!.Add(new ActorAnimControllerSetting.OverrideClipItem
                {
                    clip = r.clips![i],
                    overrideBundleName = At(r.bundleNames, i) ?? string.Empty,
                    overrideAssetName = At(r.assetNames, i) ?? string.Empty,
                    length = r.lengths != null && i < r.lengths.Length ? r.lengths[i] : 0,
                });
            }
            settings.Add(data, setting);
            return setting;
        }
    }

    static string? At(string[]? a, int i) => a != null && i < a.Length ? a[i] : null;
}
