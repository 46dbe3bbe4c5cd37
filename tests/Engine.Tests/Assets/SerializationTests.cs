/*
 * Tests the path from component data to live objects and back: registered serializers fill
 * components when a template or scene is instantiated, and capturing reads them out again. Mover
 * is registered through its authored fields and Label through handwritten readers and writers, so
 * both routes are covered. Registration happens once in the static constructor, before any test
 * runs, while the engine is started and stopped around each test. Hero supplies the shared tree,
 * and Bundle loads it under a name that asset references can resolve. Tests that load bundles
 * unload them at the end, so the names are free for the next test.
 */
using System.Numerics;
using Vexa;
using Vexa.Assets;

namespace Engine.Tests.Assets;

public class SerializationTests : IDisposable
{
    public enum Mode { Walk, Run }

    /// <summary>
    /// A field of each supported sort: number, array, enum, colour, references into the tree and
    /// assets.
    /// </summary>
    public sealed class Mover : Behaviour
    {
        public float speed;
        public int[] path = [];
        public Mode mode;
        public Color tint;
        public Transform? target;
        public SceneObject? buddy;
        public ImageAsset? icon;
        public TextAsset? notes;
        /// <summary>
        /// Private, so it takes part only because of the attribute.
        /// </summary>
        [AuthoredField] string secret = "";
        public float speedSeenAtCreated = -1;

        public string Secret => secret;

        /// <summary>
        /// Records what speed was at creation. It sees 2.5 only if fields are filled before this
        /// runs; otherwise it would see 0.
        /// </summary>
        protected override void OnCreated() => speedSeenAtCreated = speed;
    }

    public sealed class Label : Component
    {
        public string text = "";
        public Mover? owner;
    }

    static SerializationTests()
    {
        // Without this, data naming "Mover" would match no component type.
        ComponentSerializers.RegisterAuthored<Mover>();
        ComponentSerializers.Register<Label>("Label")
            .Field("text", (c, v) => c.text = v.String ?? "")
            .Field("owner", (c, v, ctx) => c.owner = ctx.ResolveComponent<Mover>(v))
            .Writes("text", (c, _) => FieldValue.Of(c.text))
            .Writes("owner", (c, ctx) => ctx.Component(c.owner));
    }

    public SerializationTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Layer 3 and tag "Player" are fixed here and checked again after instantiation.
    /// </summary>
    static ObjectData Node(string name, int parent, ComponentData[] components, bool active = true, Vector3 position = default)
        => new(name, parent, active, 3, "Player", position, Quaternion.Identity, Vector3.One, components);

    /// <summary>
    /// Three objects: hero at 0, with head at 1 and hidden at 2 as its children. Object references
    /// use these positions, so reordering the nodes means changing target, buddy and owner too. The
    /// unknown field and the unregistered component are there to show that instantiation passes
    /// over them.
    /// </summary>
    static TemplateAsset Hero()
    {
        var mover = new ComponentData("Mover", true, new FieldSet([
            new("speed", FieldValue.Of(2.5)),
            new("path", FieldValue.Of([FieldValue.Of(1L), FieldValue.Of(2L)])),
            new("mode", FieldValue.Of("run")),
            new("tint", FieldValue.OfColor(new Vector4(1, 0, 0, 1))),
            new("target", FieldValue.OfObject(1)),
            new("buddy", FieldValue.OfObject(2)),
            new("icon", FieldValue.Of(new AssetRef("", "icon", ImageAsset.Tag))),
            new("notes", FieldValue.Of(new AssetRef("test/other", "notes", TextAsset.Tag))),
            new("secret", FieldValue.Of("s3")),
            new("unknown", FieldValue.Of(1L)),
        ]));
        var label = new ComponentData("Label", true, new FieldSet([
            new("text", FieldValue.Of("勇者")), new("owner", FieldValue.OfObject(0, "Mover")),
        ]));
        return new TemplateAsset([
            Node("hero", -1, [mover, new ComponentData("NoSuchComponent", true, FieldSet.Empty)]),
            Node("head", 0, [label], position: new Vector3(0, 2, 0)),
            Node("hidden", 0, [], active: false),
        ]);
    }

