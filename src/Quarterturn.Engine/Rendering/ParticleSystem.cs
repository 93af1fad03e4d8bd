using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>Where the particle is, in world space.</summary>
    public Vector3 position;

    /// <summary>Units per second the particle moves by.</summary>
    public Vector3 velocity;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float age;

    /// <summary>Seconds the particle lives.</summary>
    public float lifetime;

    /// <summary>The particle's size at emission.</summary>
    public float size;

    /// <summary>The particle's colour.</summary>
    public Color color;
}

/// <summary>
/// A simple emitter of camera-facing particles: a burst when played and/or a steady rate, thrown out in a
/// cone or sphere, pulled by gravity and faded out over their life. The particles live in world space.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly Particle[] particles;
    private int count;
    private float emitAccumulator;
    private float playTime;
    private bool playing;
    private bool wasActive;
    private uint seed = 2166136261u;

    /// <summary>A particle system with room for 256 live particles.</summary>
    public ParticleSystem() : this(256)
    {
    }

    /// <summary>
    /// A particle system with room for <paramref name="capacity"/> live particles; more are not emitted.
    /// </summary>
    public ParticleSystem(int capacity)
    {
        particles = new Particle[capacity];
    }

    /// <summary>How long one cycle lasts; with <see cref="loop"/> false, emission stops after it.</summary>
    public float duration = 1f;

    /// <summary>Whether emission starts a new cycle at the end of the last.</summary>
    public bool loop;
    /// <summary>Plays whenever the object becomes active (first in the frame after it is made).</summary>
    public bool playOnAwake;

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int burstCount = 20;

    /// <summary>Particles emitted per second while playing.</summary>
    public float rateOverTime;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Units per second of each particle at emission.</summary>
    public float startSpeed = 3f;

    /// <summary>Size of each particle at emission.</summary>
    public float startSize = 0.2f;

    /// <summary>Colour of each particle at emission.</summary>
    public Color startColor = Color.white;
    /// <summary>Second colour: each particle takes a random mix of the two.</summary>
    public Color startColor2 = Color.white;

    /// <summary>How strongly gravity pulls the particles; 0 lets them fly straight.</summary>
    public float gravityModifier;
    /// <summary>Half-angle of the emission cone about local +Y, in degrees; 180 throws in every direction.</summary>
    public float coneAngle = 180f;

    /// <summary>Particles start within a sphere of this radius around the system.</summary>
    public float shapeRadius;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float sizeOverLifetime;

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.
    /// </summary>
    public bool isPlaying => playing;

    /// <summary>True while any particle is alive or emission goes on.</summary>
    public bool IsAlive => playing || count > 0;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts a cycle: the burst is emitted at once, then the steady rate.</summary>
    public void Play()
    {
        playing = true;
        playTime = 0f;
        emitAccumulator = 0f;
        Emit(burstCount);
    }

    /// <summary>
    /// Stops emitting; the live particles finish their lives, or go at once with <paramref name="clear"/>.
    /// </summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Throws out <paramref name="amount"/> particles at once.</summary>
    public void Emit(int amount)
    {
        var origin = transform.position;
        var rotation = transform.rotation;
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            var direction = RandomDirection();
            var spawn = origin + Vector3.Transform(RandomInSphere() * shapeRadius, rotation);
            particles[count++] = new Particle
            {
                position = spawn,
                velocity = Vector3.Transform(direction, rotation) * startSpeed * (0.6f + 0.4f * Next01()),
                lifetime = startLifetime * (0.7f + 0.3f * Next01()),
                size = startSize * (0.7f + 0.6f * Next01()),
                color = Color.Lerp(startColor, startColor2, Next01()),
            };
        }
    }

    internal override void OnAttached()
    {
        World.ParticleSystems.Add(this);
        RenderSet.Attached(this);
    }

    internal void Simulate(float dt)
    {
        if (playing)
        {
            playTime += dt;
            if (rateOverTime > 0f)
            {
                emitAccumulator += rateOverTime * dt;
                var whole = (int)emitAccumulator;
                emitAccumulator -= whole;
                Emit(whole);
            }
            if (playTime >= duration)
            {
                if (loop)
                {
                    playTime -= duration;
                    Emit(burstCount);
                }
                else
                {
                    playing = false;
                }
            }
        }
        var pull = Physics.PhysicsWorld.gravity * gravityModifier * dt;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            particles[write++] = p;
        }
        count = write;
    }

    private Vector3 RandomDirection()
    {
        var cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - Next01() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Next01() * MathF.PI * 2f;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private Vector3 RandomInSphere() => RandomDirection() * Next01();

    // Its own small generator, so that effects never disturb the game's random sequence.
    private float Next01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    internal static void SimulateAll()
    {
        var systems = World.ParticleSystems;
        var dt = Time.deltaTime;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.IsDestroyed || !system.gameObject.activeInHierarchy)
            {
                system.wasActive = false;
                continue;
            }
            if (!system.wasActive)
            {
                system.wasActive = true;
                if (system.playOnAwake)
                {
                    system.Play();
                }
            }
            if (system.IsAlive)
            {
                system.Simulate(dt);
            }
        }
    }
}
