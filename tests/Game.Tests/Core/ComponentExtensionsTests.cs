/*
 * Exercises the helpers that find, add or remove components, the component singleton, and the
 * array shuffle, on a headless engine that EngineTest starts and stops around each test. The
 * nested behaviours are empty and serve only as distinct types to search for. Tests that depend on
 * frames advance them with Step, and the quit test stops the engine itself and must start it again
 * before cleanup.
 */
using Corvane;
using Vexa;

namespace Game.Tests.Core;

public class ComponentExtensionsTests : EngineTest
{
    public sealed class Marker : Behaviour
    {
    }

    public sealed class Other : Behaviour
    {
    }

    /// <summary>
    /// The singleton is reached through static members, so the tests check InstanceExisted before
    /// touching Instance, which creates the object on first use.
    /// </summary>
    public sealed class Manager : VexaSingleton<Manager>
    {
    }

    [Fact]
    public void Get_or_add_adds_once_in_every_form()
    {
        var obj = new SceneObject("o");
        var other = obj.AddComponent<Other>();

        // Two classes share the name ComponentExtensions, so the calls are written out as static
        // calls with their namespaces. Whichever helper is used, a second request must return the
        // component that the first one added.
        var a = Corvane.ComponentExtensions.GetOrAddComponent<Marker>(other);
        Assert.Same(a, Corvane.ComponentExtensions.GetOrAddComponent<Marker>(other));
        Assert.Same(a, global::ComponentExtensions.GetOrAddComponent<Marker>(other));
        Assert.Same(a, GameObjectExtensions.GetOrAddComponent<Marker>(obj));
        Assert.Same(a, Glimr.VexaObjectUtility.GetOrAddComponent<Marker>(obj));
        Assert.Same(a, obj.GetComponent<Marker>());

        var fresh = new SceneObject("p");
        Assert.NotNull(GameObjectExtensions.GetOrAddComponent<Marker>(fresh));
        Assert.NotNull(Glimr.VexaObjectUtility.GetOrAddComponent<Other>(fresh));
        // The count is the Transform that the object already has, plus one Marker and one Other.
        Assert.Equal(3, fresh.ComponentCount);
    }

    [Fact]
    public void Dont_save_form_flags_only_what_it_adds()
    {
        var obj = new SceneObject("o");
        var other = obj.AddComponent<Other>();
        var added = other.GetOrAddComponentDontSave<Marker>();
        Assert.Equal(HideFlags.DontSave, added.HideFlags & HideFlags.DontSave);
        // Other was already on the object, so it is returned with its flags untouched; only the
        // newly added Marker gets DontSave.
        Assert.Equal(HideFlags.None, other.GetOrAddComponentDontSave<Other>().HideFlags);
        Assert.True(other.HasComponent<Marker>());
        Assert.False(new SceneObject("q").AddComponent<Other>().HasComponent<Marker>());
    }

    [Fact]
    public void Hard_parent_search_climbs_through_inactive_objects()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var marker = root.AddComponent<Marker>();
        // Deactivating the root makes the whole chain inactive. The ordinary parent search then
        // returns null for Marker, while the hard one still climbs leaf, mid, root and finds it.
        // The hard search also looks at the starting object, and returns null when nothing
        // matches.
        root.SetActive(false);
        var start = leaf.AddComponent<Other>();

        Assert.Same(marker, start.GetComponentInParentHard<Marker>());
        Assert.Same(start, start.GetComponentInParentHard<Other>());
        Assert.Null(start.GetComponentInParentHard<Manager>());
        Assert.Null(start.GetComponentInParent<Marker>());
        // Calling it as a static method lets null be passed as the component, which must give an
        // ArgumentNullException.
        Assert.Throws<ArgumentNullException>(() => Corvane.ComponentExtensions.GetComponentInParentHard<Marker>(null!));
    }

    [Fact]
    public void Component_singleton_lives_on_a_persistent_object_named_after_its_type()
    {
        Assert.False(Manager.InstanceExisted);
        // Finding no object here shows that reading InstanceExisted does not create the singleton.
        Assert.Null(SceneObject.Find(nameof(Manager)));

        var m = Manager.Instance;
        Assert.True(Manager.InstanceExisted);
        Assert.Same(m, Manager.Instance);
        var obj = SceneObject.Find(nameof(Manager));
        Assert.Same(obj, m.SceneObject);
        Assert.Same(SceneManager.PersistentScene, obj!.Scene);

        // A destroyed instance is forgotten and the next use makes a new one.
        VexaObject.DestroyImmediate(m);
        Assert.False(Manager.InstanceExisted);
        Assert.NotSame(m, Manager.Instance);
    }

    [Fact]
    public void Component_singleton_object_is_destroyed_at_quit()
    {
        var obj = Manager.Instance.SceneObject;
        // It starts as true so that the test fails if the quit handler never runs. A false value
        // means the object was already destroyed when this handler was called.
        bool aliveAtQuit = true;
        Application.Quitting += () => aliveAtQuit = obj.IsAlive;
        HeadlessEngine.Stop();
        Assert.False(aliveAtQuit);
        Assert.False(obj.IsAlive);
        Assert.False(Manager.InstanceExisted);
        // The base Dispose stops the engine again, so a running one is put back first.
        HeadlessEngine.Start();
    }

    [Fact]
    public void CheckFrame_removes_itself_after_its_second_frame()
    {
        var obj = new SceneObject("checked");
        var check = obj.AddComponent<CheckFrame>();
        // The first frame only raises the counter to 1; the second removes the component and
        // leaves its object alive.
        Step();
        Assert.True(check.IsAlive);
        Assert.Equal(1, check.frameCnt);
        Step();
        Assert.False(check.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<CheckFrame>());
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_tiny_arrays_alone()
    {
        // A fixed seed makes the shuffle repeatable, so the check that the order changed cannot
        // fail by chance. Sorting the result proves that no element was lost or doubled.
        RandomNumbers.InitState(1234);
        var empty = Array.Empty<int>();
        empty.Shuffle();
        int[] one = [7];
        one.Shuffle();
        Assert.Equal([7], one);

        int[] many = Enumerable.Range(0, 50).ToArray();
        many.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), many);
    }
}
