using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>The host the client runs on. Android, IOS and Windows are app builds.</summary>
[LuaBind]
public enum WebGLPlatType
{
    Web = 0,
    Weixin = 1,
    Android = 2,
    IOS = 3,
    Windows = 4,
    Editor = 5,
}
