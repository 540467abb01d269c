/*
 * Keeps the sounds of the running world in step with its units, shots and camera. OnEnable fetches
 * the settings and the sound bank, subscribes to the shared combat events and to units joining or
 * leaving, and follows those already present; OnDisable undoes this. Between the two, LateUpdate
 * places the listener first, because the unit updates and the ambience measure from it, then moves
 * the flight sounds, times the fight and sets the ambience. The list of shots links the parts:
 * OnShoot adds to it, impacts and expiry take from it, and each UnitSounds asks it through IsShot
 * whether a blow was a shot.
 */
using System.Numerics;
using Vask.Engine.Audio;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// The sound of the running world: the listener at the camera, one <see cref="UnitSounds"/> per
/// unit, the shared events of blows that miss and of shots (release, flight, impact), the
/// ambience of the lighting area the camera is in with water lapping near the lake, and whether
/// a creature is attacking the player (for the music's fight layer). Leaving the world stops
/// every world sound.
/// </summary>
public sealed class WorldSounds : SceneComponent
{
    /// <summary>Seconds between two looks for water around the camera.</summary>
    private const float WaterCheckInterval = 0.5f;

    /// <summary>No shot flies longer than this.</summary>
    private const float MaxShotSeconds = 10f;

    /// <summary>
    /// Fractions of the hearing distance, in rising order because WaterNearness returns at the
    /// first ring that finds water. The first must stay 0, since only one point is probed there.
    /// </summary>
    private static readonly float[] WaterRings = [0f, 0.35f, 0.7f, 1f];

    private readonly List<UnitSounds> _units = [];
    private readonly List<ArrowSound> _arrows = [];
    private Soundscape _scape = null!;
    private SoundBank _bank = null!;
    private AudioLoop _ambience = null!;
    private AudioLoop _water = null!;
    /// <summary>
    /// The world subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object even if Logic has moved on to another.
    /// </summary>
    private WorldState? _world;
    private float _waterCheck;
    private float _waterLevel;
    /// <summary>
    /// Starts at infinity, and stays there when frame time is added, so no fight is reported before
    /// the first attack.
    /// </summary>
    private float _sinceAttack = float.PositiveInfinity;

    /// <summary>The sounds of the world that runs now; null between worlds.</summary>
    public static WorldSounds? Current { get; private set; }

    /// <summary>A creature attacks the player now or did so within the hold time.</summary>
    public bool FightActive => _sinceAttack <= _scape.FightHoldSeconds;

    public bool PlayerDead => _world?.PlayerUnitState is { IsDead: true };

    public IReadOnlyList<UnitSounds> Units => _units;

    /// <summary>The ambience bed and the water loop, for meters and tests.</summary>
    public AudioLoop Ambience => _ambience;

    public AudioLoop WaterLoop => _water;

