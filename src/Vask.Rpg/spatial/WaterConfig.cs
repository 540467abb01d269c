using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>The running world's one flat water level.</summary>
[ContentType]
public sealed class WaterConfig : SceneComponent
{
    /// <summary>World height of the water surface.</summary>
    public float GlobalSeeLevel = 100f;

    /// <summary>Authored with the world; no rule reads them yet.</summary>
    public WaterArea[] IncludeAreas = [];

    public WaterArea[] ExcludeAreas = [];

    public static WaterConfig I => Logic.CurrentWorldGameObject.WaterConfig;

    /// <summary>The surface point straight above or below <paramref name="point"/>.</summary>
    public Vector3 GetWaterSurfacePoint(Vector3 point) => new(point.X, GlobalSeeLevel, point.Z);
}
