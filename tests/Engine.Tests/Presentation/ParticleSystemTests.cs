/*
 * Checks a particle system's life from burst to death, its motion and colour, its buffer access
 * and its two simulation spaces. The shared system has a fixed seed, a particle lifetime of 1 s
 * and a duration of 2 s, and the host steps 0.1 s a frame. Play schedules bursts, while Emit adds
 * particles at once. Tests then read the count or copy the particles into a buffer of their own.
 */
using System.Numerics;

namespace Engine.Tests.Presentation;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly HeadlessHost _host;
    private readonly ParticleSystem _fx;

    public ParticleSystemTests()
    {
        _host = new HeadlessHost(_world, 0.1f);
        _fx = new SceneObject(_world, "fx").AddComponent<ParticleSystem>();
        _fx.Seed(3);
        _fx.StartLifetime = 1f;
        _fx.Duration = 2f;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Bursts_fire_at_their_times_with_their_count_and_particles_die_after_their_lifetime()
    {
        _fx.Bursts.Add(new ParticleBurst(0, 5));
        _fx.Bursts.Add(new ParticleBurst(0.5f, 3));
        _fx.Play();
        // A burst at time 0 fires inside Play, before any frame.
        Assert.Equal(5, _fx.ParticleCount);
        _host.StepFrames(5);
        Assert.Equal(8, _fx.ParticleCount);
        _host.StepFrames(6);
        // At 1.1 s the first five have passed their 1 s, while the three born at 0.5 s live until
        // 1.5 s.
        Assert.Equal(3, _fx.ParticleCount);
        _host.StepFrames(20);
        // By 3.1 s the duration is over and the last particle is gone, and both are needed for the
        // system to count as finished.
        Assert.False(_fx.IsAlive);
    }

    [Fact]
    public void A_seeded_world_emits_the_same_particles_every_run_without_shifting_the_games_own_numbers()
    {
        (Vector3 First, int Next) Run(bool withEffect)
        {
            using var world = new World();
            world.Random.Reseed(42);
            var host = new HeadlessHost(world, 0.1f);
            var fx = new SceneObject(world, "burst").AddComponent<ParticleSystem>();
            fx.Bursts.Add(new ParticleBurst(0, 4));
            // The system is created in both cases and only playing differs, so an equal next
            // number shows that emission draws nothing from the world's random stream.
            if (withEffect) fx.Play();
            host.StepFrames(2);
            var read = new Particle[8];
            var first = withEffect && fx.ReadParticles(read) > 0 ? read[0].Position : Vector3.Zero;
            return (first, world.Random.Range(0, 1_000_000));
        }

        var a = Run(true);
        Assert.Equal(a, Run(true));
        // Guards the comparison above: if nothing were emitted, both runs would return zero and
        // agree for the wrong reason.
        Assert.NotEqual(Vector3.Zero, a.First);
        Assert.Equal(Run(false).Next, a.Next);
    }

    [Fact]
    public void Changing_a_bursts_count_before_playing_sets_how_many_fly()
    {
        var burst = new ParticleBurst(0, 10);
        _fx.Bursts.Add(burst);
        // The system holds the same burst object, so a change after Add still counts until it
        // fires.
        burst.Count = 42;
        _fx.Play();
        Assert.Equal(42, _fx.ParticleCount);
    }

    [Fact]
    public void Particles_move_at_their_speed_fall_with_gravity_and_fade_over_their_life()
    {
        _fx.Shape = ParticleShape.Cone;
        // With no spread the particle flies straight along +Y, so its speed and gravity act on one
        // axis.
        _fx.ConeAngle = 0;
        _fx.StartSpeed = 2f;
        _fx.Gravity = new Vector3(0, -10, 0);
        _fx.ColorOverLife = ColorGradient.Fade(Color.White, Color.Clear);
        _fx.Emit(1);
        _host.StepFrames(5);

        var buffer = new Particle[4];
        Assert.Equal(1, _fx.ReadParticles(buffer));
        var p = buffer[0];
        // v = 2 - 10t, stepped: y = sum over 5 frames of v_k * 0.1.
        Assert.Equal(2f * 0.5f - 10f * 0.1f * 0.1f * 15, p.Position.Y, 3);
        // 0.5 s of a 1 s life is half way along the fade from alpha 1 to 0.
        Assert.Equal(0.5f, _fx.ColorOf(p).A, 3);
    }

    [Fact]
    public void Written_particles_replace_the_live_ones_and_spent_ones_vanish()
    {
        _fx.Emit(3);
        var buffer = new Particle[10];
        var n = _fx.ReadParticles(buffer);
        buffer[0].Position = new Vector3(9, 9, 9);
        buffer[1].RemainingLifetime = 0;
        // The edits reach the system through this call: one particle moved, one spent, one
        // untouched, so two remain.
        _fx.WriteParticles(buffer, n);

        Assert.Equal(2, _fx.ParticleCount);
        var back = new Particle[10];
        _fx.ReadParticles(back);
        // Slots past the live count keep their default values, so the search stops at two.
        Assert.Contains(back.Take(2), q => q.Position == new Vector3(9, 9, 9));
    }

    [Fact]
    public void Reading_into_a_small_buffer_copies_only_what_fits_and_the_cap_holds()
    {
        _fx.MaxParticles = 50;
        _fx.Emit(80);
        Assert.Equal(50, _fx.ParticleCount);
        // The return value is the number copied, not the number alive.
        Assert.Equal(10, _fx.ReadParticles(new Particle[10]));
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_each_cycle_until_stopped()
    {
        _fx.Looping = true;
        _fx.Duration = 0.5f;
        _fx.StartLifetime = 10f;
        _fx.Bursts.Add(new ParticleBurst(0, 2));
        _fx.Play();
        _host.StepFrames(10);
        // With a 0.5 s cycle the burst fires at 0, 0.5 and 1 s: 3 * 2 = 6, and the 10 s lifetime
        // keeps them all alive.
        Assert.Equal(6, _fx.ParticleCount);
        _fx.Stop();
        _host.StepFrames(10);
        // A plain stop ends emission but lets live particles run on; clearing removes them too.
        Assert.Equal(6, _fx.ParticleCount);
        _fx.Stop(clear: true);
        Assert.False(_fx.IsAlive);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves()
    {
        _fx.StartSpeed = 0f;
        _fx.ShapeRadius = 0;
        _fx.SimulationSpace = SimulationSpace.World;
        _fx.Emit(1);
        _fx.Transform.Position = new Vector3(5, 0, 0);
        var buffer = new Particle[1];
        _fx.ReadParticles(buffer);
        Assert.Equal(Vector3.Zero, _fx.WorldPositionOf(buffer[0]));

        _fx.SimulationSpace = SimulationSpace.Local;
        // Switching the space does not convert stored positions: the same zero is now read
        // relative to the object at (5, 0, 0).
        Assert.Equal(new Vector3(5, 0, 0), _fx.WorldPositionOf(buffer[0]));
    }

    [Fact]
    public void A_system_on_a_ui_rectangle_emits_world_space_particles_at_its_canvas_point()
    {
        _world.Screen.Resize(540, 960);
        var canvas = new SceneObject(_world, "canvas").AddComponent<Canvas>();
        var fx = new SceneObject(_world, "coins", canvas.Transform);
        fx.AddComponent<RectTransform>().AnchoredPosition = new Vector2(100, -50);
        var system = fx.AddComponent<ParticleSystem>();
        system.StartSpeed = 0f;
        system.ShapeRadius = 0;
        system.SimulationSpace = SimulationSpace.World;
        system.Emit(1);
        var buffer = new Particle[1];
        system.ReadParticles(buffer);
        // The position is in canvas units from the canvas's middle, not in pixels.
        Assert.Equal(new Vector3(100, -50, 0), buffer[0].Position);
    }
}
