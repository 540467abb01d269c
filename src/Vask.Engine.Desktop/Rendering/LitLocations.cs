/*
 * Looks up the lit program's uniforms by name once, when LitVariant has loaded its program, so
 * LitPass sets them per frame, material or item without searching again. The numbers belong to
 * that one program, since each variant is compiled with other defines and may place or drop
 * uniforms differently. LitPass sets most of them unconditionally and relies on GL ignoring
 * location -1.
 */
namespace Vask.Engine.Desktop.Rendering;

/// <summary>Uniform locations of one variant of the lit program (-1 for those it does not use).</summary>
internal readonly struct LitLocations(ShaderProgram p)
{
    public readonly int Model = p.Location("uModel");
    /// <summary>
    /// Written for skinned items in place of uModel and uNormalMatrix.
    /// </summary>
    public readonly int Bones = p.Location("uBones");
    public readonly int NormalMatrix = p.Location("uNormalMatrix");
    public readonly int ViewProj = p.Location("uViewProj");
    public readonly int Color = p.Location("uColor");
    public readonly int Emission = p.Location("uEmission");
    public readonly int Gloss = p.Location("uGloss");
    public readonly int Unlit = p.Location("uUnlit");
    public readonly int DoubleSided = p.Location("uDoubleSided");
    public readonly int ReceiveShadows = p.Location("uReceiveShadows");
    public readonly int LightFactor = p.Location("uLightFactor");
    public readonly int Fade = p.Location("uFade");
    public readonly int Texture = p.Location("uTexture");
    public readonly int HasTexture = p.Location("uHasTexture");
    public readonly int CameraPos = p.Location("uCameraPos");
    public readonly int AmbientSky = p.Location("uAmbientSky");
    public readonly int AmbientGround = p.Location("uAmbientGround");
    public readonly int ToSun = p.Location("uToSun");
    public readonly int SunColor = p.Location("uSunColor");
    /// <summary>
    /// Filled for the variant's whole bucket: three lights take the four-round program, and the
    /// fourth entry gets a black colour.
    /// </summary>
    public readonly int PointPos = p.Location("uPointPos");
    public readonly int PointColor = p.Location("uPointColor");
    public readonly int Fog = p.Location("uFog");
    public readonly int FogRange = p.Location("uFogRange");
    public readonly int ShadowMap = p.Location("uShadowMap");
    public readonly int ShadowViewProj = p.Location("uShadowViewProj");
    public readonly int ShadowParams = p.Location("uShadowParams");
    public readonly int Time = p.Location("uTime");
    /// <summary>
    /// Shares texture unit 0 with uTexture, as a ground variant takes no material texture; the
    /// shadow map is on unit 1.
    /// </summary>
    public readonly int Noise = p.Location("uNoise");
    public readonly int GroundRock = p.Location("uGroundRock");
    public readonly int GroundEarth = p.Location("uGroundEarth");
    public readonly int GroundFoam = p.Location("uGroundFoam");
    public readonly int GroundDeep = p.Location("uGroundDeep");
    /// <summary>
    /// Packs the water level and three reciprocals with divisors held to at least 0.01: a DeepDepth
    /// of 2 gives 0.5, and 0 gives 100.
    /// </summary>
    public readonly int GroundWater = p.Location("uGroundWater");
}
