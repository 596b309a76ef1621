/*
 * Plays a ParticleEmitter inside a WorldScene, steps the host by fixed times and checks the live
 * particle count, the emitting and playing flags, and the quads drawn. Each test makes the scene
 * first, takes an emitter from NewEmitter and changes what it needs before Play. With a lifetime
 * of 0.5 s, a steady rate settles at half its per-second number.
 */
using System.Numerics;

namespace Engine.Tests.World;

[Collection("Host")]
public sealed class ParticleEmitterTests
{
    [Fact]
    public void A_burst_then_a_steady_rate_for_the_duration_and_playing_until_the_last_particle_dies()
    {
        using var scene = new WorldScene();
        var emitter = NewEmitter(burst: 5, rate: 10f);
        emitter.Play();
        Assert.Equal(5, emitter.ParticleCount);

        for (var i = 0; i < 10; i++)
        {
            scene.Host.Step(0.1f);
        }

        // One second at ten a second; the burst has died by then.
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        // Only particles born in the last 0.5 s are alive: 10 × 0.5 = 5, with one either way for
        // rounding in the summed steps.
        Assert.InRange(emitter.ParticleCount, 4, 6);

        scene.Host.Step(0.5f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Looping_emitters_go_on_until_stopped_and_deactivation_clears_them()
    {
        using var scene = new WorldScene();
        var emitter = NewEmitter(burst: 0, rate: 20f);
        emitter.Loop = true;
        emitter.Play();
        for (var i = 0; i < 30; i++)
        {
            scene.Host.Step(0.1f);
        }

        Assert.True(emitter.IsEmitting);
        // Three seconds outlast the 1 s duration, so looping is what keeps it emitting; 20 × 0.5 =
        // 10 are alive.
        Assert.Equal(10, emitter.ParticleCount);

        emitter.Stop();
        scene.Host.Step(0.1f);
        Assert.False(emitter.IsEmitting);
        // Stop ends births but leaves living particles to age, so 0.1 s later some of the ten
        // remain.
        Assert.InRange(emitter.ParticleCount, 1, 9);

        emitter.Owner.SetActive(false);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_draw_as_quads_in_their_sorting_place()
    {
        using var scene = new WorldScene();
        var emitter = NewEmitter(burst: 3, rate: 0f);
        emitter.StartSpeed = 0f;
        emitter.Gravity = new Vector2(0f, -2f);
        emitter.StartSize = 0.5f;
        emitter.EndSize = 0.5f;
        emitter.SortingLayer = "Foreground";
        scene.AddSprite("backdrop", "Background");
        emitter.Play();
        scene.Host.Step(0.25f);

        var quads = scene.Renderer.Quads.ToList();
        Assert.Equal(4, quads.Count);
        Assert.Equal("backdrop", quads[0].Texture!.Name);

        // After 0.25 s at 2 units/s² (stepped): v = 0.5, y = -0.125 units, 12 pixels below the centre; 48 px wide.
        var particle = quads[1].Bounds;
        Assert.Equal(480f - 12f, particle.Center.Y, 1);
        Assert.Equal(48f, particle.Width, 2);
        // Half of the 0.5 s lifetime has gone, so the particle has begun to fade.
        Assert.True(quads[1].Color.A < 1f);
    }

    private static ParticleEmitter NewEmitter(int burst, float rate)
    {
        var emitter = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
        emitter.Seed = 42;
        emitter.Burst = burst;
        emitter.EmissionRate = rate;
        emitter.Duration = 1f;
        emitter.Lifetime = 0.5f;
        emitter.Jitter = 0f;
        return emitter;
    }
}
