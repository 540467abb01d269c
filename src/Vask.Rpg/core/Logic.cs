using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The service hub of the process: the service objects, made once at first use and kept for
/// good; the UI root and the input hub once built; and the scene object and state of the world
/// that runs now (or ran last).
/// </summary>
public static class Logic
{
    static Logic()
    {
        ObjectViewFactory = new ObjectViewFactory();
        WorldController = new WorldController();
        PhysicHelper = new PhysicHelper();
        VisionHelper = new VisionHelper();
    }

    public static UI UI { get; private set; } = null!;

    public static UserInput UserInput { get; private set; } = null!;

    /// <summary>
    /// What the player-driven state reads: the input hub, or a recording or playback standing
    /// in for it while one runs.
    /// </summary>
    public static IPlayerControls? PlayerControls => ControlsOverride ?? UserInput;

    /// <summary>Set by a recording or playback for as long as it runs; none means the input hub.</summary>
    public static IPlayerControls? ControlsOverride { get; set; }

    public static ObjectViewFactory ObjectViewFactory { get; }

    public static WorldController WorldController { get; }

    public static PhysicHelper PhysicHelper { get; }

    public static VisionHelper VisionHelper { get; }

    /// <summary>The running world's scene object; it keeps naming an ended world until the next start.</summary>
    public static WorldGameObject CurrentWorldGameObject { get; private set; } = null!;

    /// <summary>The running world's registry; it keeps naming an ended world until the next start.</summary>
    public static WorldState CurrentWorldState { get; private set; } = null!;

    /// <summary>The running world's node: what is placed under it goes with the world.</summary>
    public static SceneNode WorldRoot => CurrentWorldGameObject.Node;

    /// <summary>Builds the UI root and the input hub and shows the main menu.</summary>
    public static void InitUI()
    {
        var template = PrefabsRoster.I.UI
            ?? throw new InvalidOperationException($"{PrefabsRoster.I} names no UI template.");
        var root = Scene.Active.Instantiate(template);
        UI = root.GetComponent<UI>()
            ?? throw new InvalidOperationException($"{template} has no UI component on its root.");
        UserInput = root.AddComponent<UserInput>();
        UserInput.MobileMode = Platform.IsMobile;
        root.AddComponent<UIPerformanceOverlay>();
        root.AddComponent<SettingsFollower>();
        if (ReplaySession.PlaybackPath is not null)
        {
            root.AddComponent<ReplayDirector>();
        }

        UIScreenManager.I.Show(UIScreenPrefabs.I.MainMenu);
    }

    /// <summary>
    /// Starts the world built from <paramref name="worldGameObjectPrefab"/> behind the loading
    /// screen. Returns at once; the returned task ends when the world runs. A world that is
    /// running already is not ended here.
    /// </summary>
    public static Task StartNewWorld(Template worldGameObjectPrefab)
    {
        ArgumentNullException.ThrowIfNull(worldGameObjectPrefab);
        return StartNewWorldRoutine(worldGameObjectPrefab);
    }

    /// <summary>Ends the running world: its scene object goes with everything under it, and the controller lets go of it.</summary>
    public static void DisposeCurrentWorld()
    {
        if (CurrentWorldGameObject is null)
        {
            return;
        }

        ReplaySession.CloseWorld();
        CurrentWorldGameObject.Dispose();
        WorldController.Dispose();
    }

    /// <summary>Makes a world the running one without the start sequence; for tests and tools that build a world by hand.</summary>
    internal static void SetCurrentWorld(WorldGameObject worldGameObject, WorldState worldState)
    {
        CurrentWorldGameObject = worldGameObject;
        CurrentWorldState = worldState;
    }

    /// <summary>Makes an input hub the game's one without building the UI (test worlds).</summary>
    internal static void SetUserInput(UserInput userInput) => UserInput = userInput;

    /// <summary>The heading of the error screen when a world fails to start.</summary>
    public const string WorldStartFailed = "The world could not be started";

    private static async Task StartNewWorldRoutine(Template worldGameObjectPrefab)
    {
        SceneObject? instance = null;
        try
        {
            var prefix = LocalizeAdapter.GetText("loading");
            await UIScreenManager.I.ShowLoading(prefix + "[instantiate world]");
            instance = Scene.Active.Instantiate(worldGameObjectPrefab);
            CurrentWorldGameObject = instance.GetComponent<WorldGameObject>()
                ?? throw new InvalidOperationException($"{worldGameObjectPrefab} has no WorldGameObject component on its root.");

            await UIScreenManager.I.ShowLoading(prefix + "[spawn objects]");
            CurrentWorldState = CurrentWorldGameObject.CreateNewWorld();
            CurrentWorldState.Seed = ReplaySession.WorldStarting(worldGameObjectPrefab.Name);
            CurrentWorldGameObject.InitialSpawn();

            await UIScreenManager.I.ShowLoading(prefix + "[starting world]");
            WorldController.Init(CurrentWorldGameObject.Bounds);
            ReplaySession.WorldStarted();
            CurrentWorldGameObject.Run();

            CurrentWorldGameObject.SceneObject.AddComponent<WorldViewer>();
            CurrentWorldGameObject.SceneObject.AddComponent<ArrowsView>();
            CurrentWorldGameObject.SceneObject.AddComponent<WorldUIController>();
            UIScreenManager.I.Show(UIScreenPrefabs.I.PlayerController);
        }
        catch (Exception e)
        {
            Log.Exception(e, WorldStartFailed);
            ReturnToMenu(instance, e);
            throw;
        }
    }

    /// <summary>After a failed start: what was built goes, the main menu comes back, and the error is shown over it.</summary>
    private static void ReturnToMenu(SceneObject? instance, Exception error)
    {
        try
        {
            WorldController.Dispose();
            if (instance is { IsDestroyed: false })
            {
                instance.Scene.DestroyImmediate(instance);
            }

            UIScreenManager.I.HideLoading();
            UIScreenManager.I.Show(UIScreenPrefabs.I.MainMenu);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The main menu could not be shown again after the failed start");
        }

        ErrorScreen? screen = null;
        screen = ErrorScreen.Show(Scene.Active, WorldStartFailed, error, "Back to the main menu", () => screen?.Close());
    }
}
