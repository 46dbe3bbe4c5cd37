using Game;
using Vexa.Script;

// Engine types the scripts see, bound from here because the engine knows nothing of Lua.
[assembly: LuaBindType(typeof(Vexa.VexaObject))]
[assembly: LuaBindType(typeof(Vexa.SceneObject))]
[assembly: LuaBindType(typeof(Vexa.Component))]
[assembly: LuaBindType(typeof(Vexa.Behaviour), Exclude = ["StartRoutine", "StopRoutine", "StopAllRoutines"])]
[assembly: LuaBindType(typeof(Vexa.Transform))]
[assembly: LuaBindType(typeof(Vexa.Time), Exclude = ["ManualClock", "AdvanceManualClock"])]
[assembly: LuaBindType(typeof(Vexa.Application), Exclude = ["PersistentDataPathError"])]
[assembly: LuaBindType(typeof(Vexa.Screen))]
[assembly: LuaBindType(typeof(Vexa.LogLevel))]
[assembly: LuaBindType(typeof(Vexa.RuntimePlatform))]
[assembly: LuaBinder("GameLuaBinder")]
[assembly: LuaBindType(typeof(List<GameObjectAttach>))]
[assembly: LuaBindType(typeof(List<LoadRawImage>))]
[assembly: LuaBindType(typeof(List<int>))]
