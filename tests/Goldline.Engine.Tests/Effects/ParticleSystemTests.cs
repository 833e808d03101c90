using System.Numerics;
using Goldline.Engine.Effects;
using Goldline.Engine.Rendering;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Effects;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("puff");
        var p = go.AddComponent<ParticleSystem>();
        setup?.Invoke(p);
        return p;
    }

    private static List<WorldDrawCommand> Draw(ParticleSystem p)
    {
        var list = new WorldDrawList();
        ((IWorldDrawable)p).CollectDraws(list);
        return list.Commands;
    }

    [Fact]
    public void Play_emits_the_burst_at_once_and_then_at_the_rate()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var p = Emitter(p => { p.Burst = 5; p.EmissionRate = 10f; p.Lifetime = 5f; p.Duration = 5f; });
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        Assert.True(p.IsPlaying);
        Assert.Equal(5, p.ParticleCount);
        t.Step(10);
        Assert.InRange(p.ParticleCount, 14, 15);
    }

    [Fact]
    public void Particles_age_and_die_and_stop_ends_emission_but_not_the_live_particles()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var p = Emitter(p => { p.EmissionRate = 20f; p.Lifetime = 0.5f; });
        p.Play();
        t.Step(10);
        int live = p.ParticleCount;
        Assert.InRange(live, 8, 11); // half a second's worth
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.False(p.IsEmitting);
        t.Step(2);
        Assert.InRange(p.ParticleCount, 1, live - 1);
        t.Step(4);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    /// <summary>Only busy systems are simulated: one at rest leaves the list and comes back when it plays or emits,
    /// and a switched-off one does not come back by emitting.</summary>
    [Fact]
    public void A_system_at_rest_is_not_simulated_until_it_plays_or_emits_again()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var effects = t.World.GetSystem<EffectsSystem>();
        var p = Emitter(p => { p.Burst = 3; p.Lifetime = 0.25f; p.Duration = 0.2f; p.Loop = false; });
        var idle = Emitter();
        t.Step();
        Assert.Equal(0, effects.Count);
        p.Play();
        Assert.Equal(1, effects.Count);
        t.Step(6);
        Assert.False(p.IsAlive);
        Assert.Equal(0, effects.Count);
        p.Emit(2);
        Assert.Equal(1, effects.Count);
        t.Step(4);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, effects.Count);
        p.Enabled = false;
        p.Emit(1); // the component is off: nothing to simulate
        Assert.Equal(0, effects.Count);
        p.Enabled = true;
        p.Play();
        Assert.Equal(1, effects.Count);
        Assert.False(idle.IsAlive);
    }

    [Fact]
    public void Size_and_colour_follow_the_age_and_particles_move_in_world_space()
    {
        using var t = new TestWorld(frameSeconds: 0.25f);
        var p = Emitter(p =>
        {
            p.EmissionRate = 0f; p.Burst = 1; p.Lifetime = 1f; p.StartSpeed = 0f; p.ShapeRadius = 0f;
            p.StartSize = 1f; p.EndSize = 0f; p.StartColor = Color.White; p.EndColor = new Color(1, 0, 0, 0);
            p.Gravity = new Vector3(0, -8f, 0);
        });
        p.Transform.Position = new Vector3(3, 10, 0);
        p.Play();
        t.Step(2); // half-way through its life
        p.Transform.Position = new Vector3(-50, 0, 0); // the emitter moves away; the particle does not follow
        var d = Assert.Single(Draw(p));
        Assert.Equal(WorldDrawKind.Billboard, d.Kind);
        Assert.Equal(0.5f, d.Size.X, 4);
        Assert.Equal(0.5f, d.Color.G, 4);
        Assert.Equal(0.5f, d.Color.A, 4);
        Assert.Equal(3f, d.Position.X, 4);
        Assert.True(d.Position.Y < 10f - 0.5f, "gravity pulls it down");

        p.Shape = ParticleShape.Cube;
        Assert.Equal(WorldDrawKind.Box, Assert.Single(Draw(p)).Kind);
    }

    [Fact]
    public void The_pool_caps_the_live_particles_and_clear_empties_it()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var p = Emitter(p => { p.MaxParticles = 10; p.Burst = 50; p.EmissionRate = 100f; p.Lifetime = 10f; });
        p.Play();
        Assert.Equal(10, p.ParticleCount);
        t.Step(5);
        Assert.Equal(10, p.ParticleCount);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void A_one_shot_system_ends_its_cycle_and_a_looping_one_bursts_each_cycle()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var once = Emitter(p => { p.Loop = false; p.Duration = 0.5f; p.EmissionRate = 10f; p.Lifetime = 0.3f; });
        var looped = Emitter(p => { p.Duration = 0.5f; p.EmissionRate = 0f; p.Burst = 2; p.Lifetime = 10f; });
        once.Play();
        looped.Play();
        t.Step(6);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying); // its last particles are still alive
        t.Step(4);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.ParticleCount);
        Assert.Equal(2 + 2 * 2, looped.ParticleCount); // at 0, 0.5 and 1.0 s
    }

    [Fact]
    public void Play_on_awake_starts_it_drawing_goes_through_the_render_registry_and_time_scale_zero_freezes_it()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        var p = Emitter(p => { p.PlayOnAwake = true; p.EmissionRate = 10f; });
        var go = p.GameObject;
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(p.IsPlaying);
        var registry = t.World.GetSystem<RenderRegistry>();
        Assert.Contains(p, registry.Others);
        t.Step(3);
        int count = p.ParticleCount;
        t.World.Time.TimeScale = 0f;
        t.Step(5);
        Assert.Equal(count, p.ParticleCount);
        go.SetActive(false);
        Assert.DoesNotContain(p, registry.Others);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Emitting_from_the_same_seed_is_reproducible_and_steady_emission_allocates_nothing()
    {
        Vector3 Run()
        {
            using var t = new TestWorld(frameSeconds: 0.05f, seed: 42);
            var p = Emitter(p => { p.EmissionRate = 200f; p.Lifetime = 0.5f; p.MaxParticles = 500; });
            p.Play();
            t.Step(20);
            var effects = t.World.GetSystem<EffectsSystem>();
            var list = new WorldDrawList();
            ((IWorldDrawable)p).CollectDraws(list);
            list.Commands.Capacity = 1000;
            var first = list.Commands[0].Position;
            Assert.Equal(0, AllocationMeter.Measure(() =>
            {
                for (int i = 0; i < 60; i++)
                {
                    effects.AfterLateUpdate();
                    list.Commands.Clear();
                    ((IWorldDrawable)p).CollectDraws(list);
                }
            }));
            return first;
        }
        Assert.Equal(Run(), Run());
    }
}
