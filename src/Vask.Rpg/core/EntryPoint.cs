using System.Globalization;
using Vask.Engine;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Placed in the first scene: registers the root record and builds the user interface.</summary>
[ContentType]
public sealed class EntryPoint : SceneComponent
{
    private const string DefaultLanguage = "en";

    /// <summary>The root record to register; when empty the resource "BootConfig" is used.</summary>
    public BootConfig? BootConfig;

    /// <summary>Developer setting: run as if on this platform (a phone shows the on-screen controls on a desktop).</summary>
    public RuntimePlatform? SimulatedPlatform;

    protected override void Awake()
    {
        if (SimulatedPlatform is { } platform)
        {
            Platform.Current = platform;
        }

        if (string.IsNullOrEmpty(Localizer.Language))
        {
            ChooseLanguage();
        }

        BootConfig.Init(BootConfig);
        PlayerSettings.Load();
        Logic.InitUI();
    }

    /// <summary>The player's own language when there is a table for it, English otherwise.</summary>
    private static void ChooseLanguage()
    {
        var available = EngineContext.Current.Localization.AvailableLanguages().ToList();
        var own = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        var choice = available.Contains(own) ? own : available.Contains(DefaultLanguage) ? DefaultLanguage : available.FirstOrDefault();
        if (choice is not null)
        {
            Localizer.Language = choice;
        }
    }
}
