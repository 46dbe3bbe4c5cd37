/*
 * Checks the caches for layers, shader properties, cloned materials and object names by counting
 * lookups, comparing references and reading the caches' own dictionaries. The layer table and
 * MaterialMgr.Instance are shared by the whole process, so the constructor and Dispose bring them
 * back to a known state around each test. Renderers come from NewRenderer, which notes their
 * objects for Dispose, and materials come from Mat, which needs the pipeline shaders loaded first.
 */
using System.Numerics;
using Game.Tests.Render;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>Layer and property caches, the material keeper and the object name cache.</summary>
public sealed class CachesTests : IDisposable
{
    /// <summary>
    /// Holds what NewRenderer made. A test may destroy some of these objects itself, so Dispose can
    /// pass one that is already dead.
    /// </summary>
    readonly List<SceneObject> objects = new();

    public CachesTests()
    {
        // Must come before any call to Mat, which takes the result of Shader.Find as not null.
        PipelineShaders.EnsureLoaded();
        GameLayers.ResetForTests();
    }

    public void Dispose()
    {
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        MaterialMgr.Instance.OnGameStop();
        // Takes back the name the layer test gives to 9. The cache is reset after it, or a number
        // looked up under the old name would outlive it.
        Layers.SetLayerName(9, string.Empty);
        GameLayers.ResetForTests();
    }

    MeshRenderer NewRenderer(params Material[] mats)
    {
        var o = new SceneObject("r");
        objects.Add(o);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = mats;
        return r;
    }

    static Material Mat(string shader) => new(Shader.Find(shader)!);

    [Fact]
    public void A_layer_is_looked_up_once_and_unknown_layers_are_minus_one()
    {
        Layers.SetLayerName(9, "Walkable");
        // The program's layer table, defined by another test, puts "Walkable" on 8: the lowest layer of a name wins.
        while (Layers.NameToLayer("Walkable") is var other && other >= 0 && other != 9)
            Layers.SetLayerName(other, "");
        // Another test may have named this layer in the process-wide table: undefine it here.
        if (Layers.NameToLayer("ImportantCullingInc1") is >= 0 and var defined)
            Layers.SetLayerName(defined, "");
        // Forgets cached numbers only once the table is in its final state, so the reads below
        // have to go to the table.
        GameLayers.ResetForTests();
        // Read after the setup's own NameToLayer calls, so that only lookups from here on count.
        int before = Layers.LookupCount;
        Assert.Equal(9, GameLayers.Walkable);
        Assert.Equal(9, GameLayers.Walkable);
        Assert.Equal(before + 1, Layers.LookupCount);
        Assert.Equal(-1, GameLayers.ImportantCulling1);
        Assert.Equal(-1, GameLayers.ImportantCulling1);
        // A miss is cached like a hit: two reads of Walkable and two of the unknown layer make
        // four reads but only two lookups.
        Assert.Equal(before + 2, Layers.LookupCount);
        Assert.Equal(0, GameLayers.Default);
        Assert.Equal(Shader.PropertyId("_MainColor"), ShaderProperty.MainColor);
    }

    [Fact]
    public void Clones_record_the_shared_materials_once()
    {
        var a = Mat(PipelineShaders.PhongLit);
        var r = NewRenderer(a);
        var mgr = MaterialMgr.Instance;
        var clones = mgr.GetClonedMaterials(r);
        Assert.NotSame(a, clones[0]);
        // The same array comes back on a second request, so callers may change the clones and find
        // their changes again.
        Assert.Same(clones, mgr.GetClonedMaterials(r));
        Assert.Same(a, mgr.GetSharedMaterials(r)[0]);
        Assert.Same(clones[0], mgr.GetClonedMaterial(r));
        Assert.Empty(mgr.GetClonedMaterials(null));
    }

    [Fact]
    public void Setting_shared_materials_destroys_the_clones_of_a_tracked_renderer_only()
    {
        var mgr = MaterialMgr.Instance;
        var a = Mat(PipelineShaders.PhongLit);
        var b = Mat(PipelineShaders.Effect);
        var plain = NewRenderer(a);
        // This renderer was never cloned, so the call only assigns the new material, and the old
        // one stays alive for its other users.
        mgr.SetSharedMaterials(plain, [b]);
        Assert.Same(b, plain.SharedMaterial);
        Assert.True(a.IsAlive);

        var tracked = NewRenderer(a);
        var clone = mgr.GetClonedMaterial(tracked)!;
        mgr.SetSharedMaterials(tracked, [b]);
        Assert.False(clone.IsAlive);
        Assert.Same(b, tracked.SharedMaterial);
        // The record goes together with the clones, so the map keeps no originals that the
        // renderer has stopped using.
        Assert.False(mgr.sharedMaterialsDic.ContainsKey(tracked));
    }