    static AssetBundle Bundle(string name, Action<BundleWriter> fill)
    {
        var w = new BundleWriter();
        fill(w);
        return AssetBundle.LoadFromMemory(w.ToArray(), name)!;
    }

    [Fact]
    public void Instantiates_a_template_with_fields_references_and_assets()
    {
        // The notes reference names this bundle, so it has to be loaded before the template is
        // instantiated.
        var other = Bundle("test/other", w => w.Add("notes", TextAsset.Tag, "hello"u8));
        var bundle = Bundle("test/hero", w =>
        {
            w.Add("hero", TemplateAsset.Tag, Hero().Encode());
            w.Add("icon", ImageAsset.Tag, new ImageAsset(1, 1, new byte[4]).Encode());
        });
        var template = bundle.LoadAsset<TemplateAsset>("hero")!;

        var a = template.Instantiate();
        var b = template.Instantiate();
        Assert.NotSame(a, b);
        var mover = a.GetComponent<Mover>()!;
        Assert.Equal(2.5f, mover.speed);
        Assert.Equal(2.5f, mover.speedSeenAtCreated);
        Assert.Equal([1, 2], mover.path);
        Assert.Equal(Mode.Run, mover.mode);
        Assert.Equal(new Color(1, 0, 0, 1), mover.tint);
        Assert.Equal("s3", mover.Secret);
        Assert.Same(a.Transform.GetChild(0), mover.target);
        Assert.Same(a.Transform.GetChild(1).SceneObject, mover.buddy);
        // The reference resolves to the bundle's own loaded image, not to a second decoded copy.
        Assert.Same(bundle.LoadAsset<ImageAsset>("icon"), mover.icon);
        Assert.Equal("hello", mover.notes!.Text);
        // Each instance refers to its own children, not to those of the first one.
        Assert.Same(b.Transform.GetChild(0), b.GetComponent<Mover>()!.target);

        var head = a.Transform.GetChild(0).SceneObject;
        Assert.Equal(("head", 3, "Player"), (head.Name, head.Layer, head.Tag));
        Assert.Equal(new Vector3(0, 2, 0), head.Transform.LocalPosition);
        var label = head.GetComponent<Label>()!;
        Assert.Equal("勇者", label.text);
        Assert.Same(mover, label.owner);
        Assert.False(a.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.True(a.ActiveInHierarchy);
        other.Unload(true);
        bundle.Unload(true);
    }

    [Fact]
    public void Instantiates_under_a_parent_keeping_disabled_behaviours_disabled()
    {
        var parent = new SceneObject("parent");
        // Built in memory without a bundle, which is enough when no field refers to an asset.
        var template = new TemplateAsset([Node("child", -1, [new ComponentData("Mover", false, FieldSet.Empty)])]);
        var child = template.Instantiate(parent.Transform);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.False(child.GetComponent<Mover>()!.Enabled);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void Scenes_load_by_index_and_name_from_the_build_list_and_from_a_bundle()
    {
        var first = new SceneAsset("First", [Node("a", -1, []), Node("b", -1, [])]);
        var second = new SceneAsset("Second", [Node("c", -1, [new ComponentData("Label", true, new FieldSet([new("text", FieldValue.Of("x"))]))])]);
        // Starts the engine again, now with a build list, in place of the constructor's start
        // without scenes. The first scene in the list becomes active by itself.
        HeadlessEngine.Start(first.ToDefinition(), second.ToDefinition());
        Assert.Equal("First", SceneManager.ActiveScene!.Name);
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);

        // Takes effect at once, with no step in between, and the objects of the earlier scene are
        // gone.
        SceneManager.LoadScene("Second");
        Assert.Equal("Second", SceneManager.ActiveScene!.Name);
        Assert.Equal("x", SceneObject.Find("c")!.GetComponent<Label>()!.text);
        Assert.Null(SceneObject.Find("a"));

        SceneManager.LoadScene(0);
        Assert.NotNull(SceneObject.Find("b"));

        var bundle = Bundle("test/scenes", w => w.Add("third", SceneAsset.Tag, new SceneAsset("Third", [Node("d", -1, [])]).Encode()));
        // The asset name "third" finds the entry, while the scene's own name "Third" comes from
        // its data. Loading it also replaces the active scene.
        var scene = SceneAsset.LoadFromBundle(bundle, "third")!;
        Assert.Equal("Third", scene.Name);
        Assert.NotNull(SceneObject.Find("d"));
        Assert.Null(SceneObject.Find("b"));
        bundle.Unload(true);
    }

    [Fact]
    public void A_live_tree_captured_as_a_template_instantiates_the_same()
    {
        var other = Bundle("test/other", w => w.Add("notes", TextAsset.Tag, "hello"u8));
        var bundle = Bundle("test/hero", w =>
        {
            w.Add("hero", TemplateAsset.Tag, Hero().Encode());
            w.Add("icon", ImageAsset.Tag, new ImageAsset(1, 1, new byte[4]).Encode());
        });
        var first = bundle.LoadAsset<TemplateAsset>("hero")!.Instantiate();
        // Differs from the template's 2.5, so the later 7 can only come from the live object.
        first.GetComponent<Mover>()!.speed = 7;

        // Goes through bytes as well, so references must survive encoding and not just live in
        // memory.
        var captured = TemplateAsset.Decode(TemplateAsset.FromObject(first).Encode());
        Assert.Equal(["hero", "head", "hidden"], captured.Objects.Select(o => o.Name));
        var copy = captured.Instantiate();
        var mover = copy.GetComponent<Mover>()!;
        Assert.Equal(7f, mover.speed);
        Assert.Equal(Mode.Run, mover.mode);
        Assert.Equal([1, 2], mover.path);
        Assert.Same(copy.Transform.GetChild(0), mover.target);
        // The captured template was not loaded from a bundle, yet its image is found again because
        // the bundle is still loaded.
        Assert.Same(bundle.LoadAsset<ImageAsset>("icon"), mover.icon);
        Assert.Equal("hello", mover.notes!.Text);
        var label = copy.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        Assert.Equal("勇者", label.text);
        Assert.Same(mover, label.owner);
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);

        var scene = SceneAsset.FromScene(SceneManager.ActiveScene!);
        // The scene also holds the copy, so this looks for one matching root and does not count
        // objects.
        Assert.Contains(scene.Objects, o => o.Name == "hero" && o.Parent == -1);
        other.Unload(true);
        bundle.Unload(true);
    }

