using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Timing;

namespace Hoofhaven.Engine.Effects;

/*
 * A particle effect as data: the tuning below says how particles are born and move, the host draws
 * the live ones by EffectId. Particles live in one array of MaxParticles made up front; a full array
 * drops new particles rather than growing. Each effect draws its chance from its own generator, seeded
 * from the world's when it wakes, so effects never shift the gameplay's random sequence.
 * A cycle lasts Duration seconds: continuous emission at EmissionRate plus the bursts at their times.
 * Looping effects repeat the cycle; others stop emitting after one and stop playing once all are dead.
 */
public sealed class ParticleEffect : Component
{
    // ---- tuning ----
    public string EffectId = "";
    public bool Looping = true;
    public float Duration = 1f;
    public bool PlayOnAwake = true;
    public int MaxParticles = 100;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public FloatRange StartSpeed = new(1f, 2f);
    public FloatRange StartSize = new(0.1f, 0.2f);
    public FloatRange StartLifetime = new(1f, 1.5f);
    public ColorRange StartColor = new(Rgba.White);
    /// <summary>When set, colours move from the start colour to this over each particle's life.</summary>
    public Rgba? EndColor;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier = 1f;
    /// <summary>Acceleration in m/s², world space.</summary>
    public Vector3 Gravity;
    /// <summary>Main direction of emission in the object's local space.</summary>
    public Vector3 EmitDirection = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees; 180 emits in every direction.</summary>
    public float SpreadAngle = 25f;
    /// <summary>Particles are born within this radius around the object.</summary>
    public float ShapeRadius;
    /// <summary>Simulate with real time, for effects shown while the game is paused.</summary>
    public bool UseUnscaledTime;

    // ---- runtime ----
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private GameRandom? _random;
    private float _cycleTime;
    private float _emitAccumulator;
    private bool _playing;
    private bool _emitting;
    // Bursts at the very start of a cycle fire once; later edges are exclusive so none fires twice.
    private bool _burstFromStart;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    protected internal override void Awake()
    {
        _random = new GameRandom(World.Random.Range(0, int.MaxValue));
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        World.Effects.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        World.Effects.Unregister(this);
        Stop(clear: true);
    }

    public void Play()
    {
        if (_playing && _emitting) return;
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitAccumulator = 0f;
        _burstFromStart = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Spawns up to <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    internal void Simulate(float gameDt, float realDt)
    {
        var dt = UseUnscaledTime ? realDt : gameDt;
        if (!(dt > 0f)) return;
        AgeParticles(dt);
        if (_emitting) RunEmission(dt);
        else if (_playing && !Looping && _count == 0) _playing = false;
    }

    private void RunEmission(float dt)
    {
        // A looping effect without a cycle length still needs one for its bursts.
        var duration = Duration > 0f ? Duration : Looping ? 1f : 0f;
        var remaining = dt;
        var guard = 0;
        while (remaining > 0f && _emitting && guard++ < 16)
        {
            var room = duration - _cycleTime;
            var step = MathF.Min(remaining, MathF.Max(room, 0f));
            var from = _cycleTime;
            var to = _cycleTime + step;
            var cycleEnds = to >= duration;
            FireBursts(from, to, includeEnd: cycleEnds);
            if (EmissionRate > 0f)
            {
                _emitAccumulator = MathF.Min(_emitAccumulator + EmissionRate * step, _particles.Length + 1f);
                while (_emitAccumulator >= 1f) { _emitAccumulator -= 1f; if (_count < _particles.Length) Spawn(); }
            }
            _cycleTime = to;
            remaining -= step;
            if (!cycleEnds) break;
            if (Looping) { _cycleTime = 0f; _burstFromStart = true; }
            else { _emitting = false; if (_count == 0) _playing = false; }
        }
    }

    private void FireBursts(float from, float to, bool includeEnd)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            var after = _burstFromStart ? b.Time >= from : b.Time > from;
            var before = includeEnd ? b.Time <= to : b.Time < to;
            if (after && before) Emit(b.Count);
        }
        _burstFromStart = false;
    }

    private void AgeParticles(float dt)
    {
        var gravityStep = Gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order carries no meaning.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            var f = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * f);
            if (EndColor is { } end) p.Color = Rgba.Lerp(p.StartColor, end, f);
        }
    }

    private void Spawn()
    {
        var r = _random ??= new GameRandom(World.Random.Range(0, int.MaxValue));
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        if (ShapeRadius > 0f) origin += r.OnUnitSphere() * (ShapeRadius * MathF.Cbrt(r.Value));
        var axis = EmitDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(EmitDirection) : Vector3.UnitY;
        var dir = Vector3.Transform(ConeDirection(r, axis, SpreadAngle), rotation);
        var color = StartColor.Pick(r);
        var size = MathF.Max(0f, StartSize.Pick(r));
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = dir * StartSpeed.Pick(r),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(r)),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
        };
    }

    private static Vector3 ConeDirection(GameRandom r, Vector3 axis, float spreadDegrees)
    {
        var spread = Math.Clamp(spreadDegrees, 0f, 180f) * MathX.Deg2Rad;
        var cos = 1f - r.Value * (1f - MathF.Cos(spread));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = r.Value * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, side));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(a) + v * MathF.Sin(a)) * sin;
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }
}
