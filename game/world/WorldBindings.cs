using Vexa.Script;

// Engine world types the scripts see: the camera shake they start and cancel (with its started and completed events),
// the particle systems an effect lists, and the records physics hands to script callbacks (ray hits, colliders,
// collisions, in 3D and 2D). Bodies and the physics queries stay on the C# side, behind the world components.
[assembly: LuaBindType(typeof(Vexa.Rendering.CameraShake), Exclude = ["OnLateFrame"])]
// Curves, ranges and gradients are no value kind the scripts can make or read: the authored ones stay as they are.
[assembly: LuaBindType(typeof(Vexa.Particles.ParticleSystem), Exclude = ["Particles", "Bursts",
    "StartDelay", "StartLifetime", "StartSpeed", "StartSize", "StartRotation", "RotationSpeed", "StartColor", "RateOverTime",
    "ColorOverLifetime", "SizeOverLifetime", "SheetFrameOverLifetime"])]
// Hits come from the casts (an out position takes any value); a blank one made by a script says nothing.
[assembly: LuaBindType(typeof(Vexa.Physics.RayHit), Exclude = ["New"])]
[assembly: LuaBindType(typeof(Vexa.Physics.Collider), Exclude = ["Bounds"])]
[assembly: LuaBindType(typeof(Vexa.Physics.Collision), Exclude = ["GetContact"])]
[assembly: LuaBindType(typeof(Vexa.Physics.Collider2D))]
[assembly: LuaBindType(typeof(Vexa.Physics.Collision2D))]
