/*
 * Checks emission, movement, lifetime and appearance of particles by stepping systems by known
 * amounts of time and comparing with hand-worked results. Jet builds a system without spread, so
 * that a particle's path depends only on its speed and age. Time moves on either through
 * Host.RunFrames, which drives every system as in a game, or through Simulate, which steps a
 * single system by the given seconds. Emit adds particles at once, even on a stopped system,
 * whereas rates and bursts need Play.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Rendering;

public class ParticleSystemTests : HostTest
{
    // A straight jet along +z from the object's origin: every particle takes the same path.
    private static ParticleSystem Jet(Vector3 position, float lifetime = 1f, float speed = 6f)
    {
        var system = new SceneObject("Jet").AddComponent<ParticleSystem>();
        system.Transform.Position = position;
        system.Shape = ParticleShape.Cone;
        system.ShapeAngle = 0;
        // A zero radius and a zero angle leave one start point and one direction, which makes
        // exact positions possible to assert.
        system.ShapeRadius = 0;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.SimulationSpace = ParticleSimulationSpace.World;
        return system;
    }

    [Fact]
    public void EmittedParticlesMoveEveryFrameAndDieAtTheEndOfTheirLife()
    {
        ParticleSystem jet = Jet(new Vector3(1, 2, 3));
        jet.Emit(20);
        Assert.Equal(20, jet.ParticleCount);
        Assert.True(jet.IsStopped);

        // 30 frames are half a second, so at speed 6 the particles move 3 along z and have half of
        // their one second left.
        Host.RunFrames(30);
        var buffer = new Particle[50];
        Assert.Equal(20, jet.GetParticles(buffer));
        Assert.Equal(new Vector3(1, 2, 3 + 6 * 0.5f), buffer[0].Position, new VectorTolerance(1e-3f));
        Assert.Equal(0.5f, buffer[0].RemainingLifetime, 3);

        // 61 frames in all, one more than the lifetime needs, so that rounding in the summed frame
        // times cannot keep a particle alive.
        Host.RunFrames(31);
        Assert.Equal(0, jet.ParticleCount);
        Assert.False(jet.IsAlive);
    }

    [Fact]
    public void GravityBendsThePathAndLocalParticlesFollowTheObject()
    {
        ParticleSystem jet = Jet(Vector3.Zero, lifetime: 5, speed: 0);
        jet.GravityModifier = 1;
        jet.Emit(1);
        jet.Simulate(1f);
        // With no start speed, one second of gravity alone gives a velocity of -Gravity along y.
        Assert.Equal(new Vector3(0, -ParticleSystem.Gravity, 0), jet.Particles[0].Velocity, new VectorTolerance(1e-4f));

        ParticleSystem local = Jet(Vector3.Zero, lifetime: 5, speed: 1);
        local.SimulationSpace = ParticleSimulationSpace.Local;
        local.Emit(1);
        local.Simulate(1f);
        // The object moves after the particle has travelled 1 along z. In local space the particle
        // goes with it, so its world position becomes (10, 0, 1).
        local.Transform.Position = new Vector3(10, 0, 0);
        Vector3 world = Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld);
        Assert.Equal(new Vector3(10, 0, 1), world, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void PlayingEmitsTheRateAndTheBurstsThenStopsAfterItsDuration()
    {
        ParticleSystem system = Jet(Vector3.Zero, lifetime: 0.5f);
        system.Duration = 1f;
        system.RateOverTime = 30;
        system.Bursts.Add(new ParticleBurst(0f, 10));
        // Fires twice, 0.2 seconds apart: 5 particles at 0.5 and 5 more at 0.7.
        system.Bursts.Add(new ParticleBurst(0.5f, 5, Cycles: 2, Interval: 0.2f));
        system.Play();

        int emitted = 0, previous = 0;
        // Raised so that the particle limit cannot cut the counts short.
        system.MaxParticles = 10_000;
        for (int frame = 0; frame < 61; frame++)
        {
            system.Simulate(1f / 60f);
            // Nothing dies within the first half second, so growth counts emissions.
            if (frame < 29)
                emitted = system.ParticleCount;
            previous = system.ParticleCount;
        }
        // The last counted step ends at 29 / 60 = 0.483 seconds: the first burst gives 10, the
        // rate gives 30 * 0.483 = 14.5, cut to 14, and the second burst has not begun.
        Assert.Equal(10 + 14, emitted);
        Assert.True(previous > 0);
        Assert.False(system.IsEmitting);
        // Emission ends with the duration, but the system counts as playing while particles are
        // still alive.
        Assert.True(system.IsPlaying);

        // 40 frames are 0.67 seconds, longer than the 0.5 second lifetime, so the last particles
        // die and the system stops by itself.
        for (int frame = 0; frame < 40; frame++)
            system.Simulate(1f / 60f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void ALoopingSystemBurstsEveryCycleAndPauseFreezesIt()
    {
        ParticleSystem system = Jet(Vector3.Zero, lifetime: 100);
        system.Duration = 0.5f;
        system.Looping = true;
        system.Bursts.Add(new ParticleBurst(0f, 3));
        system.Play();
        for (int frame = 0; frame < 50; frame++)
            system.Simulate(1f / 60f);
        // 50 frames are 0.83 seconds: with a 0.5 second cycle the burst fires at 0 and at 0.5, 3
        // particles each. The long lifetime keeps them all.
        Assert.Equal(6, system.ParticleCount);

        system.Pause();
        Vector3 before = system.Particles[0].Position;
        // A paused system ignores even an explicit step of time.
        system.Simulate(1f);
        Assert.Equal(before, system.Particles[0].Position);

        // Clearing removes the particles at once; otherwise their lifetime of 100 seconds would
        // keep them.
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void ParticlesReadBackAndWrittenKeepTheirNewVelocity()
    {
        ParticleSystem jet = Jet(Vector3.Zero, speed: 0);
        jet.Emit(3);
        var buffer = new Particle[3];
        int count = jet.GetParticles(buffer);
        for (int i = 0; i < count; i++)
            buffer[i].Velocity = new Vector3(i, 0, 0);
        // Ending a particle's life in the buffer is how a caller removes it: the count drops to 2
        // after the next step.
        buffer[2].RemainingLifetime = 0;
        jet.SetParticles(buffer, count);

        jet.Simulate(0.5f);
        Assert.Equal(2, jet.ParticleCount);
        // Index 1 was given a velocity of 1 along x, so half a second moves it by 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), jet.Particles[1].Position, new VectorTolerance(1e-5f));
    }

    [Fact]
    public void ColourFadesOverLifeFromTheStartColour()
    {
        ParticleSystem jet = Jet(Vector3.Zero, lifetime: 2);
        jet.StartColor = new Color(1, 0.5f, 0, 1);
        jet.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        jet.Emit(1);
        jet.Simulate(0.5f);
        // A quarter of the life has passed, so the gradient's alpha is 0.75. It multiplies the
        // start colour, whose red, green and blue stay as they were.
        Assert.True(jet.CurrentColor(jet.Particles[0]) == new Color(1, 0.5f, 0, 0.75f));
    }

    [Fact]
    public void AMeshShapeEmitsFromTheScaledSurfaceAlongItsNormal()
    {
        var quad = new Mesh("quad")
        {
            Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
        };
        // Two triangles that share the diagonal from vertex 0 to vertex 2 cover the square.
        quad.Triangles = [0, 1, 2, 0, 2, 3];
        ParticleSystem system = Jet(Vector3.Zero, speed: 1);
        system.Shape = ParticleShape.Mesh;
        system.ShapeMesh = quad;
        system.ShapeScale = new Vector3(3, 2, 1);
        system.Emit(200);

        foreach (Particle p in system.Particles)
        {
            // The mesh reaches from -1 to 1, so the scale stretches it to 3 in x and 2 in y. No
            // time is simulated, so the particles are still on the surface.
            Assert.InRange(p.Position.X, -3f, 3f);
            Assert.InRange(p.Position.Y, -2f, 2f);
            Assert.Equal(0f, p.Position.Z, 5);
            // The absolute value accepts either side of the quad, as only the direction along the
            // normal matters here.
            Assert.Equal(1f, MathF.Abs(p.Velocity.Z), 4);
        }
        // Without the scale no x could pass 1, so a particle beyond 1.5 shows that the scale was
        // applied.
        Assert.Contains(system.Particles, p => MathF.Abs(p.Position.X) > 1.5f);
    }

    [Fact]
    public void EmissionStopsAtTheParticleLimit()
    {
        ParticleSystem jet = Jet(Vector3.Zero);
        jet.MaxParticles = 5;
        // The 15 particles over the limit are dropped; Emit does not throw or replace living ones.
        jet.Emit(20);
        Assert.Equal(5, jet.ParticleCount);
    }
}