    /// <summary>Whether the hit is carried by a shot in flight (its impact plays its own sound).</summary>
    public bool IsShot(Hit hit)
    {
        // Matched by reference against the shots still listed. Once EndFlight has removed a shot
        // the answer is false, and UnitSounds.OnHit would then play a melee blow for it.
        foreach (var a in _arrows)
        {
            if (ReferenceEquals(a.Arrow.Hit, hit))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable()
    {
        // Set before any unit is followed, because Follow hands both to the new UnitSounds.
        _scape = Soundscape.I;
        _bank = SoundBank.Of(SceneObject.Scene.Context);
        var mixer = _bank.Audio.Mixer;
        _ambience = new AudioLoop(mixer, AudioBus.Effects, inWorld: true);
        _water = new AudioLoop(mixer, AudioBus.Effects, inWorld: true);
        Current = this;
        UnitState.GlobalOnMissMeleeAttack += OnMiss;
        UnitController.GlobalOnShoot += OnShoot;
        UnitController.GlobalOnShootExpired += OnShootExpired;
        UnitController.GlobalOnArrowImpactObject += OnArrowImpactObject;
        UnitController.GlobalOnArrowImpactUnit += OnArrowImpactUnit;
        _world = Logic.CurrentWorldState;
        if (_world is not null)
        {
            _world.OnAddObject += OnAdd;
            _world.OnRemoveObject += OnRemove;
            // Units present before the subscription raise no add event here, so they are picked up
            // by hand.
            foreach (var unit in _world.AllUnits)
            {
                Follow(unit);
            }
        }
    }

    protected override void OnDisable()
    {
        // These events are static and would otherwise keep this component referenced and called
        // after it is disabled.
        UnitState.GlobalOnMissMeleeAttack -= OnMiss;
        UnitController.GlobalOnShoot -= OnShoot;
        UnitController.GlobalOnShootExpired -= OnShootExpired;
        UnitController.GlobalOnArrowImpactObject -= OnArrowImpactObject;
        UnitController.GlobalOnArrowImpactUnit -= OnArrowImpactUnit;
        if (_world is not null)
        {
            _world.OnAddObject -= OnAdd;
            _world.OnRemoveObject -= OnRemove;
            _world = null;
        }

        // Each UnitSounds holds handlers on its unit's events, so clearing the list alone would
        // leave them playing sounds.
        foreach (var u in _units)
        {
            u.Dispose();
        }

        _units.Clear();
        _arrows.Clear();
        _ambience.Stop(0f);
        _water.Stop(0f);
        _bank.Audio.Mixer.StopWorld();
        // Another instance may already have made itself current, and it must not be cleared by
        // this one.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var listener = PlaceListener();
        for (var i = 0; i < _units.Count; i++)
        {
            _units[i].Update(dt, listener);
        }

        var mixer = _bank.Audio.Mixer;
        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (var i = _arrows.Count - 1; i >= 0; i--)
        {
            var a = _arrows[i];
            a.Age += dt;

            // A shot whose shooter left the world is never reported again.
            if (a.Age > MaxShotSeconds)
            {
                mixer.Stop(a.Voice, 0.05f);
                _arrows.RemoveAt(i);
                continue;
            }

            // The aged copy is stored back, which is what keeps the new age if ArrowSound is a
            // value type.
            _arrows[i] = a;
            mixer.SetPosition(a.Voice, a.Arrow.Position);
        }

        UpdateFight();
        UpdateAmbience(listener, Time.UnscaledDeltaTime);
    }

    private Vector3 PlaceListener()
    {
        var mixer = _bank.Audio.Mixer;
        // Tries the viewer's camera rig, then the main camera, then the player. With none of them
        // the listener stays where it was last put, and that position is returned.
        if (WorldViewer.I is { SceneObject.IsDestroyed: false, CameraController: { SceneObject.IsDestroyed: false } rig })
        {
            // The eye is placed each frame, clear of walls; the ears go with it.
            mixer.Listener = new AudioListener(rig.EyePosition, Camera.Main?.Node.Right ?? rig.Node.Right);
        }
        else if (Camera.Main is { } camera)
        {
            var node = camera.Node;
            mixer.Listener = new AudioListener(node.Position, node.Right);
        }
        else if (_world?.PlayerUnitState is { } player)
        {
            mixer.Listener = new AudioListener(player.Position, player.RightAxis);
        }

        return mixer.Listener.Position;
    }

    private void UpdateFight()
    {
        var attacked = false;
        for (var i = 0; i < _units.Count && !attacked; i++)
        {
            attacked = _units[i].AttacksPlayer;
        }

        // An attack resets the count, so FightActive holds through short gaps: with a hold of 4
        // seconds, an attacker lost 3 seconds ago still counts.
        _sinceAttack = attacked ? 0f : _sinceAttack + Time.UnscaledDeltaTime;
    }

    private void UpdateAmbience(Vector3 listener, float dt)
    {
        var area = LightingAreaTypes.OpenDarkArea;
        if (Logic.CurrentWorldGameObject?.LightingController is { } lighting)
        {
            area = lighting.GetAreaType(listener);
        }

        var zone = _scape.AmbienceOf(area);
        var (bed, gain) = _bank.Loop(zone?.Cue);
        _ambience.Play(bed, zone?.Volume ?? 0f, _scape.AmbienceFade, gain: gain);

        _waterCheck -= dt;
        // One look can cast up to 25 rays (1 + 3 × 8), so the level is kept between looks. The
        // countdown starts at zero, which makes the first frame look at once.
        if (_waterCheck <= 0f)
        {
            _waterCheck = WaterCheckInterval;
            _waterLevel = WaterNearness(listener);
            if (area is LightingAreaTypes.ClosedDarkArea or LightingAreaTypes.ClosedLightArea)
            {
                // Walls keep most of the lake out.
                _waterLevel *= 0.25f;
            }
        }

        var (water, waterGain) = _bank.Loop(_scape.Water);
        // A loop that has a clip is faded to silence rather than cut; one that never played is
        // left alone.
        if (water is null || _waterLevel <= 0.01f)
        {
            if (_water.Clip is not null)
            {
                _water.SetVolume(0f, 1f);
            }

            return;
        }

        _water.Play(water, _waterLevel * _scape.WaterVolume, 1f, gain: waterGain);
    }

    /// <summary>0 (no water within hearing) .. 1 (at the water's edge): the nearest ring of points around the listener whose ground lies under the water level.</summary>
    private float WaterNearness(Vector3 listener)
    {
        if (Logic.CurrentWorldGameObject?.WaterConfig is not { } config)
        {
            return 0f;
        }

        var level = config.GlobalSeeLevel;
        // Negative when the listener is under water; that passes the check below, and squaring it
        // later makes depth count as distance too.
        var height = listener.Y - level;
        if (height > _scape.WaterHearing)
        {
            return 0f;
        }

        for (var ring = 0; ring < WaterRings.Length; ring++)
        {
            var radius = WaterRings[ring] * _scape.WaterHearing;
            // At radius 0 all directions meet in one point; the other rings are probed every 45
            // degrees.
            var points = ring == 0 ? 1 : 8;
            for (var k = 0; k < points; k++)
            {
                var angle = k * MathF.PI * 2f / points;
                var probe = new Vector3(listener.X + MathF.Cos(angle) * radius, level + 60f, listener.Z + MathF.Sin(angle) * radius);
                // The ray covers 60 above to 60 below the water level. Finding no ground at all
                // counts as water.
                var underWater = !Physics.Raycast(probe, -Vector3.UnitY, out var hit, 120f) || hit.Point.Y < level;
                if (underWater)
                {
                    var distance = MathF.Sqrt(radius * radius + height * height);
                    // With a hearing distance of 40 and the listener 3 above the water, a find on
                    // the second ring (radius 14) is about 14.3 away and gives 0.64.
                    return Math.Clamp(1f - distance / _scape.WaterHearing, 0f, 1f);
                }
            }
        }

        return 0f;
    }

    private void OnAdd(VisibleObjectState state)
    {
        if (state is UnitState unit)
        {
            Follow(unit);
        }
    }

    private void OnRemove(VisibleObjectState state)
    {
        for (var i = _units.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_units[i].Unit, state))
            {
                _units[i].Dispose();
                _units.RemoveAt(i);
            }
        }
    }

