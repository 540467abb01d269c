namespace Vask.ContentTools.Views;

/// <summary>
/// Writes the view content of units and items under content/Views: item models, hit effects, the
/// humanoid with its clips and controller, the creatures and the camera rig.
/// </summary>
public static class ViewGenerator
{
    public static IReadOnlyList<string> Run(string contentRoot)
    {
        var files = new ViewFiles(contentRoot);
        var materials = new SharedMaterials(files);
        new ItemViews(files, materials).Build();
        var effects = new EffectViews(files);
        effects.Build();
        new HumanoidView(files, materials, effects.HitEffects).Build();
        new CreatureViews(files, materials, effects.HitEffects).Build();
        new CameraRigView(files).Build();
        return files.Written;
    }
}
