/*
 * Checks how effect placeholders report enabling, disabling and destruction, and how attached
 * skinned meshes are rebound to a character's bones and given their own back. Reports travel from
 * a GameObjectAttach through the EventDispatcher to Lua functions, which append them to a script
 * table that Reports reads back. The skin tests build small bone hierarchies in code and compare
 * bone references, log lines or baked vertices. The Lua state, the engine and the static settings
 * are set up in the constructor and released in Dispose, so each test starts with an empty report
 * table.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Core;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Assets;
using Vexa.Rendering;
using Vexa.Script;

namespace Game.Tests.World;

/// <summary>Effect placeholders reported through the event dispatcher, and skins bound to a skeleton by bone name.</summary>
public sealed class AttachmentPlaceholderTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the state exists before the engine
    /// starts. It is started only after the binder has registered the game's types.
    /// </summary>
    readonly LuaState lua = new(BindyReRegister.Register);
    readonly EventDispatcher dispatcher;

    public AttachmentPlaceholderTests()
    {
        Glimr.Glimr.ResetForTests();
        HeadlessEngine.Start(new Action[] { Glimr.Glimr.OnEngineStartupHook });
        GameLuaBinder.Register(lua);
        lua.Start();
        // The handlers receive a C# list, hence Count and indexes from 0. Each item becomes a
        // "kind:name" line such as "enable:a", and a plain number is recorded as "id" because it
        // has no name to read.
        lua.DoString("""
            reports = {}
            local function record(kind) return function(list)
                for i = 0, list.Count - 1 do
                    local v = list[i]
                    reports[#reports + 1] = kind .. ':' .. (type(v) == 'number' and 'id' or v.name)
                end
            end end
            EnableGameObjAttachEvent = record('enable')
            DisableGameObjAttachEvent = record('disable')
            """);
        dispatcher = new SceneObject("EventDispatcher").AddComponent<EventDispatcher>();
        // The functions can be fetched only now, because the script above is what defines these
        // globals.
        dispatcher.EnableGameObjAttachFunc = lua.GetFunction("EnableGameObjAttachEvent");
        dispatcher.DisableGameObjAttachFunc = lua.GetFunction("DisableGameObjAttachEvent");
    }

    public void Dispose()
    {
        lua.Dispose();
        HeadlessEngine.Stop();
        Glimr.Glimr.ResetForTests();
        // The error count is static and some tests cause errors on purpose, so it is cleared for
        // whatever runs next.
        Log.ResetErrorCount();
    }

    static void Frame(float dt = 0.1f) => HeadlessEngine.Step(1, dt);

    /// <summary>What the scripts were handed so far, as "kind:name" lines.</summary>
    List<string> Reports(string kind)
    {
        var list = new List<string>();
        lua.DoString("__reports = table.concat(reports, '|')");
        // The table comes over as one string joined with '|', so object names must not contain
        // that character. The kind is matched together with its colon, and both are cut off:
        // "enable:a" gives "a".
        foreach (var r in ((string)lua.GetGlobal("__reports")!).Split('|', StringSplitOptions.RemoveEmptyEntries))
            if (r.StartsWith(kind + ":", StringComparison.Ordinal))
                list.Add(r[(kind.Length + 1)..]);
        return list;
    }

    static GameObjectAttach Placeholder(float delay, string name = "fx", bool startDisabled = false)
    {
        var o = new SceneObject(name);
        // The delay is set before AddComponent, because adding the component to an active object
        // enables it and the waiting time starts there.
        var a = new GameObjectAttach { DelayTime = delay };
        if (startDisabled)
            a.Enabled = false;
        o.AddComponent(a);
        return a;
    }

    [Fact]
    public void An_enable_is_reported_after_its_delay_unless_the_placeholder_was_disabled_meanwhile()
    {
        Placeholder(0.5f, "a");
        for (int i = 0; i < 4; i++)
            Frame();
        // Only 0.4 s of the 0.5 s have passed. Two more frames follow instead of one, so rounding
        // in the summed 0.1 s steps cannot decide the result.
        Assert.Empty(Reports("enable"));
        Frame();
        Frame();
        Assert.Equal(["a"], Reports("enable"));

        var b = Placeholder(0.3f, "b");
        Frame();
        b.Enabled = false;
        for (int i = 0; i < 6; i++)
            Frame();
        // The six frames run well past the 0.3 s delay, so the enable was dropped and not merely
        // late. The disable is reported even though no enable came before it.
        Assert.Equal(["a"], Reports("enable"));
        Assert.Equal(["b"], Reports("disable"));
    }

    [Fact]
    public void Enabling_disabling_and_enabling_again_within_the_delay_reports_the_placeholder_once()
    {
        var a = Placeholder(0.5f, "a");
        Frame();
        a.Enabled = false;
        Frame();
        a.Enabled = true;
        Assert.True(a.IsReportPending);
        // Due half a second after the second enable, not the first.
        for (int i = 0; i < 3; i++)
            Frame();
        // By now 0.5 s have passed since the first enable but only 0.3 s since the second, so
        // nothing may be reported yet.
        Assert.Empty(Reports("enable"));
        for (int i = 0; i < 6; i++)
            Frame();
        Assert.Equal(["a"], Reports("enable"));
        Assert.False(a.IsReportPending);
    }

    [Fact]
    public void Scene_optimisation_reports_a_disable_at_once_and_an_enable_after_the_delay()
    {
        var a = Placeholder(0.2f, "a");
        // The component itself stays enabled; only its effect is switched off. The second argument
        // is the quality level to override with, and lifting the optimisation brings it back to
        // -1.
        a.SetIsSceneOptimize(true, 2);
        Assert.Equal(2, a.EffectOverrideQualityLevel);
        Frame();
        Assert.Equal(["a"], Reports("disable"));
        for (int i = 0; i < 5; i++)
            Frame();
        // The first enable's report found the effect switched off.
        Assert.Empty(Reports("enable"));
        a.SetIsSceneOptimize(false);
        Assert.Equal(-1, a.EffectOverrideQualityLevel);
        // One frame is 0.1 s of the 0.2 s delay. Switching the effect back on waits the full delay
        // again, unlike switching it off.
        Frame();
        Assert.Empty(Reports("enable"));
        for (int i = 0; i < 3; i++)
            Frame();
        Assert.Equal(["a"], Reports("enable"));
    }

    [Fact]
    public void The_mini_game_host_never_hears_of_a_placeholder_hidden_there_and_a_destroy_is_reported_by_id()
    {
        // The platform setting is static, so the finally block must restore null or later tests
        // would run as this host.
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { platType = WebGLPlatType.Weixin };
        try
        {
            var a = new GameObjectAttach { hideInWx = true };
            new SceneObject("a").AddComponent(a);
            Frame();
            Frame();
            Assert.Empty(Reports("enable"));
            // The id is read before the destroy, since the dispatcher records destroyed
            // placeholders by id and the object is gone by then. The check needs no frame in
            // between.
            int id = a.InstanceId;
            VexaObject.DestroyImmediate(a.SceneObject);
            Assert.Contains(id, dispatcher.DestroyedGameObjAttach);
        }
        finally
        {
            WebGLChannelAgent.platSetting = null;
        }
    }

    [Fact]
    public void Writing_an_equal_asset_changes_nothing_and_the_names_read_through()
    {
        var a = Placeholder(0);
        a.BundleName = "effect/fire";
        a.AssetName = "fire";
        // Equals the value already built up from the two names, so it must leave both as they are.
        // The different asset below then shows that the names are read from Asset.
        a.Asset = new AssetID("effect/fire", "fire");
        Assert.Equal("effect/fire: fire", a.Asset.ToString());
        a.Asset = new AssetID("effect/ice", "ice");
        Assert.Equal("effect/ice", a.BundleName);
        Assert.Equal("ice", a.AssetName);
    }

    static Transform Bone(string name, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent != null)
            o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    [Fact]
    public void A_skin_is_bound_by_bone_name_its_placeholders_follow_bones_and_its_own_bones_come_back()
    {
        using var log = new LogCapture();
        // The character: root > spine > hand, and a second "spine" below the hand whose subtree is left out.
        var character = new SceneObject("Hero");
        var root = Bone("root", character.Transform);
        var spine = Bone("spine", root);
        var hand = Bone("hand", spine);
        // The name is already taken by the bone above, so the first "spine" keeps its entry. The
        // duplicate's children are skipped with it, which is why "finger" is missing from the
        // dictionary.
        var dup = Bone("spine", hand);
        Bone("finger", dup);
        var skin = character.AddComponent<AttachSkin>();
        Assert.Single(log.Errors, e => e.StartsWith("美术或策划注意！当前模型有重复的命名bone name: spine -> Hero", StringComparison.Ordinal));
        Assert.Same(spine, skin.BoneDict["spine"]);
        Assert.False(skin.BoneDict.ContainsKey("finger"));
        Assert.Same(character.Transform, skin.BoneDict["Hero"]);

        // The weapon: its own copy of the bones, a placeholder below its "hand", and a bone the character lacks.
        var weapon = new SceneObject("Sword");
        var ownHand = Bone("hand", weapon.Transform);
        var ownTip = Bone("tip", weapon.Transform);
        var mesh = weapon.AddComponent<SkinnedMeshRenderer>();
        // Covers the three outcomes in one array: a bone the character has, an empty slot and a
        // bone it lacks.
        mesh.Bones = [ownHand, null, ownTip];
        var keep = weapon.AddComponent<AttachSkinObject>();
        var fx = new SceneObject("glow");
        fx.Transform.SetParent(ownHand, false);
        var placeholder = fx.AddComponent<GameObjectAttach>();

        skin.AttachMesh(weapon);
        // Slots keep their positions because the mesh's vertices refer to bones by index. "hand"
        // becomes the character's bone, while the empty slot and the unknown "tip" end up null,
        // each with its own warning.
        Assert.Equal([hand, null, null], mesh.Bones);
        Assert.Same(character.Transform, mesh.RootBone);
        Assert.Contains((LogLevel.Warning, "The skinned mesh missing a bone at index: 1"), log.Lines);
        Assert.Contains((LogLevel.Warning, "Can not find the bone: tip"), log.Lines);
        // The placeholder sits below the weapon's own "hand", which no longer drives the mesh, so
        // it is made to follow the character's "hand" instead.
        Assert.Same(hand, placeholder.SceneObject.GetComponent<AttachTransform>()!.Target);
        Assert.Contains("[AttachSkinObject]没有找到ActorRender，影响效率， Sword", log.Errors);

        // A head bone takes precedence as root bone when a single renderer is attached.
        // ResetRootBone returns to the default, here the character's own transform.
        skin.HeadBone = spine;
        skin.Attach(mesh);
        Assert.Same(spine, mesh.RootBone);
        skin.ResetRootBone();
        Assert.Same(character.Transform, mesh.RootBone);
        skin.ClearMeshes(weapon);
        // The weapon gets back its exact earlier array, including the empty slot and the "tip"
        // that the character lacked.
        Assert.Equal([ownHand, null, ownTip], mesh.Bones);
        Assert.NotNull(keep.Bones);
    }

    [Fact]
    public void In_cutscene_mode_the_skin_makes_its_own_attachment_while_enabled()
    {
        var character = new SceneObject("Hero");
        var hand = Bone("hand", character.Transform);
        // The template as content writes it: a skinned mesh on the root bound to its own "hand".
        var skinned = new ComponentData(nameof(SkinnedMeshRenderer), true,
            new FieldSet([new("bones", FieldValue.Of([FieldValue.OfObject(1)]))]));
        // Objects refer to each other by index in this list: "hand" has parent 0, "Blade", and the
        // renderer's bone reference 1 means "hand". -1 marks the object without a parent.
        var prefab = new TemplateAsset([
            new ObjectData("Blade", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One, [skinned]),
            new ObjectData("hand", 0, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One, []),
        ]);
        var cgRoot = Bone("cgroot", character.Transform);

        // The fields are filled in before the component is added, because the attachment is made
        // during AddComponent and is read right after it.
        var skin = new AttachSkin { isCG = true, attachPrefab = prefab, attachRootBone = cgRoot };
        character.AddComponent(skin);
        var made = skin.AttachedObject!;
        Assert.Equal("Blade", made.Name);
        var mesh = made.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.Equal([hand], mesh.Bones);
        Assert.Same(cgRoot, mesh.RootBone);
        skin.Enabled = false;
        // The attachment is checked after a step, so its destruction may be deferred to the end of
        // the frame.
        HeadlessEngine.Step(1);
        Assert.False(made.IsAlive);
    }

    [Fact]
    public void Content_authors_placeholders_render_lists_and_skins_under_their_class_names()
    {
        // Registration has to come before Instantiate, which turns the class names and field names
        // in the template into components.
        WorldComponentSerializers.Register();
        static KeyValuePair<string, FieldValue> F(string name, FieldValue v) => new(name, v);
        var template = new TemplateAsset([
            new ObjectData("Hero", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
            [
                new ComponentData(nameof(ActorRender), true, new FieldSet([F("renderList", FieldValue.Of([FieldValue.Of([FieldValue.OfObject(1, nameof(MeshRenderer))])]))])),
                new ComponentData(nameof(AttachSkin), true, new FieldSet([F("rootBone", FieldValue.OfObject(1, "Transform")), F("isCG", FieldValue.Of(false))])),
            ]),
            new ObjectData("body", 0, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
            [
                new ComponentData(nameof(MeshRenderer), true, FieldSet.Empty),
                new ComponentData(nameof(GameObjectAttach), true, new FieldSet([
                    F("delayTime", FieldValue.Of(0.25)), F("hideInWx", FieldValue.Of(true)),
                    F("bundleName", FieldValue.Of("effect/fire")), F("assetName", FieldValue.Of("fire"))])),
            ]),
        ]);
        // Object 0 refers to the renderer and transform of object 1, which comes later in the
        // list, so references must resolve after both objects exist.
        var hero = template.Instantiate();
        var body = hero.Transform.GetChild(0).SceneObject;
        Assert.Same(body.GetComponent<MeshRenderer>(), Assert.Single(hero.GetComponent<ActorRender>()!.GetRenderers()));
        var placeholder = body.GetComponent<GameObjectAttach>()!;
        Assert.Equal((0.25f, true, "effect/fire: fire"), (placeholder.DelayTime, placeholder.HideInWx, placeholder.Asset.ToString()));
        Assert.Same(body.Transform, hero.GetComponent<AttachSkin>()!.RootBone);
    }

    [Fact]
    public void A_bound_skin_is_posed_by_the_characters_bones_and_its_own_bones_once_given_back()
    {
        var character = new SceneObject("Hero");
        var hand = Bone("hand", character.Transform);
        character.AddComponent<AttachSkin>();
        // A one-triangle blade skinned wholly to its own "hand" bone, bound at the origin.
        var blade = new SceneObject("Blade");
        var ownHand = Bone("hand", blade.Transform);
        var mesh = new Mesh { Name = "blade" };
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(0.1f, 0, 0)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // Index 0 and weight 1 in the first slot tie each vertex fully to one bone. With an
        // identity bind pose, a baked vertex is simply moved by that bone's transform.
        mesh.BoneIndices = [Vector4.Zero, Vector4.Zero, Vector4.Zero];
        mesh.BoneWeights = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX];
        mesh.BindPoses = [Matrix4x4.Identity];
        mesh.Triangles = [0, 1, 2];
        var skinned = blade.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [ownHand];
        blade.AddComponent<AttachSkinObject>();
        // Bakes into a fresh mesh on each call, so the result shows the bones as they are now.
        // Vertex 1 is the one at (0, 1, 0).
        Vector3 Tip()
        {
            var baked = new Mesh();
            skinned.BakeMesh(baked);
            return baked.Vertices[1];
        }

        // Moved before the binding: the tip staying at (0, 1, 0) shows that the blade still
        // follows its own bone. Once attached it moves to (3, 1, 0).
        hand.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(0, 1, 0), Tip());
        character.GetComponent<AttachSkin>()!.AttachMesh(blade);
        Assert.Equal(new Vector3(3, 1, 0), Tip());
        // Moving the hand again after the binding gives (0, 1, 0) + (3, 2, 0) = (3, 3, 0), so the
        // mesh follows the live bone and not a pose copied when it was attached.
        hand.Position = new Vector3(3, 2, 0);
        Assert.Equal(new Vector3(3, 3, 0), Tip());
        character.GetComponent<AttachSkin>()!.ClearMeshes(blade);
        Assert.Equal(new Vector3(0, 1, 0), Tip());
    }
}
