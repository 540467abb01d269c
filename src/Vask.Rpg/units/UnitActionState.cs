using System.Numerics;
using System.Runtime.InteropServices;

namespace Vask.Rpg;

/// <summary>
/// The timed action a unit is playing: announces each authored event in the tick whose window
/// holds its moment and moves the unit along the action's path, on the ground with collisions
/// or (for climbs) straight through.
/// </summary>
public sealed class UnitActionState
{
    // The path in world space, fixed when the action starts.
    private readonly List<MoveTargetPoint> _moveTargetPoints = [];
    private readonly List<UnitAnimationEvent> _events = [];
    private UnitActionTypes _type = UnitActionTypes.None;
    private float _duration;
    private float _time;
    private bool _onGroundMode;

    // Bumped by every start so a tick notices when an event handler replaced its action.
    private int _generation;

    /// <summary>Raised for each event whose moment falls in a tick, before that tick's movement.</summary>
    public event Action<UnitAnimationEvent>? OnEvent;

    /// <summary>The unit that owns this state; set by the unit when it is made.</summary>
    public UnitState UnitState { get; set; } = null!;

    public UnitActionTypes Type => _type;

    public bool InProcess => _type != UnitActionTypes.None;

    /// <summary>Seconds played of the action in progress.</summary>
    public float Time => _time;

    public float Duration => _duration;

    /// <summary>Number of path points of the action in progress.</summary>
    public int PathPointCount => _moveTargetPoints.Count;

    /// <summary>World position of a path point of the action in progress.</summary>
    public Vector3 GetPathPoint(int index) => _moveTargetPoints[index].Position;

    /// <summary>Starts an action whose path is in the unit's frame, followed on the ground.</summary>
    public void InitLocalCord(UnitActionTypes type, float duration, IReadOnlyList<UnitAnimationEvent>? events, IReadOnlyList<MoveTargetPoint>? localMoveTargetPoints)
    {
        InitBase(type, duration, events, localMoveTargetPoints);
        _onGroundMode = true;
    }

    /// <summary>Starts a climb: the path's last point is the climb point and the one before it rises to its height.</summary>
    public void InitClimbing(UnitActionTypes type, float duration, IReadOnlyList<UnitAnimationEvent>? events, IReadOnlyList<MoveTargetPoint>? moveTargetPoints, Vector3 climbPosition)
    {
        InitBase(type, duration, events, moveTargetPoints);
        var points = CollectionsMarshal.AsSpan(_moveTargetPoints);
        var n = points.Length;
        if (n >= 1)
        {
            points[n - 1].Position = climbPosition;
        }

        if (n >= 2)
        {
            points[n - 2].Position.Y = climbPosition.Y;
        }

        _onGroundMode = false;
    }

    /// <summary>One tick: fire the events of [time, time + deltaTime), move, and end when the duration is reached.</summary>
    public void Process(float deltaTime, VisibleObjectState? focusObject)
    {
        var generation = _generation;
        var t0 = _time;
        var t1 = t0 + deltaTime;
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (t0 <= e.Time && e.Time < t1)
            {
                OnEvent?.Invoke(e);
                if (generation != _generation)
                {
                    // A handler started another action; this one is gone.
                    return;
                }
            }
        }

        var end = MathF.Min(t1, _duration);
        if (_moveTargetPoints.Count > 0)
        {
            if (_onGroundMode)
            {
                ProcessOnGroundMove(t0, end);
            }
            else
            {
                ProcessGlobalMove(t0, end);
            }
        }

        _time = end;
        if (end >= _duration)
        {
            Reset();
        }
    }

    /// <summary>Ends the action; every action but a jump leaves the unit at rest.</summary>
    public void Reset()
    {
        if (_type != UnitActionTypes.Jump)
        {
            UnitState.Velocity = Vector3.Zero;
        }

        _type = UnitActionTypes.None;
    }

    private void InitBase(UnitActionTypes type, float duration, IReadOnlyList<UnitAnimationEvent>? events, IReadOnlyList<MoveTargetPoint>? points)
    {
        _generation++;
        _time = 0f;
        _moveTargetPoints.Clear();
        _events.Clear();
        _duration = duration;
        _type = type;
        if (events is not null)
        {
            for (var i = 0; i < events.Count; i++)
            {
                _events.Add(events[i]);
            }
        }

        if (points is not null)
        {
            var rotation = UnitState.Rotation;
            var origin = UnitState.Position;
            for (var i = 0; i < points.Count; i++)
            {
                _moveTargetPoints.Add(new MoveTargetPoint(points[i].Time, Vector3.Transform(points[i].Position, rotation) + origin));
            }
        }
    }

    /// <summary>Where the unit should be at <paramref name="endTime"/>: its share of the way from where it is to the next point.</summary>
    private Vector3 GetNextPosition(float startTime, float endTime)
    {
        var points = _moveTargetPoints;
        var next = points[^1];
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i].Time >= endTime)
            {
                next = points[i];
                break;
            }
        }

        var nextPosition = next.Position;
        if (next.Time <= endTime)
        {
            return nextPosition;
        }

        var k = Math.Clamp((endTime - startTime) / (next.Time - startTime), 0f, 1f);
        var current = UnitState.Position;
        return current + (nextPosition - current) * k;
    }

    private void ProcessGlobalMove(float startTime, float endTime)
        => UnitState.Position = GetNextPosition(startTime, endTime);

    private void ProcessOnGroundMove(float startTime, float endTime)
    {
        var next = GetNextPosition(startTime, endTime);
        var owner = UnitState;
        Logic.PhysicHelper.InterpolatePositionOnGround(owner, next, owner.UpAxis, owner.UnitAIData.AttackList);
        var shortfall = next - owner.Position;
        if (shortfall.LengthSquared() >= MotionMath.EqualitySqr)
        {
            // What the unit could not cover is not made up later: the rest of the path moves with it.
            foreach (ref var point in CollectionsMarshal.AsSpan(_moveTargetPoints))
            {
                point.Position -= shortfall;
            }
        }
    }
}