    [Fact]
    public void Set_shared_material_replaces_the_first_of_the_recorded_materials()
    {
        var mgr = MaterialMgr.Instance;
        var m = new[] { Mat(PipelineShaders.PhongLit), Mat(PipelineShaders.PhongLit), Mat(PipelineShaders.PhongLit) };
        var r = NewRenderer(m);
        mgr.GetClonedMaterials(r);
        var x = Mat(PipelineShaders.Effect);
        // Only slot 0 changes. The other two slots get the recorded originals back, not their
        // clones: m[0], m[1], m[2] becomes x, m[1], m[2].
        mgr.SetSharedMaterial(r, x);
        Assert.Equal([x, m[1], m[2]], r.SharedMaterials);
    }

    [Fact]
    public void Resume_restores_or_resets_keywords_and_queues()
    {
        var mgr = MaterialMgr.Instance;
        var a = Mat(PipelineShaders.PhongLit);
        a.EnableKeyword("_ALPHATEST_ON");
        a.RenderQueue = 2450;
        var r = NewRenderer(a);
        var clone = mgr.GetClonedMaterial(r)!;
        clone.DisableKeyword("_ALPHATEST_ON");
        clone.RenderQueue = 3000;
        // Copies state from the recorded original back to the clone, which stays in use: the queue
        // goes from 3000 to 2450 and the keyword comes on again.
        mgr.ResumeMaterialsKeywordsAndRenderQueue(r);
        Assert.Equal(2450, clone.RenderQueue);
        Assert.True(clone.IsKeywordEnabled("_ALPHATEST_ON"));
        // This goes further than the call above: the original returns to the renderer and the
        // clone is destroyed.
        mgr.ResumeSharedMaterials(r);
        Assert.Same(a, r.SharedMaterial);
        Assert.False(clone.IsAlive);
    }

    [Fact]
    public void Dead_renderers_leave_the_map_one_per_frame()
    {
        var mgr = MaterialMgr.Instance;
        var r1 = NewRenderer(Mat(PipelineShaders.PhongLit));
        var r2 = NewRenderer(Mat(PipelineShaders.PhongLit));
        mgr.GetClonedMaterials(r1);
        mgr.GetClonedMaterials(r2);
        VexaObject.DestroyImmediate(r1.SceneObject);
        VexaObject.DestroyImmediate(r2.SceneObject);
        // One update drops one dead entry, so the map goes from 2 to 1 to 0. The counts need a map
        // that held nothing else at the start.
        mgr.Update();
        Assert.Single(mgr.sharedMaterialsDic);
        mgr.Update();
        Assert.Empty(mgr.sharedMaterialsDic);
    }

    [Theory]
    [InlineData(PipelineShaders.RolePhong, true, false, false)]
    [InlineData("QzSRP/Standard/QzRole_Pbr", true, false, false)]
    [InlineData(PipelineShaders.Effect, false, true, false)]
    [InlineData(PipelineShaders.PhongLit, false, false, true)]
    [InlineData("Vexa/Unlit", false, false, false)]
    public void Materials_are_classified_by_shader_name(string shaderName, bool role, bool effect, bool map)
    {
        // A name with no loaded shader gets a minimal one under that name, which is enough because
        // only the name decides the class. The doubled braces are escapes in the interpolated
        // string.
        var shader = Shader.Find(shaderName) ?? Shader.Load($"shader \"{shaderName}\"\npass \"P\"\nvertex\nvoid main(){{}}\nend\nfragment\nvoid main(){{}}\nend\nend\n");
        var m = new Material(shader);
        Assert.Equal(role, MaterialMgr.IsRoleMaterial(m));
        Assert.Equal(effect, MaterialMgr.IsEffectMaterial(m));
        Assert.Equal(map, MaterialMgr.IsMapMaterial(m));
        Assert.False(MaterialMgr.IsRoleMaterial(null));
    }

    [Fact]
    public void The_name_cache_wraps_after_8192_objects()
    {
        // A fresh instance, so that slots fill from 0 whatever other tests have cached.
        var mgr = new ObjectNameMgr();
        var first = new Material(Shader.Find(PipelineShaders.PhongLit)!) { Name = "first" };
        Assert.Equal("first", mgr.GetObjectName(first));
        first.Name = "renamed";
        // Renaming the object directly does not reach the cache; SetObjectName below updates the
        // cached name and the object's own.
        Assert.Equal("first", mgr.GetObjectName(first));
        mgr.SetObjectName(first, "set");
        Assert.Equal("set", mgr.GetObjectName(first));
        Assert.Equal("set", first.Name);
        // With the first material these make 8192 entries, exactly enough to fill every slot once.
        var others = new Material[8191];
        for (int i = 0; i < others.Length; i++)
        {
            others[i] = new Material(first) { Name = "m" + i };
            mgr.GetObjectName(others[i]);
        }
        // Filling the last slot already moves the index back to 0 and empties the dictionary,
        // before another object asks.
        Assert.Equal(0, mgr.curSlotIndex);
        Assert.Empty(mgr.slotIndexDic);
        var next = new Material(first) { Name = "8193rd" };
        Assert.Equal("8193rd", mgr.GetObjectName(next));
        Assert.Equal("8193rd", mgr.nameSlots[0]);
        // The wrap forgot this material, so it is read anew and takes slot 1, after the new
        // material in slot 0.
        Assert.Equal("set", mgr.GetObjectName(first));
        Assert.Equal(1, mgr.slotIndexDic[first.InstanceId]);
    }
}
