using System.Numerics;
using Vexa;
using Vexa.Physics;

namespace Game.Tests.World;

/// <summary>
/// A headless engine with the world's named layers and a small walkable fixture of boxes on the real physics layer:
/// a floor (top at 0, x -5 to 5), a step (top at 0.5, x 5 to 8), a wall (top at 3, x 8 to 9), and beyond x -5 a lower
/// floor (top at -3). Actors are capsules on the layer "Role".
/// </summary>
sealed class WalkFixture : IDisposable
{
    public const int Walkable = 8, Water = 9, SmallBuilding = 10, BigBuilding = 11, Role = 12, MainRole = 13, Clickable = 14;

    static readonly (int Layer, string Name)[] names =
    [
        (Walkable, "Walkable"), (Water, "Water"), (SmallBuilding, "SmallBuilding"), (BigBuilding, "BigBuilding"),
        (Role, "Role"), (MainRole, "MainRole"), (Clickable, "Clickable"),
    ];

    public WalkFixture(bool build = true)
    {
        HeadlessEngine.Start();
        foreach (var (layer, name) in names)
            Layers.SetLayerName(layer, name);
        GameLayers.ResetForTests();
        if (!build)
            return;
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Walkable);
        Box("Step", new Vector3(6.5f, 0, 0), new Vector3(3, 1, 10), Walkable);
        Box("Wall", new Vector3(8.5f, 1.5f, 0), new Vector3(1, 3, 10), Walkable);
        Box("Low", new Vector3(-10, -3.5f, 0), new Vector3(10, 1, 10), Walkable);
    }

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>An actor standing at <paramref name="at"/>: a capsule of 1.8 with its feet at the object's origin.</summary>
    public static MoveableObject Actor(Vector3 at, bool flight = false)
    {
        var o = new SceneObject("Actor") { Layer = Role };
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var m = o.AddComponent<MoveableObject>();
        m.enableQingGong = flight;
        m.SetPosition(at);
        return m;
    }

    public static void Frames(int n, float dt = 1f / 50f) => HeadlessEngine.Step(n, dt);

    public void Dispose()
    {
        HeadlessEngine.Stop();
        foreach (var (layer, _) in names)
            Layers.SetLayerName(layer, string.Empty);
        GameLayers.ResetForTests();
        ActorQingGong.SetGridFindWay(null);
        ActorQingGong.SetLogicMap(0, 0, 0, 0);
    }
}
