/*
 * Runs whole world lifecycles on a booted game: start, play, exit, restart and failed start. A
 * start goes through three stages, one per frame, which instantiate the world, spawn its objects
 * into a new state, and attach the controller before the play screen opens. Tests click the real
 * buttons or call Logic.StartNewWorld, step the game frame by frame, and read Logic, the screen
 * manager and the log. Several tests act between two stages, so the number of ticks before each
 * step matters.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Localization;
using Vask.Engine.UI;

namespace Vask.Rpg.Tests.Core;

public sealed class WorldLifecycleTests
{
    private static UIScreenManager Screens => UIScreenManager.I;

    private static string LoadingText => Screens.LoadingScreenText.Text;

    /// <summary>
    /// Stage lines are recognised by level and bracket alone, so any other Info message containing
    /// '[' would join the result and break the exact comparisons.
    /// </summary>
    private static string[] StageLogLines(BootedGame game) =>
        [.. game.Host.LogSink.Entries.Where(e => e.Level == LogLevel.Info && e.Message.Contains('[')).Select(e => e.Message)];

    [Fact]
    public void The_start_button_runs_the_three_loading_stages_one_frame_apart_in_order()
    {
        using var game = BootedGame.Start();
        var controller = Logic.WorldController;
        var oldCaches = controller.PositionsCash;

        game.Click("StartButton");
        // The click itself shows the first stage text, a frame before the world exists, so the
        // player sees it before the work begins.
        Assert.True(Screens.IsLoadingShown);
        Assert.Equal("Loading...[instantiate world]", LoadingText);
        Assert.Null(game.Scene.Find("ValleyWorld"));

        game.Tick();
        Assert.NotNull(game.Scene.Find("ValleyWorld"));
        Assert.Same(game.Scene.Find("ValleyWorld")!.GetComponent<WorldGameObject>(), Logic.CurrentWorldGameObject);
        Assert.Equal("Loading...[spawn objects]", LoadingText);
        // A state already exists after the first stage; it is kept to show that the spawn stage
        // replaces it with a new one.
        var state = Logic.CurrentWorldState;

        game.Tick();
        Assert.NotSame(state, Logic.CurrentWorldState);
        Assert.Equal("Loading...[starting world]", LoadingText);
        // The controller still holds its old caches and the menu is still the current screen,
        // because both change in the last stage.
        Assert.Same(oldCaches, controller.PositionsCash);
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);

        game.Tick();
        Assert.NotSame(oldCaches, controller.PositionsCash);
        Assert.Equal(Logic.CurrentWorldGameObject.Bounds, controller.PositionsCash.AllWorldBounds);
        // One open screen means the menu was closed and not left beneath the play screen.
        Assert.Equal(1, Screens.OpenedScreenCount);
        Assert.Same(UIScreenPrefabs.I.PlayerController, Screens.CurrentScreenPrefab);
        Assert.False(Screens.IsLoadingShown);
        Assert.Equal(
            ["Loading...[instantiate world]", "Loading...[spawn objects]", "Loading...[starting world]"],
            StageLogLines(game));
    }

    [Fact]
    public void The_stage_texts_take_the_localised_loading_prefix_with_no_space()
    {
        using var game = BootedGame.Start(_ => Localizer.Language = "ru");
        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());

        // The prefix is translated while the bracketed stage names stay in English, and the two
        // are joined without a space.
        Assert.Equal(
            ["Загрузка...[instantiate world]", "Загрузка...[spawn objects]", "Загрузка...[starting world]"],
            StageLogLines(game));
    }

    [Fact]
    public void A_running_world_ticks_once_per_fixed_step_by_the_step_length()
    {
        using var game = BootedGame.Start();
        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());
        var step = game.Host.Context.Time.FixedDeltaTime;
        var world = Logic.CurrentWorldState;
        var before = world.CurrentTime;

        // Counts the fixed steps that really ran, since 50 frames need not mean 50 steps. With 30
        // steps the clock should gain 30 * 0.03 = 0.9 seconds.
        var steps = game.TickCountingFixedSteps(50);

        Assert.Equal(0.03f, step);
        Assert.True(steps > 20);
        Assert.Equal(before + (steps * (double)step), world.CurrentTime, 5);
    }

    [Fact]
    public void Exit_ends_the_world_and_a_second_start_reuses_the_same_services_with_fresh_caches()
    {
        using var game = BootedGame.Start();
        // Taken before the first world starts, so the comparison at the end spans two starts and
        // an exit.
        var services = (Logic.ObjectViewFactory, Logic.WorldController, Logic.PhysicHelper, Logic.VisionHelper);
        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());
        var firstWorld = Logic.CurrentWorldGameObject;
        var firstState = Logic.CurrentWorldState;
        var firstCaches = Logic.WorldController.PositionsCash;

        // The cursor is locked while playing: the way out is the pause screen's button.
        game.Input.TapKey(Vask.Engine.Input.Key.Escape);
        game.Tick(2);
        Assert.Equal("Pause", BootedGame.CurrentScreenName);
        game.Click("Panel/ExitButton");
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
        Assert.Equal(1, Screens.OpenedScreenCount);
        Assert.False(Screens.IsLoadingShown);
        Assert.True(firstWorld.SceneObject.IsDestroyed);
        // Logic keeps pointing at the ended world, although its scene object is destroyed, until
        // another start replaces it. Code running in the menu can't take a non-null reference as a
        // sign of a live world.
        Assert.Same(firstWorld, Logic.CurrentWorldGameObject);
        // Thirty more frames must leave the old clock untouched, which shows that ticking ended
        // with the world and not merely its display.
        var stoppedAt = firstState.CurrentTime;
        game.Tick(30);
        Assert.Equal(stoppedAt, firstState.CurrentTime);

        // The ended world no longer reaches the controller.
        var filed = Logic.WorldController.PositionsCash.Count;
        firstState.Add(new ItemObjectState(firstState.NextId, Assets.Load<InventoryItemConfig>("Items/Apple"), Vector3.Zero, Quaternion.Identity));
        Assert.Equal(filed, Logic.WorldController.PositionsCash.Count);

        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());
        Assert.NotSame(firstWorld, Logic.CurrentWorldGameObject);
        Assert.NotSame(firstState, Logic.CurrentWorldState);
        Assert.NotSame(firstCaches, Logic.WorldController.PositionsCash);
        Assert.Equal(services, (Logic.ObjectViewFactory, Logic.WorldController, Logic.PhysicHelper, Logic.VisionHelper));
        game.Tick(10);
        Assert.True(Logic.CurrentWorldState.CurrentTime > 0);
    }

    [Fact]
    public void A_world_started_over_a_running_one_is_the_only_one_that_ticks()
    {
        using var game = BootedGame.Start();
        game.Click("StartButton");
        Assert.True(game.RunUntilWorldRuns());
        var oldState = Logic.CurrentWorldState;

        // Starts again without exiting first. The task is dropped because a failed start would
        // show below as an unchanged state.
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        // Three frames cover the stages and the fourth lets the new world run before the clocks
        // are read.
        game.Tick(4);
        var newState = Logic.CurrentWorldState;
        Assert.NotSame(oldState, newState);
        // Both clocks are read at the same moment, so the steps that follow must all go to the new
        // world: 20 steps would add 0.6 seconds there and nothing here.
        var oldTime = oldState.CurrentTime;
        var newTime = newState.CurrentTime;

        var steps = game.TickCountingFixedSteps(20);

        Assert.Equal(oldTime, oldState.CurrentTime);
        Assert.Equal(newTime + (steps * 0.03), newState.CurrentTime, 5);
        var filed = Logic.WorldController.PositionsCash.Count;
        oldState.Add(new ItemObjectState(oldState.NextId, Assets.Load<InventoryItemConfig>("Items/Apple"), Vector3.Zero, Quaternion.Identity));
        Assert.Equal(filed, Logic.WorldController.PositionsCash.Count);
    }

    [Fact]
    public void Only_regions_of_level_zero_or_less_spawn_at_start_in_list_order_before_the_controller_attaches()
    {
        using var game = BootedGame.Start();
        // The level 1 region shares id 1 with the first and sits between the two that should
        // spawn, so the test catches both a wrong level filter and a wrong order.
        var first = Region(1, 0, new Vector3(-10f, 5f, 0f), new Vector3(-11f, 5f, 0f));
        var second = Region(2, -1, new Vector3(10f, 5f, 0f));
        var later = Region(1, 1, new Vector3(0f, 5f, 30f));
        game.Click("StartButton");
        game.Tick();
        // Must come after the first stage, which creates the world object, and before the tick
        // that runs the spawn stage and reads this config.
        Logic.CurrentWorldGameObject.SpawnConfig = new SpawnConfig { RegionUnitRespawns = [first, later, second] };
        // Stays at -1 unless an object is added after the spawn stage, when the handler is
        // subscribed. That it does shows that the last stage files existing objects and adds none
        // of its own.
        var addsSeenByController = -1;
        game.Tick();
        // Subscribed after the tick because the spawn stage swaps in a new state; a handler on the
        // earlier one would hear nothing.
        Logic.CurrentWorldState.OnAddObject += _ => addsSeenByController = Logic.WorldController.PositionsCash.Count;
        Assert.True(game.RunUntilWorldRuns());

        var items = Logic.CurrentWorldState.AllStaticVisible.OrderBy(i => i.Id).ToList();
        // Ids are handed out from 0 in spawn order, so sorting by id recovers that order: both
        // items of the first region, then the one of level -1. X = 0 from the level 1 region is
        // absent.
        Assert.Equal([-10f, -11f, 10f], items.Select(i => i.Position.X));
        Assert.Equal([0, 1, 2], items.Select(i => i.Id));
        Assert.Equal(-1, addsSeenByController);
        Assert.Equal(3, Logic.WorldController.PositionsCash.Count);
        Assert.All(items, i => Assert.Contains(i, Logic.WorldController.PositionsCash.GetInRadius(i.Position, 15f)));
    }

    [Fact]
    public void A_world_whose_regions_all_start_later_still_starts_ticks_and_shows_the_play_screen()
    {
        using var game = BootedGame.Start();
        game.Click("StartButton");
        game.Tick();
        // Both records are above level 0, so nothing spawns, not even a player, and the start must
        // still complete.
        Logic.CurrentWorldGameObject.SpawnConfig = new SpawnConfig { RegionUnitRespawns = [Region(1, 1, Vector3.Zero), Region(1, 2, Vector3.Zero)] };
        Assert.True(game.RunUntilWorldRuns());
        game.Tick(10);

        Assert.Empty(Logic.CurrentWorldState.AllStaticVisible);
        Assert.Empty(Logic.CurrentWorldState.AllUnits);
        Assert.True(Logic.CurrentWorldState.CurrentTime > 0);
        Assert.Same(UIScreenPrefabs.I.PlayerController, Screens.CurrentScreenPrefab);
    }

    [Fact]
    public void A_failing_start_is_logged_and_returns_to_the_main_menu_with_the_message()
    {
        using var game = BootedGame.Start();
        // A valid template that loads without trouble but has no WorldGameObject, so the failure
        // comes from the start itself and not from loading content.
        var notAWorld = Assets.Load<Template>("Screens/Dialog");

        // The task is kept because the error must reach the caller as a faulted task as well as
        // the log and the screen.
        var task = Logic.StartNewWorld(notAWorld);
        game.Tick(3);

        Assert.True(task.IsFaulted);
        Assert.Contains(game.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be started"));
        Assert.False(Screens.IsLoadingShown);
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
        // The object made from the wrong template must not be left behind in the scene.
        Assert.Null(game.Scene.Find("Dialog"));

        var error = Assert.Single(ErrorScreens(game));
        Assert.Equal(Logic.WorldStartFailed, error.Title);
        Assert.Contains("no WorldGameObject component", error.Details, StringComparison.Ordinal);
        Assert.Equal("Back to the main menu", error.ButtonText);

        // The button closes the error screen, and the menu beneath is current again after a frame.
        error.Press();
        game.Tick();
        Assert.Empty(ErrorScreens(game));
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
    }

    private static List<ErrorScreen> ErrorScreens(BootedGame game)
    {
        var screens = new List<ErrorScreen>();
        game.Scene.FindComponents(screens);
        return screens;
    }

    /// <summary>
    /// Builds a region that spawns apples and no units, so each position given becomes one static
    /// object that can be counted and told apart by its place.
    /// </summary>
    private static RegionRespawn Region(int id, int level, params Vector3[] items) => new()
    {
        Id = id,
        Level = level,
        SpawnData = new SpawnData
        {
            Items = [.. items.Select(p => new ItemSpawnPointData { Position = p, InventoryItemConfig = Assets.Load<InventoryItemConfig>("Items/Apple") })],
        },
    };
}
