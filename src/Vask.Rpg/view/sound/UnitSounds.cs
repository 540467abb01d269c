using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>
/// The sounds of one unit, from its state and events: footsteps by surface, strokes, splashes,
/// jumps and landings; swings, blows taken and deaths; drawing a bow; a creature's cries; and,
/// for the player, picking up and equipping. Made and dropped by <see cref="WorldSounds"/>.
/// </summary>
public sealed class UnitSounds
{
    /// <summary>Units farther than this from the listener make no footsteps (nobody would hear them).</summary>
    private const float StepHearing = 30f;

    /// <summary>Equipment changes in the unit's first moments are its spawn kit being put on, not the player's doing.</summary>
    private const float QuietStart = 1f;

    /// <summary>Seconds before a creature's cry on noticing an enemy may come again.</summary>
    private const float NoticeRest = 5f;

    private readonly WorldSounds _world;
    private readonly Soundscape _scape;
    private readonly SoundBank _bank;
    private readonly UnitVoice? _voice;
    private readonly Action<string> _onAnimation;
    private readonly Action<Hit> _onHit;
    private readonly Action<UnitAnimationEvent> _onEvent;
    private readonly Action _onEquipment;
    private PhysicSurfaceTypes _surface;
    private Vector3 _lastPosition;
    private float _walked;
    private float _speed;
    private float _age;
    private bool _fighting;
    private int _equipmentCount;
    private float _carried;
    private float _noticedAt = float.NegativeInfinity;

    public UnitSounds(WorldSounds world, UnitState unit, Soundscape scape, SoundBank bank)
    {
        _world = world;
        Unit = unit;
        _scape = scape;
        _bank = bank;
        _voice = scape.VoiceOf(unit.UnitConfig);
        _surface = unit.PhysicSurfaceType;
        _lastPosition = unit.Position;
        _equipmentCount = unit.CurrentEquipment.Count;
        _carried = unit.InventoryWeight;
        _fighting = unit.UnitAIData.AttackList.Count > 0;
        _onAnimation = OnAnimation;
        _onHit = OnHit;
        _onEvent = OnActionEvent;
        _onEquipment = OnEquipmentChanged;
        unit.OnAnimation += _onAnimation;
        unit.OnHit += _onHit;
        unit.ActionState.OnEvent += _onEvent;
        unit.OnEquipmentChanged += _onEquipment;
    }

    public UnitState Unit { get; }

    public bool IsPlayer => ReferenceEquals(Unit, Logic.CurrentWorldState?.PlayerUnitState);

