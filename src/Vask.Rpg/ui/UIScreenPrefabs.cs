using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>The seven screen templates of the UI; a value, copied when read.</summary>
public struct UIScreenPrefabs
{
    public Template MainMenu;
    public Template PlayerController;
    public Template Inventory;
    public Template Pause;
    public Template Death;
    public Template Settings;
    public Template Dialog;

    /// <summary>A copy of the running UI root's screen templates.</summary>
    public static UIScreenPrefabs I => Logic.UI.ScreenPrefabs;
}
