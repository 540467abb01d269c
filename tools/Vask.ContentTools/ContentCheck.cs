using Vask.Engine.Content;
using Vask.Rpg;

namespace Vask.ContentTools;

/// <summary>Loads content files through the engine's own reader, so a tool never leaves a file the game would reject.</summary>
public static class ContentCheck
{
    /// <summary>The registry the game reads content with: the engine's types and the game's.</summary>
    public static TypeRegistry GameTypes()
    {
        var types = new TypeRegistry();
        types.RegisterAssembly(typeof(TypeRegistry).Assembly);
        types.RegisterAssembly(RpgContent.Assembly);
        return types;
    }

    /// <summary>Loads every named asset; the first problem is thrown as the engine reports it.</summary>
    public static void Load(string contentRoot, IEnumerable<string> names)
    {
        var db = new AssetDatabase(contentRoot, GameTypes());
        foreach (var name in names)
        {
            db.Load<Asset>(name);
        }
    }
}