    /// <summary>A living creature fighting the player.</summary>
    public bool AttacksPlayer
    {
        get
        {
            if (Unit.IsDead || IsPlayer)
            {
                return false;
            }

            var player = Logic.CurrentWorldState?.PlayerUnitState;
            var list = Unit.UnitAIData.AttackList;
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], player))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Dispose()
    {
        Unit.OnAnimation -= _onAnimation;
        Unit.OnHit -= _onHit;
        Unit.ActionState.OnEvent -= _onEvent;
        Unit.OnEquipmentChanged -= _onEquipment;
    }

    /// <summary>Once per frame: surface changes, steps and strokes by the distance moved, and a creature noticing an enemy.</summary>
    public void Update(float deltaTime, Vector3 listener)
    {
        _age += deltaTime;
        var unit = Unit;
        var position = unit.Position;
        var moved = position - _lastPosition;
        _lastPosition = position;
        moved.Y = 0f;
        var near = Vector3.DistanceSquared(position, listener) < StepHearing * StepHearing;
        var surface = unit.PhysicSurfaceType;
        if (surface != _surface)
        {
            OnSurfaceChanged(_surface, surface, near);
            _surface = surface;
        }

        var fighting = unit.UnitAIData.AttackList.Count > 0;
        if (fighting && !_fighting && !unit.IsDead && _voice is not null && _age - _noticedAt > NoticeRest)
        {
            // A creature that loses sight of its enemy for a moment does not cry out again at once.
            _noticedAt = _age;
            _bank.PlayAt(_voice.Notice, unit.GetFocusPoint());
        }

        _fighting = fighting;
        _carried = unit.InventoryWeight;
        if (unit.IsDead)
        {
            return;
        }

        // A teleport (spawn, respawn) is not a walk.
        var step = moved.Length();
        if (step > 3f)
        {
            _walked = 0f;
            return;
        }

        // Units move on the fixed step, so a frame's distance jumps; the speed is smoothed over a few frames.
        if (deltaTime > 0f)
        {
            _speed += (step / deltaTime - _speed) * Math.Min(1f, deltaTime * 6f);
        }

        _walked += step;
        switch (surface)
        {
            case PhysicSurfaceTypes.OnGround:
                if (_walked >= StrideAt(_speed))
                {
                    _walked = 0f;
                    if (near)
                    {
                        PlayStep(position);
                    }
                }

                break;
            case PhysicSurfaceTypes.OnWater:
            case PhysicSurfaceTypes.UnderWater:
                if (_walked >= _scape.SwimStroke)
                {
                    _walked = 0f;
                    if (near)
                    {
                        _bank.PlayAt(_scape.Swim, position);
                    }
                }

                break;
            default:
                _walked = 0f;
                break;
        }
    }

    /// <summary>
    /// Metres per step at the speed moved: the authored stride at full speed, down to 60 % of it
    /// when walking slowly, so a slow walk does not sound like long strides.
    /// </summary>
    public float StrideAt(float speed)
    {
        var stride = _voice?.Stride ?? _scape.Stride;
        var full = Unit.UnitConfig.MainMovementSpeed;
        return full <= 0f ? stride : stride * (0.6f + 0.4f * Math.Clamp(speed / full, 0f, 1f));
    }

    /// <summary>The footstep cue for ground at a point: wading, stone or grass.</summary>
    public string StepCueAt(Vector3 position)
    {
        if (_voice is { Step.Length: > 0 })
        {
            return _voice.Step;
        }

        if (Logic.CurrentWorldGameObject?.WaterConfig is { } water && position.Y < water.GlobalSeeLevel)
        {
            return _scape.StepWater;
        }

        if (Physics.Raycast(position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 1.5f)
            && (hit.Collider is not TerrainCollider || hit.Normal.Y < _scape.StoneSlopeY))
        {
            return _scape.StepStone;
        }

        return _scape.StepGrass;
    }

    private void PlayStep(Vector3 position)
        => _bank.PlayAt(StepCueAt(position), position, _voice?.StepVolume ?? 1f);

    private void OnSurfaceChanged(PhysicSurfaceTypes from, PhysicSurfaceTypes to, bool near)
    {
        if (!near)
        {
            return;
        }

        var position = Unit.Position;
        if (to is PhysicSurfaceTypes.OnWater or PhysicSurfaceTypes.UnderWater && from is PhysicSurfaceTypes.InAir or PhysicSurfaceTypes.OnGround)
        {
            _bank.PlayAt(_scape.Splash, position, from == PhysicSurfaceTypes.InAir ? 1f : 0.6f);
        }
        else if (to == PhysicSurfaceTypes.OnGround && from == PhysicSurfaceTypes.InAir && _age > QuietStart)
        {
            _bank.PlayAt(_scape.Land, position, _voice?.StepVolume ?? 1f);
            _walked = 0f;
        }
    }

    private void OnAnimation(string trigger)
    {
        var unit = Unit;
        var at = unit.GetFocusPoint();
        switch (unit.ActionState.Type)
        {
            case UnitActionTypes.SimpleAttackOneHand:
                _bank.PlayAt(_scape.SwingOneHand, at);
                break;
            case UnitActionTypes.PowerAttackOneHand:
                _bank.PlayAt(_scape.SwingOneHand, at, 1.25f);
                break;
            case UnitActionTypes.SimpleAttackTwoHand:
            case UnitActionTypes.PowerAttackTwoHand:
                _bank.PlayAt(_scape.SwingTwoHand, at);
                break;
            case UnitActionTypes.Kick:
                _bank.PlayAt(_scape.Kick, at);
                break;
            case UnitActionTypes.Punch:
                _bank.PlayAt(_voice is { Attack.Length: > 0 } ? _voice.Attack : _scape.Fist, at);
                break;
            case UnitActionTypes.SimpleAttackBow:
                _bank.PlayAt(_voice is { RangeAttack.Length: > 0 } ? _voice.RangeAttack : _scape.BowDraw, at);
                break;
            case UnitActionTypes.SimpleAttackCrossbow:
                _bank.PlayAt(_scape.CrossbowDraw, at);
                break;
            case UnitActionTypes.Jump:
                _bank.PlayAt(_scape.Jump, unit.Position, _voice?.StepVolume ?? 1f);
                break;
        }
    }

    private void OnHit(Hit hit)
    {
        var unit = Unit;
        var at = unit.GetFocusPoint();

        // A shot's own impact sound plays from the arrow's event; the blow itself only when melee.
        if (!_world.IsShot(hit))
        {
            _bank.PlayAt(IsArmoured(unit) ? _scape.HitArmour : _scape.HitFlesh, at);
        }

        if (!unit.IsDead)
        {
            return;
        }

        _bank.PlayAt(_scape.FatalHit, at);
        if (_voice is not null)
        {
            _bank.PlayAt(_voice.Death, at);
        }

        if (IsPlayer)
        {
            _bank.Play(_scape.DeathSting);
        }
    }

    private bool IsArmoured(UnitState unit)
        => unit.GetParameter(DependedParameters.ProtectionCutting)
            + unit.GetParameter(DependedParameters.ProtectionCrushing)
            + unit.GetParameter(DependedParameters.ProtectionStabbing) >= _scape.ArmourProtection;

    // The grab of a pick-up is heard only when something came into the bag.
    private void OnActionEvent(UnitAnimationEvent e)
    {
        if (Unit.ActionState.Type == UnitActionTypes.PickUp && IsPlayer && Unit.InventoryWeight > _carried)
        {
            _bank.Play(_scape.PickUp);
        }

        _carried = Unit.InventoryWeight;
    }

    private void OnEquipmentChanged()
    {
        var count = Unit.CurrentEquipment.Count;
        var before = _equipmentCount;
        _equipmentCount = count;
        if (!IsPlayer || _age < QuietStart)
        {
            return;
        }

        _bank.Play(count < before ? _scape.Unequip : _scape.Equip);
    }
}
