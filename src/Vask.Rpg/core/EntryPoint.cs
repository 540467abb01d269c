using System.Globalization;
using Vask.Engine;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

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

    /// <summary>The heading of the error screen when the game cannot start.</summary>
    public const string StartFailed = "Vask could not start";

    protected override void Awake()
    {
        try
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

            // Read now what the menu needs from its first frame, so broken content is shown here
            // rather than as a blank screen or a menu that ignores the pointer.
            _ = BootConfig.I;
            if (Assets.Exists(InputBindings.DefaultName))
            {
                InputSystem.Of(EngineContext.Current).Bindings = CheckedBindings();
            }

            // The sound tables are read by the UI root's first callbacks, which cannot stop the start.
            if (Assets.Exists(Soundscape.DefaultName))
            {
                _ = Soundscape.I;
            }

            // The player's own settings over the authored ones; a bad file only loses its bad entries.
            PlayerSettings.Load();
            Logic.InitUI();
        }
        catch (Exception e)
        {
            Log.Exception(e, StartFailed);
            ErrorScreen.Show(SceneObject.Scene, StartFailed, e, "Quit", ProgramExit.Request);
        }
    }

    private static InputBindings CheckedBindings()
    {
        var bindings = Assets.Load<InputBindings>(InputBindings.DefaultName);
        foreach (var axis in UserInput.AxisNames)
        {
            if (bindings.Find(axis) is null)
            {
                throw new AssetException($"content/{InputBindings.DefaultName}.json", "$.Axes", $"no axis named '{axis}', which the game reads");
            }
        }

        return bindings;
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
