/*
 * Checks how a particle system emits, ages, moves, caps, clears and reuses its particles when
 * driven by a scene or by hand. Time advances in steps of 1/60 second: Add puts a system on a new
 * object, StepFor turns seconds into whole frames, and the asserts read ParticleCount, the
 * Particles span and the playing flags. Emit and Simulate bypass the emission clock where a test
 * needs an exact number of particles or steps. Counts that depend on a summed emission rate are
 * checked as narrow ranges, because float rounding can shift one particle to the next frame.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Particles;

namespace Crease.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// StepFor divides by this same value, so durations in the tests are meant to be whole
    /// multiples of it.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Particles born in a step are not aged by it, hence the age of exactly 0. The second burst
    /// offers 20 more, but with 20 alive and a cap of 30 only 10 fit.
    /// </summary>
    [Fact]
    public void A_burst_at_time_zero_fires_in_the_first_step_after_play_and_the_buffer_caps_it()
    {
        Scene scene = new();
        ParticleSystem burst = Add(scene, new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = false,
            Duration = 1f,
            EmissionRate = 0f,
            MaxParticles = 30,
            Bursts = { new ParticleBurst(0f, 20), new ParticleBurst(0.5f, 20) },
        });
        // With PlayOnAwake off, this step must not run the clock past the burst at time zero, or
        // Play would have nothing left to fire.
        scene.Step(Step);
        Assert.Equal(0, burst.ParticleCount);

        burst.Play();
        scene.Step(Step);
        Assert.Equal(20, burst.ParticleCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        StepFor(scene, 0.5f);
        Assert.Equal(30, burst.ParticleCount);
    }

    /// <summary>
    /// A step of 1/60 second at 30 a second is worth half a particle, so the fraction has to carry
    /// over between frames. The long lifetime keeps deaths out of the count.
    /// </summary>
    [Fact]
    public void The_emission_rate_is_kept_over_frames_and_loops_fire_their_bursts_again()
    {
        Scene scene = new();
        ParticleSystem steam = Add(scene, new ParticleSystem
        {
            Duration = 0.5f,
            EmissionRate = 30f,
            StartLifetime = 100f,
            Bursts = { new ParticleBurst(0.25f, 5) },
        });

        StepFor(scene, 1f);

        // One second at 30 a second, and the burst of each of the two half-second loops.
        Assert.InRange(steam.ParticleCount, 39, 40);
        Assert.True(steam.IsPlaying);
        Assert.True(steam.IsEmitting);
    }

    /// <summary>
    /// The steady count is rate times lifetime: 60 × 0.5 = 30. Stop clears IsPlaying at once even
    /// though particles remain, unlike a system that runs out by itself.
    /// </summary>
    [Fact]
    public void Stop_ends_emission_at_once_and_lets_the_particles_live_out_their_lives()
    {
        Scene scene = new();
        ParticleSystem steam = Add(scene, new ParticleSystem { EmissionRate = 60f, StartLifetime = 0.5f });
        StepFor(scene, 1f);
        int alive = steam.ParticleCount;
        Assert.InRange(alive, 29, 31);

        steam.Stop();
        Assert.False(steam.IsPlaying);
        scene.Step(Step);
        // Fewer than before shows that no births replace the dead, and more than zero shows that
        // Stop did not clear the buffer.
        Assert.True(steam.ParticleCount > 0 && steam.ParticleCount < alive);
        StepFor(scene, 0.5f);
        Assert.Equal(0, steam.ParticleCount);

        steam.Play();
        Assert.True(steam.IsPlaying);
        StepFor(scene, 0.25f);
        // A quarter second at 60 a second gives 15 new particles, none old enough to die.
        Assert.InRange(steam.ParticleCount, 14, 16);
    }

    /// <summary>
    /// Emission ends at 0.5 s after about 20 × 0.5 = 10 particles. The last of them is dead by 1.5
    /// s, so the system is still playing at 0.75 s and finished at 1.75 s.
    /// </summary>
    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_and_playing_when_its_last_particle_dies()
    {
        Scene scene = new();
        ParticleSystem once = Add(scene, new ParticleSystem { Looping = false, Duration = 0.5f, EmissionRate = 20f, StartLifetime = 1f });

        StepFor(scene, 0.75f);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying);
        Assert.InRange(once.ParticleCount, 9, 10);

        StepFor(scene, 1f);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);

        // Play on a finished system has to rewind its clock, otherwise it would still be past its
        // duration and IsEmitting would stay false.
        once.Play();
        scene.Step(Step);
        Assert.True(once.IsEmitting);
    }

    /// <summary>
    /// One particle is carried to exactly half its life, so the over-lifetime factors sit midway:
    /// size 0.5 × 2 = 1 and alpha 1 × 0.5 = 0.5. Green keeps its start value, since only alpha
    /// fades.
    /// </summary>
    [Fact]
    public void Particles_move_under_gravity_and_change_size_and_colour_over_their_lifetime()
    {
        Scene scene = new();
        ParticleSystem puff = Add(scene, new ParticleSystem
        {
            PlayOnAwake = false,
            StartLifetime = 1f,
            StartSpeed = 2f,
            StartSize = 0.5f,
            StartColor = new Color(1f, 0.5f, 0.5f, 1f),
            ShapeRadius = 0f,
            ShapeAngle = 0f,
            Gravity = new Vector3(0, 1, 0),
            SizeOverLifetimeStart = 1f,
            SizeOverLifetimeEnd = 3f,
            ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f),
        });
        scene.Step(Step);
        puff.Emit(1);

        // Simulate advances the system directly, without a scene step: 30 steps make 0.5 s.
        for (int i = 0; i < 30; i++)
        {
            puff.Simulate(1f / 60f);
        }

        Particle p = puff.Particles[0];
        Assert.Equal(0.5f, p.Age, 4);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.a, 3);
        Assert.Equal(0.5f, p.Color.g, 5);
        Assert.Equal(0.5f, p.Velocity.Y, 4);
        Assert.Equal(2f, p.Velocity.Z, 4);
        Assert.Equal(1f, p.Position.Z, 4);
        // The exact path gives ½ × 1 × 0.5² = 0.125. Stepwise integration lands slightly beside
        // it, so a range is checked instead of one value.
        Assert.InRange(p.Position.Y, 0.12f, 0.13f);
    }

    /// <summary>
    /// Emit places particles without a step, so the asserts see the birth positions and velocities
    /// before anything has moved.
    /// </summary>
    [Fact]
    public void A_cone_emits_along_the_objects_forward_axis_and_a_sphere_outwards_from_within_its_radius()
    {
        Scene scene = new();
        SceneObject spout = scene.CreateObject("spout");
        // A turn of −90 degrees about X takes the forward axis +Z to +Y, which is why the cone's
        // velocities are compared with UnitY.
        spout.Transform.EulerAngles = new Vector3(-90, 0, 0);
        spout.Transform.Position = new Vector3(1, 2, 3);
        ParticleSystem cone = spout.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            SimulationSpace = ParticleSimulationSpace.World,
            ShapeAngle = 0f,
            ShapeRadius = 0.1f,
            StartSpeed = 1f,
        });
        ParticleSystem ball = scene.CreateObject("ball").AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.5f,
            StartSpeed = new ParticleRange(1f, 2f),
        });

        cone.Emit(50);
        ball.Emit(200);

        Assert.All(cone.Particles.ToArray(), p =>
        {
            Assert.True(Vector3.Distance(p.Velocity, Vector3.UnitY) < 1e-5f, p.Velocity.ToString());
            // The cone's base disc is perpendicular to its axis, so after the turn the particles
            // spread in X and Z only and keep the height of the object.
            Assert.Equal(2f, p.Position.Y, 4);
            Assert.InRange(Vector3.Distance(p.Position, new Vector3(1, 2, 3)), 0f, 0.1001f);
        });
        Assert.All(ball.Particles.ToArray(), p =>
        {
            Assert.InRange(p.Position.Length(), 0f, 0.5001f);
            Assert.InRange(p.Velocity.Length(), 0.9999f, 2.0001f);
            // A particle born almost at the centre has no usable direction, and normalizing a zero
            // vector gives NaN, so the first condition lets it pass.
            Assert.True(p.Position.Length() < 1e-6f || Vector3.Dot(Vector3.Normalize(p.Position), Vector3.Normalize(p.Velocity)) > 0.9999f);
        });
        // For 200 evenly spread unit vectors the mean has a length near 1/√200 ≈ 0.07, while a
        // half sphere would give about 0.5. The limit of 0.2 separates the two.
        Vector3 mean = Vector3.Zero;
        foreach (Particle p in ball.Particles)
        {
            mean += Vector3.Normalize(p.Velocity) / ball.ParticleCount;
        }

        Assert.True(mean.Length() < 0.2f, "a sphere sends particles every way");
    }

    /// <summary>
    /// With zero speed and radius both particles are born at the object's origin, so a later
    /// difference can come only from the simulation space. A local position is stored in object
    /// space and needs TransformPoint to be compared in the world.
    /// </summary>
    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        Scene scene = new();
        SceneObject carrier = scene.CreateObject("iron");
        ParticleSystem local = carrier.AddComponent(new ParticleSystem { PlayOnAwake = false, StartSpeed = 0f, ShapeRadius = 0f });
        ParticleSystem world = carrier.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            StartSpeed = 0f,
            ShapeRadius = 0f,
            SimulationSpace = ParticleSimulationSpace.World,
        });
        local.Emit(1);
        world.Emit(1);

        carrier.Transform.Position = new Vector3(5, 0, 0);
        scene.Step(Step);

        Assert.Equal(new Vector3(5, 0, 0), carrier.Transform.TransformPoint(local.Particles[0].Position));
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
    }

    /// <summary>
    /// The turn and the uneven scale would bend or stretch the fall if gravity were applied to
    /// local particles without converting it into object space first.
    /// </summary>
    [Fact]
    public void Gravity_pulls_along_world_axes_in_either_space_under_a_turned_and_scaled_object()
    {
        Scene scene = new();
        SceneObject holder = scene.CreateObject("holder");
        holder.Transform.EulerAngles = new Vector3(0, 30, 90);
        holder.Transform.LocalScale = new Vector3(2, 0.5f, 4);
        ParticleSystem local = holder.AddComponent(new ParticleSystem { PlayOnAwake = false, StartSpeed = 0f, ShapeRadius = 0f, Gravity = new Vector3(0, -1, 0) });
        ParticleSystem world = holder.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            StartSpeed = 0f,
            ShapeRadius = 0f,
            Gravity = new Vector3(0, -1, 0),
            SimulationSpace = ParticleSimulationSpace.World,
        });
        local.Emit(1);
        world.Emit(1);

        StepFor(scene, 1f);

        Vector3 fall = world.Particles[0].Position;
        Assert.Equal(0f, fall.X, 5);
        // Velocity is updated before position, so 60 steps fall (1 + 2 + … + 60) / 3600 = 1830 /
        // 3600 ≈ 0.5083 rather than the exact 0.5.
        Assert.Equal(-0.5083f, fall.Y, 3);
        Assert.Equal(0f, fall.Z, 5);
        Assert.True(Vector3.Distance(fall, holder.Transform.TransformPoint(local.Particles[0].Position)) < 1e-4f);
    }

    /// <summary>
    /// Without a random service the system still draws a repeatable sequence. The last assert shows
    /// that a registered source really replaces it, since equal runs alone would also pass if the
    /// service were ignored.
    /// </summary>
    [Fact]
    public void The_same_steps_give_the_same_particles_and_the_scene_random_source_is_used_when_present()
    {
        Particle[] first = Run(null);
        Particle[] again = Run(null);
        Particle[] seeded = Run(new RandomSource(7));
        Particle[] seededAgain = Run(new RandomSource(7));

        Assert.Equal(first, again);
        Assert.Equal(seeded, seededAgain);
        Assert.NotEqual(first, seeded);

        static Particle[] Run(RandomSource? random)
        {
            Scene scene = new();
            if (random is not null)
            {
                // Registered before the system exists, so that even the first particle draws from
                // it.
                scene.SetService(random);
            }

            ParticleSystem steam = Add(scene, new ParticleSystem
            {
                EmissionRate = 40f,
                StartLifetime = new ParticleRange(0.3f, 0.8f),
                StartSpeed = new ParticleRange(0.1f, 0.4f),
                StartSize = new ParticleRange(0.02f, 0.05f),
                Gravity = new Vector3(0, 0.2f, 0),
            });
            StepFor(scene, 1.5f);
            return steam.Particles.ToArray();
        }
    }

    /// <summary>
    /// Clearing happens inside SetActive, with no step in between. The burst at time zero firing a
    /// second time shows that reactivation also restarts the clock.
    /// </summary>
    [Fact]
    public void Deactivation_stops_and_clears_and_reactivation_plays_again()
    {
        Scene scene = new();
        ParticleSystem fx = Add(scene, new ParticleSystem { Looping = false, Duration = 0.2f, EmissionRate = 0f, Bursts = { new ParticleBurst(0f, 12) } });
        scene.Step(Step);
        Assert.Equal(12, fx.ParticleCount);

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        fx.SceneObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        scene.Step(Step);
        Assert.Equal(12, fx.ParticleCount);
    }

    /// <summary>
    /// The first second is warm-up: with a lifetime of 0.5 s the count settles near 200 × 0.5 = 100
    /// plus bursts, far below the cap. The counter is per thread, so work on other threads does not
    /// disturb it.
    /// </summary>
    [Fact]
    public void Stepping_a_steady_system_allocates_nothing()
    {
        Scene scene = new();
        Add(scene, new ParticleSystem { EmissionRate = 200f, StartLifetime = 0.5f, MaxParticles = 500, Gravity = Vector3.UnitY, Bursts = { new ParticleBurst(0.1f, 10) }, Duration = 0.3f });
        StepFor(scene, 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        StepFor(scene, 1f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The first system is filled and destroyed before the second is built. Creating the second
    /// stays outside the measured span, so only the cost of Emit counts.
    /// </summary>
    [Fact]
    public void An_effect_built_after_one_was_destroyed_emits_into_its_buffer_without_allocating()
    {
        Scene scene = new();
        scene.SetService(new RandomSource(7));
        ParticleSystem first = Add(scene, new ParticleSystem { PlayOnAwake = false, MaxParticles = 64 });
        first.Emit(40);
        first.SceneObject.Destroy();
        scene.Step(Step);
        Assert.Equal(0, first.ParticleCount);
        Assert.True(first.Particles.IsEmpty);

        ParticleSystem second = Add(scene, new ParticleSystem { PlayOnAwake = false, MaxParticles = 64 });
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Emit(64);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.Equal(64, second.ParticleCount);
        // A reused buffer may still hold old particles, so a birth must overwrite the whole entry,
        // age included.
        Assert.All(second.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    /// <summary>
    /// Growing must carry the live particles over in the same order, which the comparison of the
    /// first five entries checks.
    /// </summary>
    [Fact]
    public void Raising_the_cap_keeps_the_live_particles_and_the_cap_still_holds_on_a_longer_buffer()
    {
        Scene scene = new();
        ParticleSystem system = Add(scene, new ParticleSystem { PlayOnAwake = false, MaxParticles = 5, StartLifetime = 10f });
        system.Emit(5);
        scene.Step(Step);
        Particle[] before = system.Particles.ToArray();

        system.MaxParticles = 300;
        system.Emit(10);
        Assert.Equal(15, system.ParticleCount);
        Assert.Equal(before, system.Particles[..5].ToArray());

        // The pool may hand out a longer buffer than asked: the cap is what counts.
        system.MaxParticles = 3;
        system.Emit(10);
        Assert.Equal(3, system.ParticleCount);
        system.MaxParticles = 301;
        // Only 298 of the 1000 fit beside the 3 already alive.
        system.Emit(1000);
        Assert.Equal(301, system.ParticleCount);
    }

    /// <summary>
    /// The system belongs to no scene, so the checks must work before it is attached. Zero is a
    /// legal rate elsewhere in these tests, but not a legal duration.
    /// </summary>
    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        ParticleSystem system = new();

        Assert.Throws<ArgumentOutOfRangeException>(() => system.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.EmissionRate = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.ShapeAngle = 90f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.MaxParticles = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Emit(-1));
    }

    private static ParticleSystem Add(Scene scene, ParticleSystem system) => scene.CreateObject("fx").AddComponent(system);

    private static void StepFor(Scene scene, float seconds)
    {
        // Rounds rather than truncates: a quotient such as 14.9999 for 0.25 s would otherwise lose
        // a frame.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Step);
        }
    }
}