    [Fact]
    public void A_template_kept_past_its_bundle_resolves_in_the_bundle_loaded_again_under_that_name()
    {
        // The bytes are kept so that the same file can be loaded twice under one name.
        byte[] file = BundleBytes(w =>
        {
            w.Add("hero", TemplateAsset.Tag, new TemplateAsset([Node("hero", -1, [new ComponentData("Mover", true,
                new FieldSet([new("icon", FieldValue.Of(new AssetRef("", "icon", ImageAsset.Tag)))]))])]).Encode());
            w.Add("icon", ImageAsset.Tag, new ImageAsset(1, 1, new byte[4]).Encode());
        });
        var first = AssetBundle.LoadFromMemory(file, "test/keep")!;
        var template = first.LoadAsset<TemplateAsset>("hero")!;
        // False keeps the template alive. It remembers the bundle's name, and that is what later
        // leads it to the new bundle.
        first.Unload(false);
        Assert.True(template.IsAlive);
        Assert.Equal("test/keep", template.BundleName);

        var again = AssetBundle.LoadFromMemory(file, "test/keep")!;
        var mover = template.Instantiate().GetComponent<Mover>()!;
        // The image comes from the second load, so the lookup happens at instantiation and not
        // when the template was loaded.
        Assert.Same(again.LoadAsset<ImageAsset>("icon"), mover.icon);
        again.Unload(true);
    }

    static byte[] BundleBytes(Action<BundleWriter> fill)
    {
        var w = new BundleWriter();
        fill(w);
        return w.ToArray();
    }

    /// <summary>
    /// Once its data is gone the template throws, so a caller gets neither null nor an empty
    /// object.
    /// </summary>
    [Fact]
    public void An_unloaded_template_refuses_to_instantiate()
    {
        var bundle = Bundle("test/gone", w => w.Add("hero", TemplateAsset.Tag, Hero().Encode()));
        var template = bundle.LoadAsset<TemplateAsset>("hero")!;
        bundle.Unload(true);
        Assert.False(template.IsAlive);
        Assert.Throws<InvalidOperationException>(() => template.Instantiate());
    }
}
