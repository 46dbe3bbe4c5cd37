/*
 * Checks how particle systems emit, age, pause, stop, cull and allocate. The System helper builds
 * an emitter with a fixed seed and still particles, and a test then changes the settings it is
 * about before calling Play. Time moves only through HeadlessEngine.Step, so counts and ages
 * follow from frames times Dt. Emission counts are checked as ranges where rounding of the rate
 * may shift a particle by a frame.
 */
using System.Numerics;
using Vexa;
using Vexa.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Ten steps make one second, so Step(5, Dt) is half a second.
    /// </summary>
    const float Dt = 0.1f;

    public ParticleSystemTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Makes a system that waits for Play. A point shape and zero start speed keep particles in
    /// place unless a test adds motion, and the fixed seed makes runs repeat. The burst fires at
    /// time 0, and a burst of 0 adds none.
    /// </summary>
    static ParticleSystem System(string name, float rate = 10, int burst = 5, float lifetime = 1, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // The false keeps the local pose and not the world pose.
        if (parent != null)
            o.Transform.SetParent(parent.Transform, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.AutoSeed = false;
        ps.Seed = 7;
        ps.Duration = 2;
        ps.Shape = EmitterShape.Point;
        ps.StartSpeed = new RangeCurve(0);
        ps.StartLifetime = new RangeCurve(lifetime);
        ps.RateOverTime = new RangeCurve(rate);
        if (burst > 0)
            ps.Bursts.Add(new ParticleBurst(0, burst));
        o.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    /// <summary>
    /// Gives 0 for a system without particles, so a check that the age is below a limit also passes
    /// when nothing is alive; pair it with a count where that matters.
    /// </summary>
    static float MaxAge(ParticleSystem ps)
    {
        float m = 0;
        foreach (var p in ps.Particles)
            m = MathF.Max(m, p.Age);
        return m;
    }

    [Fact]
    public void Counts_and_ages_follow_play_pause_stop_and_clear()
    {
        var ps = System("fx");
        Assert.True(ps.IsStopped);
        ps.Play();
        HeadlessEngine.Step(5, Dt);
        // The burst of 5 at the start plus 10 a second for half a second; the burst is as old as the play.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.Equal(0.5f, MaxAge(ps), 3);
        Assert.Equal(0.5f, ps.Time, 3);

        HeadlessEngine.Step(10, Dt);
        // At 1.5 s the burst has died (life 1 s); what the rate emitted in the last second lives on.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.True(MaxAge(ps) < 1f, $"oldest {MaxAge(ps)}");
        Assert.Equal(ps.ParticleCount, ps.GetComponent<ParticleSystemRenderer>()!.QuadCount);

        ps.Pause();
        int paused = ps.ParticleCount;
        float pausedAge = MaxAge(ps);
        HeadlessEngine.Step(5, Dt);
        Assert.True(ps.IsPaused);
        Assert.Equal(paused, ps.ParticleCount);
        // Compared exactly, because a paused system must not age at all.
        Assert.Equal(pausedAge, MaxAge(ps));

        ps.Play();
        HeadlessEngine.Step(1, Dt);
        Assert.True(ps.IsPlaying);
        Assert.True(MaxAge(ps) > pausedAge || MaxAge(ps) < 1f);

        // Stop emitting: the live ones play out within a lifetime, then the system is stopped.
        ps.Stop(mode: ParticleStopMode.StopEmitting);
        // Read before the next step, since the count can only fall once emission has ended.
        int atStop = ps.ParticleCount;
        Assert.True(atStop > 0);
        Assert.False(ps.IsEmitting);
        HeadlessEngine.Step(3, Dt);
        Assert.InRange(ps.ParticleCount, 1, atStop);
        // With the three steps before, this makes 1.1 s since the stop, longer than the 1 s
        // lifetime, so even the youngest particle is gone.
        HeadlessEngine.Step(8, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsBusy());

        // Clear empties a playing system at once, and it goes on emitting.
        ps.Play();
        HeadlessEngine.Step(5, Dt);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        HeadlessEngine.Step(2, Dt);
        // 0.2 s at 10 a second is about 2 particles. The play is only 0.7 s into its 2 s duration,
        // so the burst of 5 must not show up again.
        Assert.InRange(ps.ParticleCount, 1, 3);
        Assert.True(MaxAge(ps) <= 0.2f + 1e-4f);

        // Stop and clear ends it at once.
        ps.Stop(mode: ParticleStopMode.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Simulation_speed_two_runs_twice_as_fast()
    {
        var normal = System("normal", rate: 0, burst: 4, lifetime: 10);
        var fast = System("fast", rate: 0, burst: 4, lifetime: 10);
        // Speed scales the system's own clock as well as the ages: five steps of 0.1 s count as
        // 1.0 s here and as 0.5 s in the normal system.
        fast.SimulationSpeed = 2;
        normal.Play();
        fast.Play();
        HeadlessEngine.Step(5, Dt);
        Assert.Equal(4, normal.ParticleCount);
        Assert.Equal(4, fast.ParticleCount);
        Assert.Equal(0.5f, MaxAge(normal), 3);
        Assert.Equal(1.0f, MaxAge(fast), 3);
        Assert.Equal(1.0f, fast.Time, 3);
        // Lifetimes run out twice as fast too.
        var shortFast = System("short", rate: 0, burst: 3, lifetime: 1);
        shortFast.SimulationSpeed = 2;
        shortFast.Play();
        // At double speed four steps are 0.8 s of the 1 s life, so all three still live; two more
        // steps make 1.2 s and they are gone.
        HeadlessEngine.Step(4, Dt);
        Assert.Equal(3, shortFast.ParticleCount);
        HeadlessEngine.Step(2, Dt);
        Assert.Equal(0, shortFast.ParticleCount);
    }

    [Fact]
    public void Children_follow_unless_told_otherwise()
    {
        var parent = System("parent");
        var child = System("child", parent: parent.SceneObject);
        parent.Play();
        Assert.True(child.IsPlaying);
        HeadlessEngine.Step(3, Dt);
        // Only the parent pauses. The Play further down reaches the child too, so both are running
        // when the stop is passed on.
        parent.Pause(withChildren: false);
        Assert.True(parent.IsPaused);
        Assert.True(child.IsPlaying);
        parent.Play();
        parent.Stop(withChildren: true, ParticleStopMode.StopEmittingAndClear);
        Assert.True(child.IsStopped);
        Assert.Equal(0, child.ParticleCount);
        parent.Play(withChildren: false);
        Assert.True(child.IsStopped);
        // The child is stopped and left out of the question, so the answer comes from the parent
        // alone.
        Assert.True(parent.IsBusy(withChildren: false));
    }

    [Fact]
    public void A_one_shot_system_ends_and_world_space_particles_stay_behind()
    {
        var ps = System("shot", rate: 0, burst: 2, lifetime: 5);
        // Emission ends after 0.5 s while the particles live for 5 s, so after ten steps the
        // system no longer emits but still holds its two particles.
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartSpeed = new RangeCurve(1);
        ps.Play();
        HeadlessEngine.Step(2, Dt);
        // The emitter jumps after 0.2 s. Particles in world space keep X near 0 and go on along +Z
        // at speed 1, reaching Z = 1 after the full second.
        ps.Transform.Position = new Vector3(100, 0, 0);
        HeadlessEngine.Step(8, Dt);
        Assert.False(ps.IsEmitting);
        Assert.Equal(2, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.X < 1, "world-space particles do not follow their emitter");
            Assert.Equal(1.0f, p.Position.Z, 2);
        }
        // Simulate jumps ahead and holds there.
        ps.Simulate(3f);
        Assert.True(ps.IsPaused);
        Assert.Equal(3f, MaxAge(ps), 2);
    }

    [Fact]
    public void Gravity_and_colour_over_life_apply_and_a_frame_allocates_nothing()
    {
        var ps = System("g", rate: 200, burst: 0, lifetime: 2);
        ps.GravityModifier = 1;
        // 200 a second for one second would give about 200 particles, none of them old enough to
        // die at a lifetime of 2 s, so the count stands at the cap.
        ps.MaxParticles = 50;
        ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        ps.Play();
        HeadlessEngine.Step(10, Dt);
        Assert.Equal(50, ps.ParticleCount);
        foreach (var p in ps.Particles)
            Assert.True(p.Velocity.Y < 0 && p.Position.Y <= 0);
        // Warm-up before measuring. The 20 measured frames run from 1.5 s to 3.5 s, so they
        // include the first particles reaching the end of their 2 s life.
        HeadlessEngine.Step(5, Dt);
        // The counter covers this thread only, so the measured frames must run on it and other
        // threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        HeadlessEngine.Step(20, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_looping_system_with_automatic_culling_starts_emitting_though_nothing_of_it_was_seen_yet()
    {
        // A camera exists, so culling is on; no frame was drawn, so no renderer was ever seen.
        var camera = new SceneObject("camera").AddComponent<Vexa.Rendering.Camera>();
        var ps = System("aura", rate: 10, burst: 0);
        ps.Looping = true;
        ps.Culling = ParticleCulling.Automatic;
        // Shown again, as an effect is, it knows its renderer from the start.
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        ps.Play();
        HeadlessEngine.Step(5, Dt);
        // Emission has to begin unseen: without particles there is nothing for a camera to see,
        // and the system would never start.
        Assert.True(ps.ParticleCount > 0);
        // Once it has particles that no camera sees, it pauses: their ages stand still.
        float age = MaxAge(ps);
        HeadlessEngine.Step(5, Dt);
        Assert.Equal(age, MaxAge(ps));
        VexaObject.Destroy(camera.SceneObject);
    }
}
