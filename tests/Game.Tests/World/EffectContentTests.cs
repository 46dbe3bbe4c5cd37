/*
 * Builds the demo content into a temporary directory, loads its "world/fx" bundle and drives the
 * effects through Lua the way the game scripts do. The constructor sets up the engine, bundle and
 * Lua state that the test shares, and Dispose takes them down. Control crosses between the
 * languages: C# hands a Lua function to the event dispatcher, Lua starts the aura and the
 * projectiles, and stepping the engine brings the impacts back into that function. Results are
 * read from Lua globals, so a renamed global must change on both sides.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Bindings;
using Game.Tests.Core;
using Vexa;
using Vexa.Particles;
using Vexa.Tools;

namespace Game.Tests.World;

/// <summary>
/// The demo's effect templates ("world/fx", scene "fx") as the scripts use them: a copy of the skill aura plays and
/// finishes, and copies of the arrow and the volley fly at a target, the impact reaching the scripts, which copy and
/// play the hit effect and release it when it finishes.
/// </summary>
public sealed class EffectContentTests : IDisposable
{
    readonly string output = Directory.CreateTempSubdirectory("vexa-fx-").FullName;
    readonly LuaGame lua;
    readonly AssetBundle bundle;

    public EffectContentTests()
    {
        HeadlessEngine.Start();
        var result = ContentBuilder.Build(Vexa.App.EmbeddedServers.FindDemoContent()!, output);
        bundle = AssetBundle.LoadFromFile(Path.Combine(output, result.AssetBundles.Single(b => b.Name == "world/fx").RelativePath))!;
        WorldComponentSerializers.Register();
        lua = new LuaGame();
    }

    /// <summary>
    /// Lua and the bundle go while the engine is still running, and the directory goes last because
    /// the bundle was loaded from a file in it.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        bundle.Unload(true);
        HeadlessEngine.Stop();
        try
        {
            // A file still held open must not turn a passed test into a failure, so an IOException
            // leaves the directory behind; other exception types still surface.
            Directory.Delete(output, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Inactive children count too, so a total of zero cannot come merely from a hidden particle
    /// system.
    /// </summary>
    static int Particles(SceneObject o)
    {
        var list = new List<ParticleSystem>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list.Sum(p => p.ParticleCount);
    }

    [Fact]
    public void The_templates_load_and_their_copies_play_fly_and_hand_over_the_hit()
    {
        using var log = new LogCapture();
        var scene = SceneAsset.LoadFromBundle(bundle, "fx", LoadSceneMode.Additive);
        Assert.NotNull(scene);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Serializer") || l.Text.Contains("cannot take"));
        var templates = SceneObject.Find("FxTemplates")!;
        var arrowTemplate = templates.Transform.Find("Arrow")!.SceneObject;
        Assert.False(arrowTemplate.ActiveSelf);

        var dispatcher = new SceneObject("EventDispatcher").AddComponent<EventDispatcher>();
        lua.Run("""
            spawned, released = 0, 0
            function ProjectileSingleEffectEvent(effect, position, rotation, with_rotation, scale, layer)
                local copy = Vexa.SceneObject.Instantiate(effect.SceneObject)
                copy.Transform.Position = position
                copy:SetActive(true)
                local fx = copy:GetComponent("EffectControl")
                fx:Reset()
                fx:Play()
                fx:WaitFinsh(function()
                    released = released + 1
                    Vexa.VexaObject.Destroy(copy)
                end)
                spawned = spawned + 1
                last_hit = copy
            end
            """);
        // Set before any projectile is played, so that the first impact already finds its handler.
        dispatcher.ProjectileSingleEffectFunc = lua.State.GetFunction("ProjectileSingleEffectEvent");

        var foe = new SceneObject("foe").Transform;
        foe.Position = new Vector3(0, 0, 6);
        lua.State.SetGlobal("foe", foe);
        lua.Run("""
            local templates = Vexa.SceneObject.Find("FxTemplates").Transform
            local function copy(name)
                local o = Vexa.SceneObject.Instantiate(templates:Find(name).SceneObject)
                o:SetActive(true)
                return o
            end
            aura = copy("SkillAura")
            local fx = aura:GetComponent("EffectControl")
            aura_done = false
            fx:Reset()
            fx:Play()
            fx:WaitFinsh(function() aura_done = true end)
            arrow = copy("Arrow")
            volley = copy("Volley")
            done = {}
            arrow:GetComponent("Projectile"):Play(Vexa.Vector3.New(1, 1, 1), foe, 0, nil, function() done[#done + 1] = 'arrow' end)
            volley:GetComponent("Projectile"):Play(Vexa.Vector3.New(1, 1, 1), foe, 0, nil, function() done[#done + 1] = 'volley' end)
            """);
        var aura = (SceneObject)lua.Global("aura")!;
        var arrow = (SceneObject)lua.Global("arrow")!;
        // Six frames of 0.05 s make 0.3 s: long enough for the aura to emit and for the arrow to
        // climb, but before the impacts are awaited.
        HeadlessEngine.Step(6, 0.05f);
        Assert.True(Particles(aura) > 40);
        Assert.True(Particles(arrow) > 5);
        Assert.True(arrow.Transform.Position.Y > 0.1f);

        // Waits up to 60 frames (3 s) instead of a fixed flight time. Lua numbers arrive as boxed
        // doubles, so the comparison needs 4.0; a boxed int 4 would never be equal and the loop
        // would run to its limit.
        for (int frame = 0; frame < 60 && !Equals(lua.Global("spawned"), 4.0); frame++)
            HeadlessEngine.Step(1, 0.05f);
        HeadlessEngine.Step(3, 0.05f);
        // The completion callback comes once per projectile, so the volley adds one entry although
        // its darts cause three impacts.
        Assert.Equal("arrow,volley", lua.Eval("table.concat(done, ',')"));
        Assert.Equal(new Vector3(0, 0, 6), arrow.Transform.Position);
        // One impact for the arrow and one for each of the volley's three darts; the sparks burst where they landed.
        Assert.Equal(4.0, lua.Global("spawned"));
        var spark = (SceneObject)lua.Global("last_hit")!;
        Assert.True(Particles(spark) > 10);
        // The hit is placed one unit above the foe's position, while the arrow itself ends exactly
        // on it.
        Assert.Equal(new Vector3(0, 1, 6), spark.Transform.Position);

        // Two more seconds let the hit effects finish; their callbacks destroy the copies, which
        // is why the C# reference to the spark is no longer alive.
        HeadlessEngine.Step(40, 0.05f);
        Assert.Equal(true, lua.Global("aura_done"));
        Assert.Equal(4.0, lua.Global("released"));
        Assert.False(spark.IsAlive);
        // The volley's darts faded out and went; the templates stay as they were.
        Assert.Equal(0, CountRoots("Dart(Clone)"));
        Assert.False(arrowTemplate.ActiveSelf);
        Assert.Empty(log.Errors);
    }

    static int CountRoots(string name)
    {
        var roots = new List<SceneObject>();
        for (int i = 0; i < SceneManager.LoadedSceneCount; i++)
            SceneManager.GetLoadedScene(i).GetRootObjects(roots);
        return roots.Count(r => r.IsAlive && r.Name == name);
    }
}
