using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Randomness;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// One visible arrow: it repeats the simulation's ballistic flight on the frame clock, spins about
/// its axis, and once it hits something stays stuck in the surface or in a unit's bone.
/// </summary>
public sealed class ArrowView : SceneComponent
{
    private const float SpinDegreesPerSecond = 1000f;
    private const float StuckTilt = 0.2f;

    // A shaft a centimetre thick crossing the screen in a few frames is lost to the eye; in
    // flight it is drawn thicker and a little longer, and back to its size once it sticks.
    private static readonly Vector3 FlightScale = new(3.5f, 3.5f, 1.6f);

    private Vector3 _velocity;
    private ArrowData? _arrow;
    private WeaponEquipConfig? _config;
    private WeaponView? _weaponView;
    private SceneNode? _model;
    private Vask.Engine.Content.Template? _template;
    private float angle;

    /// <summary>What the view is filed under once the arrow it showed has been shot again: where it stuck, of which shell.</summary>
    public ArrowData Landed { get; } = new();

    /// <summary>The arrow while it flies; null once it has hit something.</summary>
    public ArrowData? Arrow => _arrow;

    /// <summary>The arrow's model, when its shell names one.</summary>
    public WeaponView? WeaponView => _weaponView;

    /// <summary>Starts the flight of <paramref name="arrow"/>; an arrow shown before keeps its model when the shell's is the same.</summary>
    public void Init(ArrowData arrow)
    {
        _arrow = arrow;
        _config = arrow.Config;
        _velocity = arrow.VelocityVector;
        var template = arrow.Config.WeaponView;
        if (!ReferenceEquals(template, _template) || (_model is not null && _model.SceneObject.IsDestroyed))
        {
            if (_model is not null && !_model.SceneObject.IsDestroyed)
            {
                Scene.Active.Destroy(_model.SceneObject);
            }

            _model = null;
            _weaponView = null;
            _template = template;
            if (template is not null)
            {
                var model = Scene.Active.Instantiate(template, Node);
                _model = model.Node;
                _weaponView = model.GetComponent<WeaponView>();
            }
        }

        if (_model is not null)
        {
            _model.LocalScale = FlightScale;
        }

        angle = SharedRandom.Value * 360f;
        Node.Position = arrow.Position;
        Face(_velocity);
        Spin();
    }

    /// <summary>Sticks the arrow into a surface, pointing into it with a small random tilt.</summary>
    public void OnImpact(RaycastHit hit)
    {
        _arrow = null;
        Land();
        Node.Position = hit.Point;
        Landed.Position = hit.Point;
        var tilt = new Vector3(
            SharedRandom.Range(-StuckTilt, StuckTilt),
            SharedRandom.Range(-StuckTilt, StuckTilt),
            SharedRandom.Range(-StuckTilt, StuckTilt));
        Face(tilt - hit.Normal);
    }

    /// <summary>Sticks the arrow near a unit's bone, which it follows from then on.</summary>
    public void OnImpact(BoneView bone)
    {
        _arrow = null;
        Land();
        Node.Position = bone.GetRandomPosition();
        Landed.Position = Node.Position;
        Node.SetParent(bone.Node, true);
    }

    protected override void Update()
    {
        if (_arrow is not { } arrow)
        {
            return;
        }

        var dt = Time.DeltaTime;
        Node.Position += _velocity * arrow.Config.RangeVelocity * dt;
        Face(_velocity);
        angle += SpinDegreesPerSecond * dt;
        Spin();
        _velocity = Logic.PhysicHelper.RecalculateArrowVelocity(_velocity, arrow.Config.RangeGravityCoefficient, dt);
    }

    private void Land()
    {
        Landed.Config = _config!;
        if (_model is not null)
        {
            _model.LocalScale = Vector3.One;
        }
    }

    private void Face(Vector3 direction)
    {
        // A zero direction has no facing; the arrow keeps the one it has.
        if (direction.LengthSquared() > 1e-10f)
        {
            Node.Forward = direction;
        }
    }

    private void Spin()
    {
        if (_model is not null)
        {
            _model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        }
    }
}
