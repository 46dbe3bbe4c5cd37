/*
 * Checks that the smaller actor components read their authored fields from a built bundle and keep
 * them when the loaded object is copied. One template holds every part along with a deliberately
 * malformed fade record. The test writes it with three materials, builds and loads the bundle, and
 * passes the instantiated rider to Check. It then copies the live rider and runs Check again, so
 * both ways of creating an actor meet nearly the same expectations.
 */
using System.Numerics;
using Game.Tests.Core;
using Vexa;
using Vexa.Assets;
using Vexa.Rendering;
using Vexa.Tools;

namespace Game.Tests.World;

/// <summary>An actor template with its attachment, afterimage and fade parts, written by the content builder and loaded.</summary>
public sealed class ActorPartContentTests : IDisposable
{
    /// <summary>
    /// Records are arrays read by position: a physique row is prof, position, rotation and scale,
    /// and an event time is a name and a normalized time. References go by "id" and may point up
    /// the tree, as the plate's does to the root. The string in renderList stands where a record
    /// belongs, to show that a bad entry is reported and skipped.
    /// </summary>
    const string Template = """
        {
          "root": {
            "name": "Rider", "id": "rider",
            "components": [
              { "type": "ActorAttachment", "fields": { "prof": 3, "attachPoints": [{ "ref": "hand" }, { "ref": "saddle" }] } },
              { "type": "CharacterGhost", "fields": { "material": { "asset": "ghost", "bundle": "actors/rider", "type": "material" } } },
              { "type": "ActorFadeout", "fields": { "renderList": [
                  [{ "ref": "body", "component": "MeshRenderer" }, { "asset": "fade", "bundle": "actors/rider", "type": "material" }],
                  "not a record"] } },
              { "type": "ActorTimelineEvent", "fields": { "eventTimes": [["hit", 0.4], ["step", 1]] } },
              { "type": "AnimEffectDebuger", "fields": { "AnimName": "run", "AnimTime": 0.5 } },
              { "type": "AnimatorBoneOptimizer" }
            ],
            "children": [
              { "name": "Hand", "id": "hand", "position": [0.4, 1, 0] },
              { "name": "Saddle", "id": "saddle", "position": [0, 0.8, 0] },
              { "name": "Body", "id": "body", "components": [
                  { "type": "MeshRenderer", "fields": { "materials": [{ "asset": "skin", "bundle": "actors/rider", "type": "material" }] } } ] },
              { "name": "Sword", "components": [
                  { "type": "AttachObject", "fields": { "isRotationZero": true, "physiqueConfig": [
                      [1, { "v3": [0, 0.5, 0] }, { "v3": [0, 90, 0] }, { "v3": [1, 1, 1] }],
                      [2, { "v3": [0.1, 0.2, 0.3] }, { "v3": [0, 0, 0] }, { "v3": [2, 2, 2] }]] } },
                  { "type": "ActorAttachEffect", "fields": { "effectAsset": ["fx/glow", "glow_red"], "scale": { "v3": [2, 2, 2] }, "playOnAwake": true } } ] },
              { "name": "Plate", "components": [
                  { "type": "LockRotation", "fields": { "parentTransform": { "ref": "rider" }, "offY": 15 } } ] }
            ]
          }
        }
        """;

    readonly string root = Directory.CreateTempSubdirectory("vexa-actor-parts-").FullName;

    /// <summary>
    /// The engine runs first, then the component serializers are registered, and a null render
    /// device is installed before the pipeline shaders are loaded. All of it precedes the loading
    /// of materials, whose shader names Check compares.
    /// </summary>
    public ActorPartContentTests()
    {
        HeadlessEngine.Start();
        WorldComponentSerializers.Register();
        RenderLoop.Install(new NullDevice(64, 64));
        Glimr.PipelineShaders.EnsureLoaded();
    }

