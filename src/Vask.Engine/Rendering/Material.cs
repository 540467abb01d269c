using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (times the vertex colours and the texture), an opacity, a
/// shine, and named colour properties. The property "_TintColor", when set, multiplies the colour
/// and the opacity, so a black tint with a variable alpha darkens what lies behind it. A material
/// loaded as an asset is shared by everything that uses it.
/// </summary>
[ContentType]
public sealed class Material : Asset
{
    public const string TintColorProperty = "_TintColor";

    private int _version;

    public Color BaseColor = Color.White;

    /// <summary>A PNG in content/ by name (without extension); empty for none.</summary>
    public string Texture = "";

    /// <summary>0 to 1; below 1 the surface is drawn with the transparent ones.</summary>
    public float Opacity = 1f;

    /// <summary>Drawn after opaque surfaces, back to front, blended, even at full opacity.</summary>
    public bool Transparent;

    /// <summary>Strength of the sun's highlight, 0 for matte.</summary>
    public float Glossiness;

    /// <summary>Light of its own, added after lighting.</summary>
    public Color Emission = Color.Black;

    /// <summary>Shows its colour without light or shadow (fog still applies).</summary>
    public bool Unlit;

    /// <summary>Both faces drawn (leaves, cloth, water seen from below).</summary>
    public bool DoubleSided;

    /// <summary>Drawn as ground (terrain) when set: see <see cref="GroundLook"/>.</summary>
    public GroundLook? Ground;

    public Dictionary<string, Color> Colors = [];

    /// <summary>Bumped by <see cref="SetColor"/>, for anything that caches what it drew.</summary>
    public int Version => _version;

    public bool IsTransparent => Transparent || EffectiveColor.A < 0.999f;

    /// <summary>Base colour with the opacity and the tint applied, as the surface is drawn.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = BaseColor.WithAlpha(BaseColor.A * Opacity);
            return Colors.TryGetValue(TintColorProperty, out var tint) ? c * tint : c;
        }
    }

    public bool HasColor(string name) => Colors.ContainsKey(name);

    /// <summary>The named colour; white when the material has none of that name.</summary>
    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color color)
    {
        Colors[name] = color;
        _version++;
    }

    /// <summary>A copy with its own colours, for a surface that must differ from the shared one.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.Colors = new Dictionary<string, Color>(Colors);
        return m;
    }
}
