/*
 * Boots the shipped game headless, starts a world and measures the UI through whole frames, with a
 * scripted input source supplying the key presses. The steps depend on each other: frames are
 * measured on the playing screen first, then items are added and Tab opens the inventory, which
 * stays open for the card rebuilds and is where each mode round trip starts and ends.
 */
using Vask.Engine.Content;
using Vask.Engine.Input;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>The in-world UI of the shipped game, headless: HUD frames while parameters change, inventory rebuilds and mode switches.</summary>
public sealed class HudScenario : IBenchScenario
{
    private const double Frame = 1.0 / 60.0;

    public string Name => "hud";

    public string Description => "HUD frames with health and energy changing every frame, inventory card rebuilds from the pool, Tab/Esc mode switches";

    public void Run(BenchReport report)
    {
        var input = new ScriptedInputSource();
        using var host = ShippedGame.Boot(input);
        host.Tick(10, Frame);
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        // Gives the game up to 600 frames to reach the playing screen, leaving early as soon as it
        // is current.
        for (var i = 0; i < 600 && UIScreenManager.I.CurrentScreen?.Name != "PlayerController"; i++)
        {
            host.Context.Loop.RunFrame(Frame);
        }

        var player = Logic.WorldController.PlayerUnitController!.UnitState;
        var max = player.GetParameter(DependedParameters.MaxHealth);
        var flip = false;

        // Every frame the bars, the trail, the value text and the fades have something to follow.
        void HudFrame()
        {
            flip = !flip;
            // Alternating between 40% and 60% of the maximum gives each frame a new value without
            // setting health to zero.
            player.SetParameter(SpecificParameters.CurrentHealth, flip ? max * 0.4f : max * 0.6f);
            player.SetParameter(SpecificParameters.KickAttackEnergy, flip ? 0f : 1f);
            host.Context.Loop.RunFrame(Frame);
        }

        host.Tick(120, Frame);
        for (var i = 0; i < 120; i++)
        {
            HudFrame();
        }

        var playing = Measure.Samples(100, 1000, () => host.Context.Loop.RunFrame(Frame));
        report.Metric("hud.playing_frame_ms", Measure.Median(playing), "ms");
        report.Metric("hud.playing_alloc_bytes_per_frame", Measure.AllocatedPerCall(600, () => host.Context.Loop.RunFrame(Frame)), "bytes");
        var changing = Measure.Samples(100, 1000, HudFrame);
        report.Metric("hud.changing_frame_ms", Measure.Median(changing), "ms");
        report.Metric("hud.changing_alloc_bytes_per_frame", Measure.AllocatedPerCall(600, HudFrame), "bytes");

        foreach (var item in new[] { "Items/Helmet", "Items/Bow", "Items/Arrows", "Items/Shield", "Items/SilverRing", "Items/Torch", "Items/Coins", "Items/RatTail" })
        {
            player.AddInventory(Assets.Load<InventoryItemConfig>(item), 3);
        }

        // The tap is only acted on by frames that run after it, so two are run before the current
        // screen is looked up.
        input.TapKey(Key.Tab);
        host.Tick(2, Frame);
        var inventory = UIScreenManager.I.CurrentScreen!.GetComponent<UIPlayerInventory>()!;
        var stacks = player.GetInventory().Count();
        var rebuild = Measure.Samples(50, 500, inventory.RespawnCards);
        report.Metric("hud.inventory_cards", stacks, "cards");
        report.Metric("hud.inventory_rebuild_us", Measure.Median(rebuild) * 1000.0, "us");
        report.Metric("hud.inventory_rebuild_alloc_bytes", Measure.AllocatedPerCall(500, inventory.RespawnCards), "bytes");
        report.Metric("hud.inventory_frame_alloc_bytes", Measure.AllocatedPerCall(600, () => host.Context.Loop.RunFrame(Frame)), "bytes");

        // Tab into the inventory and Esc back: two screens built and torn down, cards from the pool.
        void Switch()
        {
            // Escape comes first because the inventory is open on entry, and the Tab after it
            // opens the inventory again for the next call. Each tap has its own frame, so a round
            // trip includes the cost of two full frames.
            input.TapKey(Key.Escape);
            host.Context.Loop.RunFrame(Frame);
            input.TapKey(Key.Tab);
            host.Context.Loop.RunFrame(Frame);
        }

        var switches = Measure.Samples(20, 100, Switch);
        report.Metric("hud.mode_round_trip_ms", Measure.Median(switches), "ms");
    }
}
