/*
 * Builds a quad on first use and returns that same mesh afterwards.
 */
using System.Numerics;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The full-screen quad of the back-buffer blits.</summary>
public static class RenderingUtils
{
    static Mesh? s_FullscreenMesh;

    public static Mesh fullscreenMesh
    {
        get
        {
            if (s_FullscreenMesh != null)
                return s_FullscreenMesh;
            var m = new Mesh { Name = "Fullscreen Quad" };
            // The corners span -1 to 1, which covers the screen in clip space without a matrix.
            m.Vertices = [new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0)];
            m.Uv = [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1)];
            // Two triangles share the edge 1-2 and both wind clockwise with y up.
            m.Triangles = [0, 1, 2, 2, 1, 3];
            m.Upload(true);
            s_FullscreenMesh = m;
            return m;
        }
    }
}
