namespace Vexa;

/// <summary>
/// The engine's world services in the main loop: physics after each fixed step's callbacks, body interpolation once
/// the frame's fixed steps are done, and the per-frame simulation of particles and trails after the late-frame calls.
/// </summary>
internal static class WorldSystems
{
    public static void FixedStep()
    {
        float dt = Time.FixedDeltaTime;
        try
        {
            if (Physics.Physics.AutoSimulate)
            {
                Physics.PhysicsWorld.Step(dt);
                Physics.PhysicsWorld2D.Step(dt);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void AfterFixedSteps()
    {
        try
        {
            Physics.PhysicsWorld.Interpolate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void AfterLateFrame()
    {
        Particles.ParticleSystem.UpdateAll();
        Particles.TrailRenderer.UpdateAll();
    }

    public static void Reset()
    {
        Physics.Physics.Reset();
        Physics.Physics2D.Reset();
        Particles.ParticleSystem.ResetAll();
        Particles.TrailRenderer.ResetAll();
    }
}
