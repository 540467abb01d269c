using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Leaves the running world for the main menu.</summary>
[ContentType]
public sealed class ExitMenuButton : UIButtonAction
{
    public override void OnClick()
    {
        _ = UIScreenManager.I.ShowLoading("Loading...");
        Logic.DisposeCurrentWorld();
        UIScreenManager.I.Show(UIScreenPrefabs.I.MainMenu);
    }
}