    public void Dispose()
    {
        HeadlessEngine.Stop();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Every_part_reads_its_authored_fields_records_included_and_a_copy_carries_them()
    {
        string source = Path.Combine(root, "src"), output = Path.Combine(root, "out");
        string dir = Path.Combine(source, "bundles/actors/rider");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "rider.template.json"), Template);
        // The template refers to these materials by file stem and by the bundle name
        // "actors/rider", which matches the folder below "bundles". Each gets a different shader,
        // so a mixed-up reference shows in the shader name.
        File.WriteAllText(Path.Combine(dir, "ghost.material.json"), """{ "shader": "QzSRP/Standard/QzRole_Ghost" }""");
        File.WriteAllText(Path.Combine(dir, "fade.material.json"), """{ "shader": "QzSRP/Standard/QzRole_Fade" }""");
        File.WriteAllText(Path.Combine(dir, "skin.material.json"), """{ "shader": "Vexa/Unlit" }""");
        var result = ContentBuilder.Build(source, output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(output, result.AssetBundles.Single(b => b.Name == "actors/rider").RelativePath), "actors/rider")!;
        try
        {
            // Capture has to begin before Instantiate, because the bad record is reported while
            // the fields are being read.
            using var log = new LogCapture();
            var rider = bundle.LoadAsset<TemplateAsset>("rider")!.Instantiate();
            Check(rider);
            // Exactly one message must name index 1, the string entry, counting from 0. The second
            // assertion rules out messages from the general serializer, so the other fields were
            // read without complaint.
            Assert.Single(log.Lines, l => l.Text.Contains("[ActorPartSerializers] ActorFadeout: record 1"));
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("[ComponentSerializers]"));

            // A live copy of the loaded tree carries the same parts.
            var copy = SceneObject.Instantiate(rider);
            Check(copy, loaded: false);
            // The copy's fade must drive its own body. Sharing the renderer would make fading one
            // rider change the other.
            Assert.NotSame(rider.GetComponent<ActorFadeout>()!.renderList[0].renderer, copy.GetComponent<ActorFadeout>()!.renderList[0].renderer);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Works on the loaded rider and on its copy. Expected objects are looked up under the rider
    /// passed in, so a reference that still led to the source tree would fail for the copy.
    /// </summary>
    static void Check(SceneObject rider, bool loaded = true)
    {
        var attachment = rider.GetComponent<ActorAttachment>()!;
        Assert.Equal(3, attachment.Prof);
        Assert.Equal(["Hand", "Saddle"], attachment.attachPoints.Select(p => p!.Name));
        Assert.Same(rider.Transform.Find("Hand"), attachment.attachPoints[0]);
        Assert.Equal("QzSRP/Standard/QzRole_Ghost", rider.GetComponent<CharacterGhost>()!.Material!.Shader.Name);
        var fade = rider.GetComponent<ActorFadeout>()!;
        // Two entries were authored and one remains, with the valid record kept at index 0.
        Assert.Equal(1, fade.GetListSize());
        Assert.Same(rider.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>(), fade.renderList[0].renderer);
        Assert.Equal("QzSRP/Standard/QzRole_Fade", fade.renderList[0].materal!.Shader.Name);
        // A live copy of a mesh renderer does not carry its materials (the engine copies no renderer fields yet).
        if (loaded)
            Assert.Equal("Vexa/Unlit", fade.renderList[0].orignalMaterial!.Shader.Name);
        // The second time is written as the integer 1 and must still arrive as a float. The order
        // of the rows is kept.
        var times = rider.GetComponent<ActorTimelineEvent>()!.eventTimes;
        Assert.Equal([("hit", 0.4f), ("step", 1f)], times.Select(t => (t.EventName, t.NormalizedTime)));
        Assert.Equal(("run", 0.5f), (rider.GetComponent<AnimEffectDebuger>()!.AnimName, rider.GetComponent<AnimEffectDebuger>()!.AnimTime));
        Assert.NotNull(rider.GetComponent<AnimatorBoneOptimizer>());

        var sword = rider.Transform.Find("Sword")!.SceneObject;
        var worn = sword.GetComponent<AttachObject>()!;
        Assert.True(worn.IsRotationZero);
        // Position and scale are checked on the second row and rotation on the first, so values
        // shifted between columns or rows would be noticed.
        var configs = worn.GetPhysiqueConfig()!;
        Assert.Equal(2, configs.Length);
        Assert.Equal((2, new Vector3(0.1f, 0.2f, 0.3f), new Vector3(2)), (configs[1].Prof, configs[1].Position, configs[1].Scale));
        Assert.Equal(new Vector3(0, 90, 0), configs[0].Rotation);
        var glow = sword.GetComponent<ActorAttachEffect>()!;
        // The asset is authored as a two-element array, with the bundle first and the asset name
        // second.
        Assert.Equal(("fx/glow", "glow_red"), (glow.EffectAsset.BundleName, glow.EffectAsset.AssetName));
        Assert.Equal(new Vector3(2), glow.scale);
        Assert.True(glow.playOnAwake);
        var plate = rider.Transform.Find("Plate")!.SceneObject.GetComponent<LockRotation>()!;
        // The reference names the root, so in the copy it must lead to the copied root and not to
        // the first rider.
        Assert.Same(rider.Transform, plate.parentTransform);
        Assert.Equal(15f, plate.offY);
    }
}
