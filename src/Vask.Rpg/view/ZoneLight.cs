using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Lets a unit's model take the light of the place it stands in. The scene is lit for the camera's
/// place, so a unit in a dark closed area seen from the sunlit outside (or from anywhere) is dimmed;
/// the change eases in over a moment so stepping through a doorway does not flash.
/// </summary>
public sealed class ZoneLight
{
    /// <summary>How much light a unit keeps in a closed dark area.</summary>
    public const float Dark = 0.3f;

    private const float EasePerSecond = 3f;

    private readonly List<MeshRenderer> _renderers = [];
    private float _factor = 1f;
    private float _applied = -1f;

    public float Factor => _factor;

    /// <summary>Moves the factor toward the light of the unit's place and hands it to the model's renderers.</summary>
    public void Update(SceneObject model, UnitState unit, float deltaTime)
    {
        var world = Logic.CurrentWorldGameObject;
        if (world?.LightingController is not { } lighting)
        {
            return;
        }

        var target = lighting.GetAreaType(unit.GetFocusPoint()) == LightingAreaTypes.ClosedDarkArea ? Dark : 1f;
        var step = EasePerSecond * deltaTime;
        _factor = Math.Abs(target - _factor) <= step ? target : _factor + (MathF.Sign(target - _factor) * step);
        if (_factor == _applied && _factor == 1f)
        {
            return;
        }

        // Renderers come and go (a weapon drawn, an arrow stuck), so they are gathered while dimmed.
        _applied = _factor;
        _renderers.Clear();
        model.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers)
        {
            r.LightFactor = _factor;
        }

        if (model.GetComponentInChildren<SkinnedModel>() is { } skinned)
        {
            skinned.LightFactor = _factor;
        }
    }
}
