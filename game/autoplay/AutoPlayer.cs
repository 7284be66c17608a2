using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Navigation;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Autoplay;

/*
 * A headless player. Each frame it looks at the world (AutoplaySight), asks its rules in order
 * what to do, and writes that into an InputSample as a person at the controls would: the
 * gamepad stick toward the next corner of the walkable path to its target (screen up = world +Z),
 * nothing once it stands there, and a left click for the screens that wait for one. It never
 * changes game state itself; whatever happens, happens through that input.
 */
public sealed class AutoPlayer
{
    /// <summary>Seconds between two clicks, so a screen has time to react.</summary>
    public const float ClickInterval = 0.5f;

    private readonly IAutoplayRule[] _rules;
    private readonly AutoplaySteering _steering = new();
    private AutoplayGoal? _goal;
    private IAutoplayRule? _goalRule;
    private float _nextClick;

    public AutoPlayer(World world, IAutoplayRule[]? rules = null)
    {
        World = world;
        Sight = new AutoplaySight(world);
        _rules = rules ?? AutoplayRules.Default();
    }

    public World World { get; }
    public AutoplaySight Sight { get; }
    public InputSample Sample { get; } = new();
    public IReadOnlyList<IAutoplayRule> Rules => _rules;
    /// <summary>What it is doing now, none when idle.</summary>
    public AutoplayGoal? Goal => _goal;
    public AutoplaySteering Steering => _steering;
    public int Clicks { get; private set; }

    /// <summary>Decides and writes this frame's input; call once before each step.</summary>
    public void Think()
    {
        Sight.Refresh();
        Choose();
        Sample.GamepadConnected = true;
        Sample.GamepadStick = Vector2.Zero;

        if (_goal is not { } goal) return;
        if (goal.ClickAt is { } at)
        {
            var now = World.Time.UnscaledTime;
            if (now < _nextClick) return;
            _nextClick = now + ClickInterval;
            Sample.PointerPosition = at;
            Sample.ButtonsTapped[(int)MouseButton.Left] = true;
            Clicks++;
            return;
        }
        if (Sight.Player is not { IsDestroyed: false } player) return;
        var want = _steering.Toward(World, player.Transform.Position, goal.Target, goal.Arrive);
        Sample.GamepadStick = ForStick(want, World.State<InputState>().GamepadDeadZone);
    }

    private void Choose()
    {
        // A sticky goal stays while its rule still picks the same thing; screens always come first.
        if (_goal is { Sticky: true } kept && _goalRule != null && !ScreenWaiting())
        {
            if (_goalRule.TryChoose(Sight, out var again) && ReferenceEquals(again.Subject, kept.Subject))
            {
                _goal = again;
                return;
            }
        }
        foreach (var rule in _rules)
        {
            if (!rule.TryChoose(Sight, out var goal)) continue;
            if (_goal is not { } old || !ReferenceEquals(old.Subject, goal.Subject)) _steering.Reset();
            _goal = goal;
            _goalRule = rule;
            return;
        }
        _goal = null;
        _goalRule = null;
    }

    private bool ScreenWaiting()
    {
        foreach (var rule in _rules)
        {
            if (rule is StartFromTitleRule or ClaimIncomeRule or CloseAdRule or DeclineDialogRule or WorkerMenuRule or UpgradeMenusRule && rule.TryChoose(Sight, out _)) return true;
            // The styling menu holds the input too, however it came up.
            if (rule is StyleHorseRule && StyleHorseRule.MenuUp()) return true;
        }
        return false;
    }

    /// <summary>The raw stick that reads as <paramref name="want"/> once the dead zone is taken off.</summary>
    public static Vector2 ForStick(Vector2 want, float deadZone)
    {
        var m = want.Length();
        if (m < 1e-4f) return Vector2.Zero;
        var raw = deadZone + (1f - deadZone) * MathF.Min(1f, m);
        // A hair over so rounding never lands it back inside the dead zone.
        return want / m * MathF.Min(1f, raw + 1e-4f);
    }
}

/*
 * Turns "walk to that point" into a stick direction: a path over the walkable area (planned again
 * when the target moves, every second, or when the walker seems stuck), aimed at the first corner
 * not yet reached, slowing over the last metre so the walker stops inside small zones. A walker
 * that has not moved for a second while pushing is nudged sideways for a moment.
 */
public sealed class AutoplaySteering
{
    public const float CornerReached = 0.25f;
    public const float ReplanSeconds = 1f;
    public const float SlowDownDistance = 1f;
    public const float MinPush = 0.35f;

    private readonly NavPath _path = new();
    private bool _hasPath;
    private Vector3 _pathTarget;
    private float _planAge;
    private int _corner;
    private Vector3 _lastPos;
    private float _stillFor;
    private float _nudgeFor;
    private float _nudgeSign = 1f;

    public int Plans { get; private set; }
    public bool Arrived { get; private set; }

    public void Reset()
    {
        _hasPath = false;
        _stillFor = 0f;
        _nudgeFor = 0f;
    }

    public Vector2 Toward(World world, Vector3 from, Vector3 to, float arrive)
    {
        var dt = world.Time.DeltaTime > 0 ? world.Time.DeltaTime : 1f / 60f;
        var left = MathX.DistanceXZ(from, to);
        Arrived = left <= arrive;
        if (Arrived)
        {
            _stillFor = 0f;
            _lastPos = from;
            return Vector2.Zero;
        }

        _planAge += dt;
        if (!_hasPath || _planAge >= ReplanSeconds || MathX.DistanceXZ(_pathTarget, to) > 0.3f) Plan(world, from, to);

        var aim = to;
        if (_hasPath)
        {
            var corners = _path.Corners;
            while (_corner < corners.Count - 1 && MathX.DistanceXZ(from, corners[_corner]) <= CornerReached) _corner++;
            if (_corner < corners.Count) aim = _corner == corners.Count - 1 ? to : corners[_corner];
        }
        var d = new Vector2(aim.X - from.X, aim.Z - from.Z);
        if (d.LengthSquared() < 1e-8f) d = new Vector2(to.X - from.X, to.Z - from.Z);
        var dir = Vector2.Normalize(d);

        // Stuck against something: slide sideways a little and plan again.
        if (MathX.DistanceXZ(from, _lastPos) < 0.01f) _stillFor += dt;
        else _stillFor = 0f;
        _lastPos = from;
        if (_stillFor > 1f)
        {
            _stillFor = 0f;
            _nudgeFor = 0.4f;
            _nudgeSign = -_nudgeSign;
            _hasPath = false;
        }
        if (_nudgeFor > 0f)
        {
            _nudgeFor -= dt;
            dir = Vector2.Normalize(dir + new Vector2(-dir.Y, dir.X) * (1.5f * _nudgeSign));
        }
        var push = Math.Clamp(left / SlowDownDistance, MinPush, 1f);
        return dir * push;
    }

    private void Plan(World world, Vector3 from, Vector3 to)
    {
        _planAge = 0f;
        _pathTarget = to;
        _corner = 0;
        Plans++;
        _hasPath = world.Navigation.CalculatePath(from, to, _path) && _path.Corners.Count > 0;
    }
}
