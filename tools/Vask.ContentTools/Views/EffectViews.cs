/*
 * Writes one template per hit strength and gathers references to them, with damage thresholds and
 * lifetimes, in a list for other views to embed. That list is empty until Build has run, so Build
 * comes before any reader takes it.
 */
using Vask.ContentTools.Json;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>Hit effects: bursts of small unlit spheres, the bigger and redder the harder the hit.</summary>
public sealed class EffectViews(ViewFiles files) : ViewSection(files)
{
    /// <summary>The hit effects of every creature, hardest first.</summary>
    public List<object?> HitEffects { get; private set; } = [];

    public void Build()
    {
        var hitSmall = Burst("HitSmall", "#ffd27a", 5, 0.035, 1.2, 0.3);
        var hitBig = Burst("HitBig", "#ff8a3a", 8, 0.05, 1.8, 0.45);
        var hitBlood = Burst("HitBlood", "#b0141c", 10, 0.045, 1.6, 0.6);
        // Thresholds descend to 0, and each lifetime repeats the duration its burst was given
        // above (0.6, 0.45, 0.3), so change the two together.
        HitEffects =
        [
            Effect(hitBlood, 0.3, 0.6),
            Effect(hitBig, 0.1, 0.45),
            Effect(hitSmall, 0, 0.3),
        ];
    }

    private static JsonObj Effect(JsonObj prefab, Num minDamage, Num lifeTime) => new()
    {
        { nameof(HitEffectData.Prefab), prefab },
        { nameof(HitEffectData.MinDamagePercent), minDamage },
        { nameof(HitEffectData.LifeTime), lifeTime },
    };

    private JsonObj Burst(string name, string colour, int count, Num size, Num speed, Num duration)
    {
        var mat = Material("Effect" + name, colour, 0.0, new() { { nameof(Engine.Rendering.Material.Unlit), true } });
        var parts = new List<object?>();
        for (var i = 0; i < count; i++)
        {
            // Spread on a loose spiral so every part flies its own way.
            Num a = i * 2.399963;
            // Heights sit mid-step between 1 and -1: five parts give 0.8, 0.4, 0, -0.4, -0.8.
            Num y = 1.0 - (2.0 * (i + 0.5) / count);
            // Radius of the unit sphere at that height, 0.6 for y = 0.8; the clamp keeps rounding
            // from giving a negative root.
            Num r = Math.Pow(Num.Max(0.0, 1.0 - (y * y)).Value, 0.5);
            // Abs folds the lower half upwards, so every part starts above the node's origin: y =
            // -0.8 gives 0.05.
            Num[] d =
            [
                Num.Round(r * Math.Cos(a.Value) * 0.05, 4),
                Num.Round((Num.Abs(y) * 0.05) + 0.01, 4),
                Num.Round(r * Math.Sin(a.Value) * 0.05, 4),
            ];
            parts.Add(NodeOf($"Part{i}", d, components: [Renderer([Sphere(size, null, null, 6, 4)], mat, shadows: false)]));
        }

        var flash = Typed<HitFlash>().Update(new() { { nameof(HitFlash.Duration), duration }, { nameof(HitFlash.Speed), speed } });
        Write("Effects/" + name, Tmpl(NodeOf(name, components: [flash], children: parts)));
        // Must name the path written above, with the views folder in front.
        return TemplateRef($"{ViewFiles.Folder}/Effects/{name}");
    }
}