    private void Follow(UnitState unit)
    {
        // A unit followed twice would play each of its sounds twice.
        foreach (var u in _units)
        {
            if (ReferenceEquals(u.Unit, unit))
            {
                return;
            }
        }

        _units.Add(new UnitSounds(this, unit, _scape, _bank));
    }

    private void OnMiss(UnitState unit)
    {
        // The ray starts one unit above the feet and is as long as the melee reach, so a swing
        // through empty air makes no surface sound.
        var origin = unit.Position + Vector3.UnitY;
        var reach = unit.GetParameter(DependedParameters.MeleeAttackDist);
        if (reach > 0f && Physics.Raycast(origin, unit.ForwardAxis, out var hit, reach))
        {
            var tag = hit.Collider is null ? "Untagged" : hit.Tag;
            _bank.PlayAt(Soundscape.SurfaceCue(_scape.MissSurfaces, _scape.MissDefault, tag, hit.Normal.Y), hit.Point);
        }
    }

    private void OnShoot(ArrowData arrow)
    {
        var shell = _scape.ShellOf(arrow.Config);
        _bank.PlayAt(shell.Release, arrow.Position);
        // The flight voice is kept with its arrow so that LateUpdate can move it and EndFlight can
        // stop it.
        var voice = _bank.PlayAt(shell.Flight, arrow.Position);
        _arrows.Add(new ArrowSound { Arrow = arrow, Voice = voice });
    }

    private void OnShootExpired(ArrowData arrow) => EndFlight(arrow);

    private void OnArrowImpactObject(ArrowData arrow, RaycastHit hit)
    {
        EndFlight(arrow);
        var shell = _scape.ShellOf(arrow.Config);
        var tag = hit.Collider is null ? "Untagged" : hit.Tag;
        // A cue set on the shell itself outranks the table of surfaces.
        var cue = shell.HitSurface.Length > 0
            ? shell.HitSurface
            : Soundscape.SurfaceCue(_scape.ArrowSurfaces, _scape.ArrowSurfaceDefault, tag, hit.Normal.Y);
        _bank.PlayAt(cue, hit.Point);
    }

    private void OnArrowImpactUnit(ArrowData arrow, UnitState unit)
    {
        EndFlight(arrow);
        _bank.PlayAt(_scape.ShellOf(arrow.Config).HitBody, arrow.Position);
    }

    private void EndFlight(ArrowData arrow)
    {
        // An arrow that is not listed, such as one shot before this component was enabled, matches
        // nothing, and its impact cue still plays.
        for (var i = _arrows.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_arrows[i].Arrow, arrow))
            {
                _bank.Audio.Mixer.Stop(_arrows[i].Voice, 0.05f);
                _arrows.RemoveAt(i);
            }
        }
    }
}
