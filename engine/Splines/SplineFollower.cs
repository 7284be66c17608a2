using System.Numerics;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.Splines;

public enum SplineFollowMode
{
    /// <summary>Stops at the end and raises OnEndReached.</summary>
    Once = 0,
    /// <summary>Wraps to the start and raises OnLoop.</summary>
    Loop = 1,
    /// <summary>Turns back at each end: OnEndReached at the far end, OnLoop when back at the start.</summary>
    PingPong = 2,
}

/*
 * Moves its object along a spline at Speed metres per second of game time. Position is kept as a
 * normalised arc length, so a speed change or a longer track never makes the mover jump. A long frame
 * may cross several ends; each one is handled in turn, so events are never skipped. A negative speed
 * runs the track backwards, with the start as its end.
 */
public sealed class SplineFollower : Component
{
    private Spline? _spline;
    private float _position;

    public float Speed = 3f;
    public SplineFollowMode Mode = SplineFollowMode.Once;
    /// <summary>Turn the object to face along the track.</summary>
    public bool OrientToPath = true;
    /// <summary>+1 forwards, −1 on the way back of a ping-pong.</summary>
    public int Direction { get; private set; } = 1;
    public bool Playing { get; private set; } = true;

    public event Action<SplineFollower>? OnEndReached;
    public event Action<SplineFollower>? OnLoop;

    public Spline? Spline
    {
        get => _spline;
        set { _spline = value; Place(); }
    }

    /// <summary>0..1 along the spline by arc length; setting it moves the object there at once.</summary>
    public float NormalizedPosition
    {
        get => _position;
        set { _position = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Place(); }
    }

    public void Play() => Playing = true;
    public void Pause() => Playing = false;

    /// <summary>Back to the start, heading forwards, playing.</summary>
    public void Restart()
    {
        Direction = 1;
        Playing = true;
        NormalizedPosition = 0f;
    }

    protected internal override void Update()
    {
        if (!Playing || _spline == null || _spline.IsDestroyed || !float.IsFinite(Speed) || Speed == 0f) return;
        var length = _spline.Length;
        if (length <= 1e-6f) { Place(); return; }

        var step = MathF.Abs(Speed) * Time.DeltaTime / length;
        var guard = 0;
        while (step > 0f && Playing && guard++ < 64)
        {
            var heading = Direction * MathF.Sign(Speed);
            var room = heading > 0 ? 1f - _position : _position;
            if (step < room || (room <= 0f && Mode == SplineFollowMode.Once))
            {
                if (step < room) _position += heading * step;
                if (room <= 0f) Playing = false;
                break;
            }
            step -= room;
            _position = heading > 0 ? 1f : 0f;
            ReachEnd(heading);
        }
        Place();
    }

    private void ReachEnd(int heading)
    {
        // The far end is the one ahead when setting out: 1, or 0 with a negative speed.
        var farEnd = Direction > 0;
        switch (Mode)
        {
            case SplineFollowMode.Once:
                Playing = false;
                OnEndReached?.Invoke(this);
                break;
            case SplineFollowMode.Loop:
                _position = heading > 0 ? 0f : 1f;
                OnLoop?.Invoke(this);
                break;
            case SplineFollowMode.PingPong:
                Direction = -Direction;
                if (farEnd) OnEndReached?.Invoke(this);
                else OnLoop?.Invoke(this);
                break;
        }
    }

    private void Place()
    {
        if (_spline == null || _spline.IsDestroyed || GameObject.IsTemplate) return;
        Transform.Position = _spline.EvaluatePosition(_position);
        if (OrientToPath)
        {
            var forward = _spline.EvaluateTangent(_position);
            if (Direction * MathF.Sign(Speed == 0f ? 1f : Speed) < 0) forward = -forward;
            Transform.Rotation = MathX.LookRotation(forward);
        }
    }
}
